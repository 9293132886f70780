using System.Globalization;
using System.Numerics;
using System.Text.Json;
using TetherGlide.Engine;
using TetherGlide.Platform.Overlay;
using static TetherGlide.Platform.Overlay.UiKit;

namespace TetherGlide.Platform.Local;

/// <summary>
/// The local games service: a profile of this device's player, a leaderboard of the scores this device
/// posted and the achievements it unlocked, kept in <see cref="FILE"/> in the data folder. The first sign-in
/// asks in a sheet (a silent one, as at start, fails until the player has agreed once); later ones pass at once. Its views are sheets on the platform overlay; they show only
/// what this device really posted, never invented rivals. Sign-in fails while the "signin" fault is set.
/// It knows only the leaderboard and achievements of the <paramref name="project"/> it is handed.
/// </summary>
public sealed class LocalGamesService(Faults faults, PlatformOverlay overlay, GamesProject project) : IGamesService
{
    public const string FILE = "games_service.json";
    public const string FAULT = "signin";
    public const string SIGN_IN_SHEET = "GamesSignIn";
    public const string LEADERBOARD_SHEET = "GamesLeaderboard";
    public const string ACHIEVEMENTS_SHEET = "GamesAchievements";
    /// <summary>Rows the leaderboard keeps; the oldest lowest scores go first.</summary>
    public const int MaximumScores = 50;

    private readonly IReadOnlyList<AchievementDefinition> achievements = project.achievements;
    private readonly UiLook look = overlay.look;
    private GamesProfile? profile;

    public bool isSignedIn { get; private set; }

    public string path => Path.Combine(DataFolder.path, FILE);

    /// <summary>What is on disk now: this device's posted scores (best first) and unlocked achievements.</summary>
    public GamesProfile Profile => profile ??= GamesProfile.Load(path);

    public void SignIn(bool silently, Action<bool> finished)
    {
        if (isSignedIn) { Runtime.Current!.delayed.NextFrame(() => finished(true)); return; }
        if (faults.Fails(FAULT))
        {
            Log.Warn("Games service: sign-in failed (the games service cannot be reached).");
            Runtime.Current!.delayed.NextFrame(() => finished(false));
            return;
        }
        if (Profile.player != "") { Accept(finished); return; }
        if (silently)
        {
            Log.Info("Games service: no player has agreed to sign in on this device yet.");
            Runtime.Current!.delayed.NextFrame(() => finished(false));
            return;
        }
        overlay.Open(SIGN_IN_SHEET, root => BuildSignIn(root, finished), () => Decline(finished));
    }

    private void Accept(Action<bool> finished)
    {
        if (Profile.player == "") Profile.player = PlayerName();
        Save();
        isSignedIn = true;
        Log.Info($"Games service: signed in as '{Profile.player}'.");
        Runtime.Current!.delayed.NextFrame(() => finished(true));
    }

    private void Decline(Action<bool> finished)
    {
        overlay.Close(SIGN_IN_SHEET);
        Log.Info("Games service: the player cancelled the sign-in.");
        Runtime.Current!.delayed.NextFrame(() => finished(false));
    }

    private static string PlayerName()
    {
        string name = Environment.UserName;
        return string.IsNullOrWhiteSpace(name) ? "Player" : name.Length > 24 ? name[..24] : name;
    }

    public void ReportScore(string leaderboardId, long score, Action<bool> finished)
    {
        bool known = leaderboardId == project.leaderboardId;
        if (!isSignedIn || !known)
        {
            if (!known) Log.Warn($"Games service: no leaderboard '{leaderboardId}' in this game's project.");
            Runtime.Current!.delayed.NextFrame(() => finished(false));
            return;
        }
        var scores = Profile.scores;
        if (!scores.Exists(s => s.score == score))
        {
            scores.Add(new PostedScore(score, DateTime.Now));
            scores.Sort((a, b) => b.score.CompareTo(a.score));
            if (scores.Count > MaximumScores) scores.RemoveRange(MaximumScores, scores.Count - MaximumScores);
            Save();
        }
        Runtime.Current!.delayed.NextFrame(() => finished(true));
    }

    public void ReportAchievement(string achievementId, double percent, Action<bool> finished)
    {
        bool known = achievements.Any(a => a.id == achievementId);
        if (!isSignedIn || !known)
        {
            if (!known) Log.Warn($"Games service: no achievement '{achievementId}' in this game's project.");
            Runtime.Current!.delayed.NextFrame(() => finished(false));
            return;
        }
        if (percent >= 100 && !Profile.unlocked.ContainsKey(achievementId))
        {
            Profile.unlocked[achievementId] = DateTime.Now;
            Save();
            Log.Info($"Games service: achievement '{achievementId}' unlocked.");
        }
        Runtime.Current!.delayed.NextFrame(() => finished(true));
    }

