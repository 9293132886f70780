/*
 * Exercises signing in, the leaderboard, achievements and screenshot sharing by tapping menu
 * buttons and the platform's overlay sheets. A test calls Start first, because the other helpers
 * use the host it creates; TapMenu then begins an action and TapSheet answers the sheet that is
 * open. Results are checked on screen and also in the data folder, where the games profile, the
 * settings and the shared pictures are read back from disk. Faults and the permission question are
 * chosen per test through Start's arguments.
 */
using TetherGlide.Engine;
using TetherGlide.Tests.Shared;
using TetherGlide.Game.Core;
using TetherGlide.Game.Gameplay;
using TetherGlide.Game.Incentives;
using TetherGlide.Game.Scene.Pages;
using TetherGlide.Game.Screens;
using TetherGlide.Game.Social;
using TetherGlide.Platform;
using TetherGlide.Platform.Local;
using TetherGlide.Platform.Media;

namespace TetherGlide.Game.Tests;

/// <summary>The games service and sharing in the real scene, driven by taps on the menu and on the platform's sheets.</summary>
public sealed class SocialServiceTests : IDisposable
{
    /// <summary>
    /// Nullable because a test creates it through Start with its own options; Dispose copes with a
    /// test that ended before that.
    /// </summary>
    private GameplayHost? host;

    public void Dispose() => host?.Dispose();

    /// <summary>A window's picture for the share: the host's capture, here a small painted screen.</summary>
    private sealed class PaintedScreen : IScreenCapture
    {
        /// <summary>
        /// Paints a new texture on each call. Its size of 54 × 96 is what the sharing test expects
        /// to find in the decoded picture.
        /// </summary>
        public Texture2D? Capture()
        {
            var screen = new Texture2D(54, 96);
            screen.Fill(new Color32(20, 200, 90));
            return screen;
        }
    }

    /// <summary>
    /// By default permissions are not asked for and nothing fails. The faults name the services
    /// that must fail, and the folder lets a test place the game's data elsewhere. The host is also
    /// stored in the field so that Dispose can release it.
    /// </summary>
    private GameplayHost Start(bool ask = false, string[]? faults = null, string? folder = null) =>
        host = new GameplayHost(dataFolder: folder, faults: faults, options: o => o with { askPermissions = ask }, screen: new PaintedScreen());

    private static SceneObject Menu => UI.Instance!.currentActivePage!;
    private static SceneObject Survivor => DontDestroy.Instance!.gameObject;
    private static string? Sheet => AppServices.Current.overlay.openSheet;

    /// <summary>
    /// Builds the path from the sheet open at this moment, so the tap lands on whichever sheet is
    /// showing. Tests assert the sheet's name first where it matters which one that is.
    /// </summary>
    private void TapSheet(string path)
    {
        host!.Tap(UiHarness.Find(Survivor, $"PlatformOverlay/{Sheet}/{path}"));
        host.Step(3);
    }

    private void TapMenu(string button)
    {
        host!.Tap(UiHarness.Find(Menu, button));
        host.Step(3);
    }

    /// <summary>
    /// Loads the profile from disk on each call, so it shows what has been saved and not what the
    /// running service holds in memory.
    /// </summary>
    private static GamesProfile Profile(GameplayHost h) => GamesProfile.Load(Path.Combine(h.dataFolder, LocalGamesService.FILE));

    /// <summary>
    /// The folder may not exist before the first share, and listing a missing folder would throw,
    /// so that case counts as no pictures.
    /// </summary>
    private string[] Shared() => Directory.Exists(Path.Combine(host!.dataFolder, LocalShareSheet.FOLDER))
        ? Directory.GetFiles(Path.Combine(host.dataFolder, LocalShareSheet.FOLDER), "*.png") : [];

    [Fact]
    public void WithSignInFailing_TheLeaderboardButtonShowsTheNetworkDialog_AndStartsStopSigningIn()
    {
        Start(faults: ["signin"]);
        TapMenu("Leaderboard");
        host!.Step(30);
        var popUp = PopUp.Instance!;
        Assert.True(popUp.IsOpen());
        Assert.Equal(SocialService.NETWORK_PROBLEM, popUp.details.text);
        Assert.False(popUp.submit.activeSelf);
        Assert.Equal("OK", popUp.cancelTextValue.text);
        Assert.Null(Sheet);
        // The value is 1 even though signing in failed, so this setting does not prove that a
        // player is signed in.
        Assert.Equal(1, Settings.GetInt(SocialService.IS_LOGGED_IN));
    }

