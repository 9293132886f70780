using TetherGlide.Engine;

namespace TetherGlide.Game.Gameplay;

/// <summary>The knock-out effect; its animation switches it off at its end.</summary>
public sealed class DeadEffectView : Behaviour
{
    public void DisableEffect() => gameObject.SetActive(false);
}
