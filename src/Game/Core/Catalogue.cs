using TetherGlide.Game.Store;
using TetherGlide.Platform;

namespace TetherGlide.Game.Core;

/// <summary>
/// Every product, price, reward and games-service id of the game, once: the scene's store, the pages, the
/// buttons and the social service read them here, and the host hands the products and the games project to
/// the outside services as their consoles' settings.
/// </summary>
public static class Catalogue
{
    /// <summary>A coin video pays this whatever its outcome, and says so.</summary>
    public const int COIN_VIDEO_REWARD = 25;
    public const string COIN_VIDEO_MESSAGE = "25 COINS!";
    /// <summary>The game-over page's free gift.</summary>
    public const int FREE_GIFT_REWARD = 50;
    public const string FREE_GIFT_MESSAGE = "50 COINS!";

    /// <summary>A coin pack: its store id, the coins it credits, and its name and price in the store's console.</summary>
    public sealed record CoinPack(string id, int coins, string title, string price);

    public static readonly IReadOnlyList<CoinPack> CoinPacks =
    [
        new(StoreManager.PACKAGE_ID + ".coin_pack_1000", 1000, "1,000 Coins", "$0.99"),
        new(StoreManager.PACKAGE_ID + ".coin_pack_5000", 5000, "5,000 Coins", "$3.99"),
        new(StoreManager.PACKAGE_ID + ".coin_pack_10000", 10000, "10,000 Coins", "$6.99"),
    ];

    /// <summary>Ad removal's name and price in the store's console; its id is <see cref="StoreManager.REMOVE_AD_ID"/>.</summary>
    public const string REMOVE_AD_TITLE = "Remove Ads";
    public const string REMOVE_AD_PRICE = "$2.99";

    /// <summary>Every locked part costs the same, so a player reads the shop's price once: about three runs of coins.</summary>
    public const int PART_PRICE = 100;

    /// <summary>A whole character of the shop's showcase: its store id (the name of its template) and the name it shows.</summary>
    public sealed record Character(string id, string title);

    /// <summary>Whole characters cost what a part does: the shop gates every coin purchase on that one price.</summary>
    public const int CHARACTER_PRICE = 100;

    /// <summary>The showcase in order; the first is the default character every player is given.</summary>
    public static readonly IReadOnlyList<Character> Characters =
    [
        new("char0", "PILOT"),
        new("char1", "ASTRO"),
        new("char2", "KNIGHT"),
        new("char3", "NINJA"),
    ];

    /// <summary>The character of that id, or null.</summary>
    public static Character? CharacterOf(string id)
    {
        foreach (var c in Characters)
            if (c.id == id) return c;
        return null;
    }

    /// <summary>What the store's console lists for this game.</summary>
    public static readonly IReadOnlyList<ProductListing> Listings =
    [
        .. CoinPacks.Select(p => new ProductListing(p.id, p.title, p.price)),
        new(StoreManager.REMOVE_AD_ID, REMOVE_AD_TITLE, REMOVE_AD_PRICE),
    ];

    /// <summary>The coin pack of exactly that many coins, or null.</summary>
    public static CoinPack? PackOf(int coins)
    {
        foreach (var pack in CoinPacks)
            if (pack.coins == coins) return pack;
        return null;
    }

    /// <summary>The leaderboard of the games-service project.</summary>
    public const string LEADERBOARD_ID = "tetherglide_best_score";

    /// <summary>An achievement of the games-service project, unlocked by a run ending on exactly <paramref name="score"/>.</summary>
    public sealed record ScoreAchievement(int score, string id, string title, string description);

    public static readonly IReadOnlyList<ScoreAchievement> Achievements =
    [
        new(5, "achievement_score_5", "FIRST SPARK", "Finish on exactly 5 points"),
        new(50, "achievement_score_50", "HALF A HUNDRED", "Finish on exactly 50 points"),
        new(75, "achievement_score_75", "THREE QUARTERS", "Finish on exactly 75 points"),
        new(100, "achievement_score_100", "CENTURY", "Finish on exactly 100 points"),
        new(200, "achievement_score_200", "DOUBLE CENTURY", "Finish on exactly 200 points"),
        new(500, "achievement_score_500", "HIGH FLYER", "Finish on exactly 500 points"),
        new(1000, "achievement_score_1000", "THOUSAND CLUB", "Finish on exactly 1000 points"),
    ];

    /// <summary>The games-service project as its console holds it.</summary>
    public static readonly GamesProject GamesProject =
        new(LEADERBOARD_ID, [.. Achievements.Select(a => new AchievementDefinition(a.id, a.title, a.description))]);
}
