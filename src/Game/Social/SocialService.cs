using System.Collections;
using TetherGlide.Engine;
using TetherGlide.Game.Core;
using TetherGlide.Game.Gameplay;
using TetherGlide.Game.Screens;
using TetherGlide.Platform;

namespace TetherGlide.Game.Social;

/// <summary>
/// The games service and sharing: sign-in (by itself at start unless the last one failed), the best score
/// on the leaderboard, the score achievements, the leaderboard and achievements views, and a screenshot
/// shared after the storage permission. It lives on the object that survives scene loads, so it subscribes
/// to the permission answers once per run of the app: one tap shares once, however often the scene reloaded.
/// </summary>
public sealed class SocialService : Behaviour
{
    public const string IS_LOGGED_IN = "CS_IS_LOGGED_IN";
    /// <summary>The leaderboard of the games-service project.</summary>
    public const string LEADERBOARD_ID = Catalogue.LEADERBOARD_ID;
    public const string NETWORK_PROBLEM = "THERE WAS A PROBLEM CONNECTING TO NETWORK!";
    public const string PERMISSION_REASON = "TO SHARE SCREENSHOT WE NEED READ AND WRITE PERMISSION!";

    /// <summary>Score → achievement of the games-service project; the score must match exactly.</summary>
    public static readonly IReadOnlyDictionary<int, string> ACHIEVEMENT_IDS = Catalogue.Achievements.ToDictionary(a => a.score, a => a.id);

    public static SocialService? Instance => Registry.Get<SocialService>();

    private static IGamesService games => AppServices.Current.games;

    protected override void Awake() => Registry.Claim(this);

    protected override void Start()
    {
        if (Instance != this) return;
        // At start nobody is asked: a player who never agreed to sign in is asked at the first button press.
        if (Settings.GetInt(IS_LOGGED_IN) == 0) Login(true, _ => { });
        NativeActivity.OnPermissionGranted += Granted;
        NativeActivity.OnPermissionDeniedOnce += DeniedOnce;
        NativeActivity.OnPermissionDeniedForever += DeniedForever;
    }

    protected override void OnDestroy()
    {
        NativeActivity.OnPermissionGranted -= Granted;
        NativeActivity.OnPermissionDeniedOnce -= DeniedOnce;
        NativeActivity.OnPermissionDeniedForever -= DeniedForever;
    }

    public static void Login(Action<bool> success) => Login(false, success);

    private static void Login(bool silently, Action<bool> success)
    {
        if (games.isSignedIn)
        {
            success(true);
            return;
        }
        games.SignIn(silently, ok =>
        {
            Settings.SetInt(IS_LOGGED_IN, ok ? 0 : 1);
            success(ok);
            if (ok) SetScore(ScoreManager.GetBestScore());
        });
    }

    public static void SetScore(int score)
    {
        if (games.isSignedIn) games.ReportScore(LEADERBOARD_ID, score, _ => { });
    }

    public static void ShowLeaderBoard() => ShowSignedIn(() => games.ShowLeaderboard());

    public static void ShowAchievement() => ShowSignedIn(() => games.ShowAchievements());

    private static void ShowSignedIn(Action show)
    {
        if (games.isSignedIn)
        {
            show();
            return;
        }
        Login(ok =>
        {
            if (ok) show();
            else PopUp.Instance?.Open("", NETWORK_PROBLEM, "", "OK", false, _ => { }, _ => { });
        });
    }

    /// <summary>Reports the achievement whose key is exactly the run's score, if there is one.</summary>
    public void UnlockAchievement()
    {
        if (ACHIEVEMENT_IDS.TryGetValue(ScoreManager.score, out var id)) UnlockAchievement(id);
    }

    public static void UnlockAchievement(string id)
    {
        if (games.isSignedIn) games.ReportAchievement(id, 100.0, _ => { });
    }

    // ---- sharing ----

    public void Share(bool requestPermission)
    {
        if (requestPermission && !NativeActivity.IsPermitted(AndroidPermission.WRITE_EXTERNAL_STORAGE))
        {
            NativeActivity.RequestPremission(AndroidPermission.WRITE_EXTERNAL_STORAGE);
            return;
        }
        StartRoutine(Sharing(Messages.game_hash_tag, Messages.share_message));
    }

    private void Granted(string permission) => Share(false);

    private void DeniedOnce(string permission) =>
        PopUp.Instance?.Open("", PERMISSION_REASON, "ACCEPT", "SHARE ANYWAY", false, _ => Share(true), _ => Share(false));

    private void DeniedForever(string permission) => Share(false);

    private static IEnumerator Sharing(string title, string message)
    {
        // The finished frame is on screen only at its end.
        yield return WaitEndOfFrame.Instance;
        var screen = AppServices.Current.screenCapture.Capture();
        if (screen == null)
        {
            Log.Warn("Share: there is no screen to capture in this host; nothing was shared.");
            yield break;
        }
        try { ShareAPI.ShareImage(title, message, screen); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            Log.Warn("Share failed: " + e.Message);
        }
    }
}