    [Fact]
    public void TheFirstSignInAsks_ThenPostsTheBest_AndABeatenBestReachesTheLeaderboardFile()
    {
        var first = Start();
        // The best score is set before signing in, so the 12 on the leaderboard must have been
        // posted by the sign-in itself and not by a run.
        Settings.SetInt(CONSTANT.BEST_SCORE_KEY, 12);
        Assert.False(first.services.games.isSignedIn);
        TapMenu("Leaderboard");
        Assert.Equal(LocalGamesService.SIGN_IN_SHEET, Sheet);
        TapSheet("Card/SignIn");
        Assert.Equal(LocalGamesService.LEADERBOARD_SHEET, Sheet);
        Assert.Equal([12L], Profile(first).scores.Select(s => s.score));
        TapSheet("Close");

        first.Play();
        first.StepUntil(() => UI.Instance!.currentPageName == HudPage.NAME && !UI.Instance.isLoading, 300);
        // Adds just what is missing to 40, whatever the run has scored so far.
        ScoreManager.IncreaseScore(40 - ScoreManager.score);
        GameManager.Instance!.DoGameOver();
        first.StepUntil(() => Profile(first).scores.Count == 2, 600);
        Assert.Equal([40L, 12L], Profile(first).scores.Select(s => s.score));

        // The next start of the app signs in by itself, without asking.
        var next = host = first.NextStart();
        next.Step(3);
        Assert.True(next.services.games.isSignedIn);
        Assert.Null(Sheet);
    }

