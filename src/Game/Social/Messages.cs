namespace TetherGlide.Game.Social;

/// <summary>The texts a share carries.</summary>
public static class Messages
{
    public const string game_hash_tag = "#QuorvaneGame";
    public const string share_message = "Hey!! Download this awesome game now!! #QuorvaneGame";
}
