using System.Numerics;
using TetherGlide.Engine;

namespace TetherGlide.Game.Autopilot;

/// <summary>The pilot's one finger on the screen: a press lasts a frame and is lifted before the next.</summary>
internal sealed class Finger
{
    private bool pressing;
    private bool pressingKey;

    public void Press(Vector2 screen)
    {
        Input.SetPointerPosition(screen);
        Input.SetButton(0, true);
        pressing = true;
    }

    /// <summary>A one-switch press: Space, for a frame.</summary>
    public void PressSwitch()
    {
        Input.SetKey(Key.Space, true);
        pressingKey = true;
    }

    /// <summary>Lifts a press made last frame; true when there was one, which takes this frame.</summary>
    public bool Lift()
    {
        if (pressingKey)
        {
            Input.SetKey(Key.Space, false);
            pressingKey = false;
            return true;
        }
        if (!pressing) return false;
        Input.SetButton(0, false);
        pressing = false;
        return true;
    }
}
