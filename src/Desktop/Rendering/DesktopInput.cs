using Raylib_cs;
using TetherGlide.Engine;

namespace TetherGlide.Desktop.Rendering;

/// <summary>Copies the window's mouse, touch and keys into the engine's input, in engine pixels.</summary>
internal static class DesktopInput
{
    private static readonly (KeyboardKey raylib, Key engine)[] Keys =
    [
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Q, Key.Q), (KeyboardKey.R, Key.R), (KeyboardKey.X, Key.X),
        (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.LeftShift, Key.LeftShift),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.W, Key.W), (KeyboardKey.A, Key.A), (KeyboardKey.S, Key.S), (KeyboardKey.D, Key.D), (KeyboardKey.F11, Key.F11), (KeyboardKey.C, Key.C),
    ];

    /// <summary>Keys always; the pointer only when nobody else (the attract mode's autopilot) drives it.</summary>
    public static void Sample(GameView view, bool pointer)
    {
        foreach (var (raylib, engine) in Keys) Input.SetKey(engine, Raylib.IsKeyDown(raylib));
        if (!pointer) return;
        bool touching = Raylib.GetTouchPointCount() > 0;
        var position = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        Input.SetPointerPosition(view.ToEngine(position));
        bool right = Raylib.IsMouseButtonDown(MouseButton.Right);
        Button(0, Raylib.IsMouseButtonDown(MouseButton.Left) || (touching && !right), Raylib.IsMouseButtonPressed(MouseButton.Left));
        Button(1, right, Raylib.IsMouseButtonPressed(MouseButton.Right));
    }

    /// <summary>A click that went down and up between two frames still reaches the game as a press.</summary>
    private static void Button(int button, bool down, bool pressedThisFrame)
    {
        if (pressedThisFrame && !down) Input.SetButton(button, true);
        Input.SetButton(button, down);
    }
}
