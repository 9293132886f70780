namespace TetherGlide.Game.Scene;

/// <summary>Builds the game's one scene.</summary>
public static class GameScene
{
    public static void Build()
    {
    }
}
