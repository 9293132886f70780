using Raylib_cs;
using TetherGlide.Engine;

namespace TetherGlide.Desktop.Rendering;

/// <summary>Copies the window's mouse, touch and keys into the engine's input, in engine pixels.</summary>
internal sealed class DesktopInput
{
    private static readonly (KeyboardKey raylib, Key engine)[] Keys =
    [
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Q, Key.Q), (KeyboardKey.R, Key.R), (KeyboardKey.X, Key.X),
        (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.LeftShift, Key.LeftShift),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.W, Key.W), (KeyboardKey.A, Key.A), (KeyboardKey.S, Key.S), (KeyboardKey.D, Key.D), (KeyboardKey.F11, Key.F11), (KeyboardKey.C, Key.C),
        (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.B, Key.B), (KeyboardKey.E, Key.E), (KeyboardKey.F, Key.F), (KeyboardKey.G, Key.G), (KeyboardKey.H, Key.H),
        (KeyboardKey.I, Key.I), (KeyboardKey.J, Key.J), (KeyboardKey.K, Key.K), (KeyboardKey.L, Key.L), (KeyboardKey.M, Key.M),
        (KeyboardKey.N, Key.N), (KeyboardKey.O, Key.O), (KeyboardKey.P, Key.P), (KeyboardKey.T, Key.T), (KeyboardKey.U, Key.U),
        (KeyboardKey.V, Key.V), (KeyboardKey.Y, Key.Y), (KeyboardKey.Z, Key.Z), (KeyboardKey.RightShift, Key.RightShift),
        (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl), (KeyboardKey.Backspace, Key.Backspace),
    ];

    /// <summary>Per entry of <see cref="Keys"/>: went down since the last frame, even if already up again.</summary>
    private readonly bool[] pressedBetween = new bool[Keys.Length];
    private readonly bool[] padHeld = new bool[Keys.Length];

    /// <summary>Below this the stick rests: a worn stick drifts a little.</summary>
    private const float StickDeadZone = 0.25f;
    private const int Pad = 0;

    private System.Numerics.Vector2 lastMouse = new(float.NaN);

    /// <summary>
    /// Keys and the gamepad always; the pointer only when nobody else (the attract mode's autopilot) drives
    /// it, and then only when the mouse moves, is pressed or a finger touches: the keys and the stick move the
    /// same pointer, and a still mouse must not snap it back. A gamepad's A is Enter (a tap, or the screen's
    /// primary button, or the focused one), its B the back key, its stick and pad steer (and move the focus on a page).
    /// A pad is read by polling, so its presses are seen at frame rate; the engine keeps any press a host reports.
    /// </summary>
    public void Sample(GameView view, bool pointer)
    {
        bool pad = Raylib.IsGamepadAvailable(Pad);
        DrainPressedKeys();
        for (int i = 0; i < Keys.Length; i++)
        {
            var (raylib, engine) = Keys[i];
            // A press the window saw since the last frame counts even when the key is already up again.
            if (pressedBetween[i])
            {
                Input.SetKey(engine, false);
                Input.SetKey(engine, true);
            }
            bool key = Raylib.IsKeyDown(raylib), padKey = pad && PadKey(engine);
            if (padKey && !key && !padHeld[i]) Input.NotePadPress();
            padHeld[i] = padKey;
            Input.SetKey(engine, key || padKey);
        }
        Input.SetStick(pad ? Stick() : 0f);
        if (!pointer) return;
        bool touching = Raylib.GetTouchPointCount() > 0;
        var position = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        bool right = Raylib.IsMouseButtonDown(MouseButton.Right);
        bool left = Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonPressed(MouseButton.Left);
        if (touching || left || right || position != lastMouse) Input.SetPointerPosition(view.ToEngine(position));
        lastMouse = position;
        Button(0, Raylib.IsMouseButtonDown(MouseButton.Left) || (touching && !right), Raylib.IsMouseButtonPressed(MouseButton.Left));
        Button(1, right, Raylib.IsMouseButtonPressed(MouseButton.Right));
    }

    /// <summary>The window's queue of key presses holds every press since the last frame, however short.</summary>
    private void DrainPressedKeys()
    {
        Array.Clear(pressedBetween);
        for (int key; (key = Raylib.GetKeyPressed()) != 0;)
            for (int i = 0; i < Keys.Length; i++)
                if ((int)Keys[i].raylib == key) pressedBetween[i] = true;
    }

    private static bool PadKey(Key key) => key switch
    {
        Key.Enter => Raylib.IsGamepadButtonDown(Pad, GamepadButton.RightFaceDown),
        Key.Escape => Raylib.IsGamepadButtonDown(Pad, GamepadButton.RightFaceRight),
        Key.Left => Raylib.IsGamepadButtonDown(Pad, GamepadButton.LeftFaceLeft),
        Key.Right => Raylib.IsGamepadButtonDown(Pad, GamepadButton.LeftFaceRight),
        Key.Up => Raylib.IsGamepadButtonDown(Pad, GamepadButton.LeftFaceUp),
        Key.Down => Raylib.IsGamepadButtonDown(Pad, GamepadButton.LeftFaceDown),
        _ => false,
    };

    private static float Stick()
    {
        float x = Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX);
        if (!float.IsFinite(x) || MathF.Abs(x) < StickDeadZone) return 0f;
        // From the dead zone's edge on, so a light push starts slowly instead of jumping.
        return MathF.Sign(x) * (MathF.Abs(x) - StickDeadZone) / (1f - StickDeadZone);
    }

    /// <summary>A click that went down and up between two frames still reaches the game as a press.</summary>
    private static void Button(int button, bool down, bool pressedThisFrame)
    {
        if (pressedThisFrame && !down) Input.SetButton(button, true);
        Input.SetButton(button, down);
    }
}
