using TetherGlide.Engine;

namespace TetherGlide.Game.Gameplay;

/// <summary>A coin pick-up sparkle that returns to its pool after 2 s of game time.</summary>
public sealed class CoinEffectView : Behaviour
{
    private const float LifePerSecond = 0.5f;

    /// <summary>The effect's life fraction.</summary>
    public float dt;

    protected override void OnEnable() => dt = 0f;

    protected override void Update()
    {
        if (dt < 1f) dt += GameTime.deltaTime * LifePerSecond;
        else gameObject.SetActive(false);
    }
}
