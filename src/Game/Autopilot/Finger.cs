using System.Numerics;
using TetherGlide.Engine;

namespace TetherGlide.Game.Autopilot;

/// <summary>The pilot's one finger on the screen: a press lasts a frame and is lifted before the next.</summary>
internal sealed class Finger
{
    private bool pressing;

    public void Press(Vector2 screen)
    {
        Input.SetPointerPosition(screen);
        Input.SetButton(0, true);
        pressing = true;
    }

    /// <summary>Lifts a press made last frame; true when there was one, which takes this frame.</summary>
    public bool Lift()
    {
        if (!pressing) return false;
        Input.SetButton(0, false);
        pressing = false;
        return true;
    }
}
