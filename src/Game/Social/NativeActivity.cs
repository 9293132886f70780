/*
 * Turns a permission value into the platform's permission string, checks or requests it through
 * the app's permissions service, and raises one of three events with that string. A request
 * returns at once; its callback finds the live bridge through the registry and calls the handler
 * for the answer. Subscribers are held in the current GameState, not in the bridge, so they must
 * be added before the answer arrives.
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

    public static NativeActivity? Instance => Registry.Get<NativeActivity>();

    public static event Action<string>? OnPermissionGranted
    {
        add => GameState.Current.onPermissionGranted += value;
        remove => GameState.Current.onPermissionGranted -= value;
    }
    public static event Action<string>? OnPermissionDeniedOnce
    {
        add => GameState.Current.onPermissionDeniedOnce += value;
        remove => GameState.Current.onPermissionDeniedOnce -= value;
    }
    public static event Action<string>? OnPermissionDeniedForever
    {
        add => GameState.Current.onPermissionDeniedForever += value;
        remove => GameState.Current.onPermissionDeniedForever -= value;
    }

    protected override void Awake()
    {
        // A refused claim destroys the whole scene object, and returning here keeps the duplicate
        // from being renamed or kept across loads.
        if (!Registry.Claim(this))
        {
            SceneObject.Destroy(gameObject);
            return;
        }
        gameObject.name = NAME;
        // Only a root object is kept across scene loads; under a parent, its lifetime follows that
        // parent.
        if (gameObject.transform.parent == null) SceneObject.DontDestroyOnLoad(gameObject);
    }

    private static IPermissions permissions => AppServices.Current.permissions;

    /// <summary>
    /// Appends the value's own name, so WRITE_EXTERNAL_STORAGE gives
    /// "android.permission.WRITE_EXTERNAL_STORAGE"; renaming a value changes what is asked for.
    /// </summary>
    public static string GetPermissionString(AndroidPermission permission) => PERMISSION_PREFIX + permission;

    public static bool IsPermitted(AndroidPermission permission) => permissions.IsGranted(GetPermissionString(permission));

    public static void RequestPremission(AndroidPermission permission) =>
        permissions.Request(GetPermissionString(permission), (name, answer) =>
        {
            // Looked up when the answer comes, not when asked; with no bridge then, the answer is
            // dropped and no event fires.
            var bridge = Instance;
            if (bridge == null) return;
            switch (answer)
            {
                case PermissionAnswer.Granted: bridge._OnPermissionGranted(name); break;
                case PermissionAnswer.DeniedOnce: bridge._OnPermissionDeniedOnce(name); break;
                default: bridge._OnPermissionDeniedForever(name); break;
            }
        });

    public void _OnPermissionGranted(string permission) => GameState.Current.onPermissionGranted?.Invoke(permission);
    public void _OnPermissionDeniedOnce(string permission) => GameState.Current.onPermissionDeniedOnce?.Invoke(permission);
    public void _OnPermissionDeniedForever(string permission) => GameState.Current.onPermissionDeniedForever?.Invoke(permission);
}