    /// <summary>The best score as the settings file on disk holds it now: what a kill at this instant would leave.</summary>
    private static int BestOnDisk(GameplayHost h)
    {
        // Reads the file directly and not through Settings, whose value in memory could be ahead
        // of the disk. A missing file or key counts as a best score of 0.
        string file = Path.Combine(h.dataFolder, "settings.json");
        if (!File.Exists(file)) return 0;
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(file));
        return doc.RootElement.GetProperty("ints").TryGetProperty(CONSTANT.BEST_SCORE_KEY, out var best) ? best.GetInt32() : 0;
    }

    /// <summary>
    /// The rule is that a new best must reach the settings file no later than the leaderboard file.
    /// It is checked before each of the 120 steps after the game ends, so a single frame with the
    /// two in the wrong order fails and is named in the message.
    /// </summary>
    [Fact]
    public void TheLeaderboardOnDiskNeverTopsTheBestOnDisk_AtAnyFrame()
    {
        var h = Start();
        TapMenu("Leaderboard");
        TapSheet("Card/SignIn");
        TapSheet("Close");
        h.Play();
        h.StepUntil(() => UI.Instance!.currentPageName == HudPage.NAME && !UI.Instance.isLoading, 300);
        ScoreManager.IncreaseScore(40 - ScoreManager.score);
        GameManager.Instance!.DoGameOver();
        for (int frame = 0; frame < 120; frame++)
        {
            // An empty board counts as 0, since Max on an empty sequence of numbers would throw.
            long top = Profile(h).scores.Select(s => s.score).DefaultIfEmpty(0).Max();
            Assert.True(top <= BestOnDisk(h), $"frame {frame}: the board holds {top}, the saved best is {BestOnDisk(h)}");
            h.Step();
        }
        // Confirms that the score did arrive; a board that stayed empty would have satisfied the
        // loop without testing the order.
        Assert.Equal(40, Profile(h).scores[0].score);
    }

    [Theory]
    [InlineData(75, "achievement_score_75")]
    [InlineData(76, null)]
    [InlineData(5, "achievement_score_5")]
    [InlineData(1000, "achievement_score_1000")]
    public void AnAchievementIsReportedOnlyAtItsExactScore(int score, string? achievement)
    {
        var h = Start();
        TapMenu("Achievements");
        TapSheet("Card/SignIn");
        TapSheet("Close");
        h.Play();
        // The score is reached in one jump. At 1000 it passes over 5 and 75 without landing on
        // them, and the profile must hold just the achievement for 1000.
        ScoreManager.IncreaseScore(score);
        h.Step(3);
        Assert.Equal(achievement == null ? [] : [achievement], Profile(h).unlocked.Keys);
    }

    [Fact]
    public void AnAchievementReachedMidRunIsReported_EvenWhenTheRunEndsOnAnotherScore()
    {
        var h = Start();
        TapMenu("Achievements");
        TapSheet("Card/SignIn");
        TapSheet("Close");
        h.Play();
        // The running totals are 1, 3, 7, 15, 31 and 50, so 50 is hit exactly. The later 3 ends on
        // 53, which must neither remove the achievement nor add another.
        foreach (int ring in new[] { 1, 2, 4, 8, 16, 19 }) ScoreManager.IncreaseScore(ring);
        h.Step(3);
        Assert.Equal(50, ScoreManager.score);
        ScoreManager.IncreaseScore(3);
        h.Step(3);
        Assert.Equal(["achievement_score_50"], Profile(h).unlocked.Keys);
    }

    [Fact]
    public void AShareSheetToldToFail_SaysSo_AndTheGameShowsNothing()
    {
        var h = Start(faults: ["share"]);
        TapMenu("Share");
        // A share told to fail must not even leave an empty folder behind.
        Assert.False(Directory.Exists(Path.Combine(h.dataFolder, LocalShareSheet.FOLDER)));
        ShowsTheFailure(LocalShareSheet.UNAVAILABLE);
    }

    /// <summary>A full disk: the picture cannot be written, whatever is at the folder's name.</summary>
    [SmallDiskFact]
    public void AShareThatCannotBeSaved_SaysSo_AndTheGameShowsNothing()
    {
        using var disk = new SmallDisk();
        Start(folder: disk.path);
        // The disk is filled only after Start, so the game can load from it and the full disk is
        // met by the share.
        disk.Fill();
        TapMenu("Share");
        ShowsTheFailure("The screenshot could not be saved in");
    }

    /// <summary>
    /// Expects the platform's sheet to explain the failure while both of the game's own pop-ups
    /// stay closed, then dismisses the sheet. The reason is matched by its beginning, so a message
    /// may continue with details such as a folder.
    /// </summary>
    private void ShowsTheFailure(string reason)
    {
        Assert.Equal(LocalShareSheet.SHEET, Sheet);
        Assert.Equal(LocalShareSheet.FAILED_TITLE, UiHarness.Text(Survivor, $"PlatformOverlay/{Sheet}/Card/Title"));
        Assert.StartsWith(reason, UiHarness.Text(Survivor, $"PlatformOverlay/{Sheet}/Card/Reason"));
        Assert.False(PopUp.Instance!.IsOpen());
        Assert.False(IncentivePopUp.Instance!.IsOpen());
        TapSheet("Card/Done");
        Assert.Null(Sheet);
    }

    [Fact]
    public void WithThePermissionHeld_ShareWritesTheScreenAndTheTextIntoTheSharedFolder_AndSaysWhere()
    {
        var h = Start();
        TapMenu("Share");
        var pictures = Shared();
        var png = Assert.Single(pictures);
        // Decoding the file proves that it is a readable picture with the captured size, not
        // merely a file with the right extension.
        var image = new StbImageDecoder().Decode(File.ReadAllBytes(png), out _)!;
        Assert.Equal((54, 96), (image.width, image.height));
        // The message is saved next to the picture under the same name with a .txt extension.
        Assert.Equal(Messages.game_hash_tag + "\n" + Messages.share_message + "\n", File.ReadAllText(Path.ChangeExtension(png, ".txt")));
        Assert.Equal(LocalShareSheet.SHEET, Sheet);
        Assert.Equal(Path.GetFileName(png), UiHarness.Text(Survivor, $"PlatformOverlay/{Sheet}/Card/File"));
        TapSheet("Card/OpenFolder");
        Assert.Equal([Path.Combine(h.dataFolder, LocalShareSheet.FOLDER)], ((LocalShareSheet)h.services.shareSheet).opener.opened);
        Assert.Contains("share_button_clicked", h.Events());
    }

    /// <summary>ALLOW shares with the permission, DENY ALWAYS without it; either answer is remembered and not asked again.</summary>
    [Theory]
    [InlineData("Card/Allow")]
    [InlineData("Card/DenyAlways")]
    public void AnAnswerForGood_SharesAndIsRemembered(string answer)
    {
        Start(ask: true);
        TapMenu("Share");
        Assert.Equal(LocalPermissions.SHEET, Sheet);
        // Nothing may be written while the permission question is still unanswered.
        Assert.Empty(Shared());
        TapSheet(answer);
        Assert.Single(Shared());
        TapSheet("Card/Done");
        host!.Step(60);
        TapMenu("Share");
        // The second tap leads straight to the share sheet, which shows that the answer was
        // remembered. Two files show that the second picture did not overwrite the first.
        Assert.Equal(LocalShareSheet.SHEET, Sheet);
        Assert.Equal(2, Shared().Length);
    }

    [Theory]
    [InlineData("ACCEPT")]
    [InlineData("SHARE ANYWAY")]
    public void DeniedOnce_TheGameExplains_AcceptAsksAgain_ShareAnywayShares(string choice)
    {
        Start(ask: true);
        TapMenu("Share");
        TapSheet("Card/Deny");
        host!.Step(30);
        var popUp = PopUp.Instance!;
        Assert.True(popUp.IsOpen());
        Assert.Equal(SocialService.PERMISSION_REASON, popUp.details.text);
        Assert.Equal(("ACCEPT", "SHARE ANYWAY"), (popUp.submitTextValue.text, popUp.cancelTextValue.text));
        // Either button leaves the explanation: ACCEPT brings the permission sheet back with
        // nothing written yet, while SHARE ANYWAY writes the picture without the permission.
        host.Tap(choice == "ACCEPT" ? popUp.submit : popUp.cancel);
        host.Step(30);
        if (choice == "ACCEPT")
        {
            Assert.Equal(LocalPermissions.SHEET, Sheet);
            Assert.Empty(Shared());
        }
        else
        {
            Assert.Equal(LocalShareSheet.SHEET, Sheet);
            Assert.Single(Shared());
        }
    }

    [Fact]
    public void AfterSceneReloads_OneTapStillSharesOnce()
    {
        Start(ask: true);
        for (int i = 0; i < 3; i++)
        {
            // Reloading repeats the scene's setup while the overlay's parent survives. If share
            // handlers piled up with each load, one tap would write several pictures.
            Scenes.LoadImmediately(0);
            host!.Step(3);
        }
        TapMenu("Share");
        TapSheet("Card/Allow");
        // Extra frames give a duplicate share time to show up before the files are counted.
        host!.Step(10);
        Assert.Single(Shared());
    }
}
