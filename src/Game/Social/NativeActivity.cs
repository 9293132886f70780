/*
 * Builds full Android permission names from enum members and checks or requests them through the
 * platform's permission service. A request returns no result itself; its outcome reaches callers
 * through one of three static events, so they must subscribe before asking. The answer is relayed
 * by the live instance, so one must have claimed the static slot in Awake by then.
 */
using TetherGlide.Engine;
using TetherGlide.Game.Core;
using TetherGlide.Platform;

namespace TetherGlide.Game.Social;

/// <summary>
/// The bridge to the permissions of the operating system. Questions go out to the permissions service;
/// its answers come back to the handlers here and are raised as class-wide events.
/// </summary>
public sealed class NativeActivity : Behaviour
{
    public const string NAME = "NativeActivity";
    private const string PERMISSION_PREFIX = "android.permission.";

    private static NativeActivity? instanceValue;
    public static NativeActivity? Instance => instanceValue.Exists() ? instanceValue : null;

    /// <summary>
    /// Being static, these keep a subscriber referenced until it unsubscribes, as SocialService
    /// does in OnDestroy.
    /// </summary>
    public static event Action<string>? OnPermissionGranted;
    public static event Action<string>? OnPermissionDeniedOnce;
    public static event Action<string>? OnPermissionDeniedForever;

    /// <summary>Drops the listeners of an earlier run of the app.</summary>
    internal static void ResetForFreshStart()
    {
        OnPermissionGranted = null;
        OnPermissionDeniedOnce = null;
        OnPermissionDeniedForever = null;
    }

    protected override void Awake()
    {
        // A failed claim means this copy destroys its whole object, before it is renamed or kept
        // across scene loads.
        if (!Registry.Claim(ref instanceValue, this))
        {
            SceneObject.Destroy(gameObject);
            return;
        }
        gameObject.name = NAME;
        if (gameObject.transform.parent == null) SceneObject.DontDestroyOnLoad(gameObject);
    }

    private static IPermissions permissions => AppServices.Current.permissions;

    /// <summary>
    /// The enum member's name is the suffix: WRITE_EXTERNAL_STORAGE gives
    /// "android.permission.WRITE_EXTERNAL_STORAGE", so renaming a member changes what is asked.
    /// </summary>
    public static string GetPermissionString(AndroidPermission permission) => PERMISSION_PREFIX + permission;

    public static bool IsPermitted(AndroidPermission permission) => permissions.IsGranted(GetPermissionString(permission));

    public static void RequestPremission(AndroidPermission permission) =>
        permissions.Request(GetPermissionString(permission), (name, answer) =>
        {
            // Looked up when the answer arrives, not when asked; with no live bridge the answer is
            // dropped and no event is raised.
            var bridge = Instance;
            if (bridge == null) return;
            switch (answer)
            {
                case PermissionAnswer.Granted: bridge._OnPermissionGranted(name); break;
                case PermissionAnswer.DeniedOnce: bridge._OnPermissionDeniedOnce(name); break;
                // Any answer other than the two above counts as a permanent denial.
                default: bridge._OnPermissionDeniedForever(name); break;
            }
        });

    public void _OnPermissionGranted(string permission) => OnPermissionGranted?.Invoke(permission);
    public void _OnPermissionDeniedOnce(string permission) => OnPermissionDeniedOnce?.Invoke(permission);
    public void _OnPermissionDeniedForever(string permission) => OnPermissionDeniedForever?.Invoke(permission);
}
