using TetherGlide.Engine;
using TetherGlide.Game.Core;

namespace TetherGlide.Game.Gameplay;

/// <summary>Hides the pop-up layer while the game is paused: a half-faded number showed beside the pause dialog.</summary>
public sealed class PopUpPauseHide : Behaviour
{
    public CanvasGroup group = null!;

    protected override void Update()
    {
        float alpha = GlobalData.isInPause ? 0f : 1f;
        if (group.alpha != alpha) group.alpha = alpha;
    }
}