    // The views come up a frame later, as a real service's do, so a report made just before is in them.
    public void ShowLeaderboard()
    {
        if (isSignedIn) Runtime.Current!.delayed.NextFrame(() => overlay.Open(LEADERBOARD_SHEET, BuildLeaderboard, () => overlay.Close(LEADERBOARD_SHEET)));
    }

    public void ShowAchievements()
    {
        if (isSignedIn) Runtime.Current!.delayed.NextFrame(() => overlay.Open(ACHIEVEMENTS_SHEET, BuildAchievements, () => overlay.Close(ACHIEVEMENTS_SHEET)));
    }

    /// <summary>
    /// Written after the game's own progress, never ahead of it: the settings (which hold the best score that
    /// made this report) are saved first, and when they cannot be, the profile waits for their next save, so a
    /// kill in between never leaves the board's top above the game's own best. Settings kept in memory by
    /// choice (no file at all) are not waited for.
    /// </summary>
    private void Save()
    {
        var settings = Runtime.Current?.settings;
        if (settings is { path: not null, hasUnsavedChanges: true }) settings.Flush();
        if (settings == null || settings.path == null || settings.isOnDisk) { SaveNow(); return; }
        if (savingWithSettings != null) return;
        savingWithSettings = settings;
        settings.saved += SaveWithSettings;
    }

    private SettingsStore? savingWithSettings;

    private void SaveWithSettings()
    {
        savingWithSettings!.saved -= SaveWithSettings;
        savingWithSettings = null;
        SaveNow();
    }

    private bool saveFailureReported;

    /// <summary>A failure is said once, until a save succeeds again; the profile in memory stays in use.</summary>
    private void SaveNow()
    {
        try
        {
            Profile.Save(path);
            saveFailureReported = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (saveFailureReported) return;
            saveFailureReported = true;
            Log.Warn($"Games service: '{path}' cannot be written ({e.Message}).");
        }
    }

    // ---- sheets ----

    private void BuildSignIn(SceneObject root, Action<bool> finished)
    {
        Cover("Dim", root, look.scrim);
        var card = RimmedPanel("Card", root, Center, Vector2.Zero, new Vector2(900, 840), look.paper, look.rim, 60, 12).gameObject;
        // Title, text and buttons 40 apart, from the card's top and bottom in.
        Label("Title", card, Top, new Vector2(0, -100), new Vector2(820, 120), "GAMES", 96, look.ink);
        Label("Text", card, Top, new Vector2(0, -300), new Vector2(800, 220),
            $"Sign in as {PlayerName()} to keep your best scores and achievements on this device?", 52, look.muted);
        Button("SignIn", card, Bottom, new Vector2(0, 275), new Vector2(620, 150), look.confirm, "SIGN IN", 70, look.paper, () =>
        {
            overlay.Close(SIGN_IN_SHEET);
            Accept(finished);
        });
        Button("Cancel", card, Bottom, new Vector2(0, 100), new Vector2(400, 120), look.muted, "NOT NOW", 54, look.paper, () => Decline(finished));
    }

    private void BuildLeaderboard(SceneObject root)
    {
        var scores = Profile.scores;
        var list = Sheet(root, "LEADERBOARD", LEADERBOARD_SHEET, Math.Max(1, scores.Count));
        if (scores.Count == 0)
            Row(list, 0, "", "No score posted yet: beat your best to get on the board.", "", look.muted);
        for (int i = 0; i < scores.Count; i++)
            Row(list, i, NumberOf(i + 1), $"{Profile.player}  ·  {scores[i].time.ToString("d MMM yyyy", CultureInfo.InvariantCulture)}",
                scores[i].score.ToString(CultureInfo.InvariantCulture), i == 0 ? look.accent : look.ink);
    }

    private void BuildAchievements(SceneObject root)
    {
        var list = Sheet(root, "ACHIEVEMENTS", ACHIEVEMENTS_SHEET, achievements.Count);
        for (int i = 0; i < achievements.Count; i++)
        {
            var a = achievements[i];
            bool unlocked = Profile.unlocked.TryGetValue(a.id, out var when);
            Row(list, i, unlocked ? "★" : "☆", $"{a.title}\n{a.description}",
                unlocked ? when.ToString("d MMM", CultureInfo.InvariantCulture) : "LOCKED", unlocked ? look.confirm : look.muted);
        }
    }

