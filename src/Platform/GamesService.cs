namespace TetherGlide.Platform;

/// <summary>An achievement of the games-service project: its id and the title its view shows.</summary>
public sealed record AchievementDefinition(string id, string title, string description);

/// <summary>The app's project in the games service's console: its one leaderboard and its achievements.</summary>
public sealed record GamesProject(string leaderboardId, IReadOnlyList<AchievementDefinition> achievements);

/// <summary>The games service: sign-in, one leaderboard, achievements, and its own views. Callbacks on the main thread.</summary>
public interface IGamesService
{
    bool isSignedIn { get; }
    /// <summary>
    /// Signs the local player in; <paramref name="finished"/> runs once with the outcome. A silent sign-in never
    /// asks the player: it fails for a player who has not yet agreed to sign in.
    /// </summary>
    void SignIn(bool silently, Action<bool> finished);
    void ReportScore(string leaderboardId, long score, Action<bool> finished);
    /// <summary>Progress in percent; 100 unlocks the achievement.</summary>
    void ReportAchievement(string achievementId, double percent, Action<bool> finished);
    void ShowLeaderboard();
    void ShowAchievements();
}
