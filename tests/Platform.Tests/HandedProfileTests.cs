/*
 * Starts the local platform services with the profile of an invented app and checks that its name,
 * leaderboard, achievement and colours are the ones that turn up. The test class is created anew
 * for each test: the field initialisers start a runtime, a temporary data folder and the services,
 * the constructor mounts the overlay, and Dispose deletes the folder. Tests call a service, step
 * frames where answers or sheets need them, then read the stored profile, the overlay or the
 * written file.
 */
using TetherGlide.Engine;
using TetherGlide.Platform.Local;

namespace TetherGlide.Platform.Tests;

/// <summary>The local services know of the app only what its profile hands them: its name, games project and look.</summary>
public sealed class HandedProfileTests : IDisposable
{
    private static readonly AppProfile Kite = new("Kite Run",
        [new ProductListing("com.example.kite.gems", "Gems", "$1.49")],
        new GamesProject("kite_best", [new AchievementDefinition("kite_first", "FIRST", "Fly once")]),
        TestLook.Value);

    /// <summary>
    /// Initialisers run in the order written, so the temporary folder is in use before the services
    /// are created.
    /// </summary>
    private readonly Runtime engine = Runtime.FreshStart();
    private readonly string folder = DataFolder.UseTemporary();
    private readonly Services services = LocalServices.Create(new LocalOptions { app = Kite });
    private readonly SceneObject survivor = new("Services");

    public HandedProfileTests()
    {
        // The overlay hangs under an object that outlives scene loads, and Sheet looks its parts
        // up from there.
        SceneObject.DontDestroyOnLoad(survivor);
        services.overlay.Mount(survivor);
    }

    public void Dispose() => Directory.Delete(folder, true);

    private void Frames(int count)
    {
        for (int i = 0; i < count; i++) engine.Frame(1 / 60f);
    }

    private SceneObject Sheet(string path) => survivor.Find("PlatformOverlay/" + path) ?? throw new Xunit.Sdk.XunitException($"no '{path}' on the overlay");

    [Fact]
    public void TheGamesServiceTakesOnlyTheHandedLeaderboardAndAchievements()
    {
        // Puts a stored player in place before SignIn, so the reports below come from a signed-in
        // player.
        File.WriteAllText(Path.Combine(folder, LocalGamesService.FILE), """{"player":"Ann"}""");
        var games = (LocalGamesService)services.games;
        var answers = new List<(string what, bool ok)>();
        games.SignIn(true, _ => { });
        games.ReportScore("kite_best", 40, ok => answers.Add(("kite_best", ok)));
        games.ReportScore("tetherglide_best_score", 50, ok => answers.Add(("other board", ok)));
        games.ReportAchievement("kite_first", 100, ok => answers.Add(("kite_first", ok)));
        games.ReportAchievement("achievement_score_5", 100, ok => answers.Add(("other achievement", ok)));
        Frames(2);

        // An unknown id is answered with false, not left without an answer, and the answers keep
        // the order of the calls.
        Assert.Equal([("kite_best", true), ("other board", false), ("kite_first", true), ("other achievement", false)], answers);
        // The refused 50 is higher than 40, so it would show here had it reached the handed board.
        Assert.Equal([40L], games.Profile.scores.Select(s => s.score));
        Assert.Equal(["kite_first"], games.Profile.unlocked.Keys);
        Assert.Contains("Games service: no leaderboard 'tetherglide_best_score' in this game's project.", Log.Lines);
    }

    [Fact]
    public void ThePermissionSheetNamesTheAppAndIsDrawnInItsLook()
    {
        // Built on the same overlay as the services, so Sheet finds its card; it gets the app's
        // name directly, not through the profile.
        var permissions = new LocalPermissions(services.overlay, ask: true, Kite.name);
        permissions.Request("android.permission.WRITE_EXTERNAL_STORAGE", (_, _) => { });
        Frames(1);

        Assert.StartsWith("Allow Kite Run to save pictures", Sheet("Permission/Card/Text").GetComponent<UiText>()!.text);
        Assert.Equal(TestLook.Value.paper, Sheet("Permission/Card").GetComponent<UiImage>()!.color);
        Assert.Equal(TestLook.Value.confirm, Sheet("Permission/Card/Allow").GetComponent<UiImage>()!.color);
        Assert.Equal(TestLook.Value.danger, Sheet("Permission/Card/DenyAlways").GetComponent<UiImage>()!.color);
        Assert.Equal(TestLook.Value.paper, Sheet("Permission/Card/Allow/Label").GetComponent<UiText>()!.color);
    }

    [Fact]
    public void ASharedPictureIsNamedAfterTheApp()
    {
        var share = (LocalShareSheet)services.shareSheet;
        share.ShareImage("Kite Run", "I flew!", [1, 2, 3]);

        // "Kite Run" becomes "kiterun", lower case without the space, followed by groups of eight,
        // six and three digits.
        Assert.Matches(@"^kiterun-\d{8}-\d{6}-\d{3}\.png$", Path.GetFileName(share.lastPicture));
        // The three bytes are no real picture, so the sheet must write what it is given without
        // decoding it.
        Assert.Equal([1, 2, 3], File.ReadAllBytes(share.lastPicture!));
    }
}
