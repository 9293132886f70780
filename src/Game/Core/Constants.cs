namespace TetherGlide.Game.Core;

/// <summary>Physics layers and fixed keys shared by several subsystems.</summary>
public static class CONSTANT
{
    /// <summary>The hero.</summary>
    public const int PLAYER_LAYER = 8;
    /// <summary>Target items the hero flies through: coins, rings, the finish.</summary>
    public const int PLATFORM_LAYER = 9;
    /// <summary>Fail triggers: entering one drops the hero off the rope.</summary>
    public const int RUBY_LAYER = 10;
    /// <summary>Obstacles and missiles: entering one knocks the hero out.</summary>
    public const int OBSTACLE_LAYER = 11;
    public const int EXCLUDE_DAY_NIGHT_LAYER = 12;
    public const int SPEED_LAYER = 13;
    /// <summary>Solid scenery: touching it ends the run.</summary>
    public const int DEFAULT_LAYER = 0;

    public const string BEST_SCORE_KEY = "best_score_key";
}

/// <summary>The first three gameplay layers under their own names.</summary>
public static class LAYERS
{
    public const int PLAYER_LAYER = CONSTANT.PLAYER_LAYER;
    public const int PLATFORM_LAYER = CONSTANT.PLATFORM_LAYER;
    public const int RUBY_LAYER = CONSTANT.RUBY_LAYER;
}
