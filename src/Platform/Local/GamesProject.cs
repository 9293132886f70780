namespace TetherGlide.Platform.Local;

/// <summary>
/// The games-service project of this game, as its console would hold it: the leaderboard and the seven
/// score achievements. The game knows the same identifiers (they are values of the project).
/// </summary>
public static class GamesProject
{
    public const string LEADERBOARD = "tetherglide_best_score";

    public static readonly IReadOnlyList<AchievementDefinition> Achievements =
    [
        new("achievement_score_5", "FIRST SPARK", "Reach exactly 5 points"),
        new("achievement_score_50", "HALF A HUNDRED", "Reach exactly 50 points"),
        new("achievement_score_75", "THREE QUARTERS", "Reach exactly 75 points"),
        new("achievement_score_100", "CENTURY", "Reach exactly 100 points"),
        new("achievement_score_200", "DOUBLE CENTURY", "Reach exactly 200 points"),
        new("achievement_score_500", "HIGH FLYER", "Reach exactly 500 points"),
        new("achievement_score_1000", "THOUSAND CLUB", "Reach exactly 1000 points"),
    ];
}
