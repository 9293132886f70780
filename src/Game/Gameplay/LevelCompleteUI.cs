using TetherGlide.Engine;

namespace TetherGlide.Game.Gameplay;

/// <summary>The game-over banner of a finished level; the game-over screen fills its texts.</summary>
public sealed class LevelCompleteUI : Behaviour
{
    public UiText currentLevel = null!;
    public UiText completed = null!;
    public Animator anim = null!;

    /// <summary>Called by the banner's animation when it ends.</summary>
    public void AnimationEnded()
    {
        anim.enabled = true;
        gameObject.SetActive(false);
    }
}