    private const float RowHeight = 170;

    private static string NumberOf(int n) => n.ToString(CultureInfo.InvariantCulture);

    private const float ListMaxHeight = 1300, ListPadding = 20, TitleHeight = 140, ButtonHeight = 150, Gap = 60;

    /// <summary>
    /// A full-screen sheet with a title, a scrolled list of <paramref name="rows"/> rows and a close button;
    /// returns the list's content. A short list is only as tall as its rows, and the three are centred on the
    /// screen together, so one score does not sit alone at the top of an empty panel.
    /// </summary>
    private SceneObject Sheet(SceneObject root, string title, string sheet, int rows)
    {
        Cover("Background", root, look.ink);
        float height = Math.Min(ListMaxHeight, rows * RowHeight + ListPadding);
        float top = (Canvas.ReferenceHeight - (TitleHeight + Gap + height + Gap + ButtonHeight)) / 2;
        Label("Title", root, Top, new Vector2(0, -top - TitleHeight / 2), new Vector2(1000, TitleHeight), title, 100, look.highlight);
        float listTop = top + TitleHeight + Gap;
        var view = Element("List", root, Top, new Vector2(0, -listTop - height / 2), new Vector2(960, height));
        view.AddComponent<UiImage>().color = look.paper.WithAlpha(0.06f);
        var content = new SceneObject("Content", view);
        var rect = content.AddComponent<UiRect>();
        rect.anchorMin = new Vector2(0, 1);
        rect.anchorMax = new Vector2(1, 1);
        rect.pivot = new Vector2(0.5f, 1);
        rect.sizeDelta = new Vector2(0, rows * RowHeight);
        var scroll = view.AddComponent<UiScrollRect>();
        scroll.content = rect;
        scroll.horizontal = false;
        scroll.movementType = ScrollMovement.Elastic;
        Button("Close", root, Top, new Vector2(0, -listTop - height - Gap - ButtonHeight / 2), new Vector2(500, ButtonHeight), look.accent, "CLOSE", 72, look.paper, () => overlay.Close(sheet));
        return content;
    }

    private void Row(SceneObject content, int index, string rank, string text, string value, Color accent)
    {
        var row = Panel("Row" + index, content, Top, new Vector2(0, -RowHeight / 2 - index * RowHeight), new Vector2(920, RowHeight - 20), look.paper, 30).gameObject;
        if (rank != "") Label("Rank", row, new Vector2(0, 0.5f), new Vector2(80, 0), new Vector2(120, 120), rank, 64, accent);
        // Wide and small enough that the longest achievement ("exactly 1000 points") keeps to two lines.
        Label("Text", row, Center, new Vector2(-50, 0), new Vector2(580, RowHeight - 30), text, 36, look.ink, TextAlignment.MiddleLeft);
        if (value != "") Label("Value", row, new Vector2(1, 0.5f), new Vector2(-130, 0), new Vector2(240, 120), value, 44, accent);
    }
}

/// <summary>A score this device posted, and when.</summary>
public sealed record PostedScore(long score, DateTime time);

/// <summary>What the local games service keeps on disk. A file that does not read is set aside and a fresh profile starts.</summary>
public sealed class GamesProfile
{
    public string player { get; set; } = "";
    public List<PostedScore> scores { get; set; } = [];
    public Dictionary<string, DateTime> unlocked { get; set; } = [];

    private const string Owner = "Games service";

    /// <summary>
    /// The profile in <paramref name="path"/>; a fresh one when there is none, or when what is there is not a
    /// profile (not a regular file, too large, not valid JSON, an empty score): that is moved aside, logged.
    /// </summary>
    public static GamesProfile Load(string path)
    {
        if (DataFiles.Load(path, DataFiles.SmallFileBytes, Owner) is not { } bytes) return new GamesProfile();
        try
        {
            var loaded = JsonSerializer.Deserialize<GamesProfile>(bytes) ?? throw new JsonException("it holds null");
            loaded.scores ??= [];
            loaded.unlocked ??= [];
            loaded.player ??= "";
            if (loaded.scores.Contains(null!)) throw new JsonException("a score is null");
            loaded.scores.Sort((a, b) => b.score.CompareTo(a.score));
            return loaded;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            DataFiles.SetAside(path, $"{e.Message}; a fresh profile starts", Owner);
            return new GamesProfile();
        }
    }

    public void Save(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        DataFiles.Write(path, JsonSerializer.SerializeToUtf8Bytes(this), Owner);
    }
}
