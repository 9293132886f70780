using System.Numerics;

namespace TetherGlide.Engine;

public enum Key
{
    Escape, Q, R, X, Space, Enter, LeftShift, Left, Right, Up, Down, W, A, S, D, F11,
}

/// <summary>
/// Pointer and key state for the current frame. Hosts (and the autopilot) write the raw state with the
/// Set… calls at any time; <see cref="BeginFrame"/> turns it into this frame's presses and releases.
/// Pointer positions are pixels with the origin at the bottom-left, y up.
/// </summary>
public static class Input
{
    private const int ButtonCount = 3;
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly bool[] buttonRaw = new bool[ButtonCount];
    private static readonly bool[] buttonNow = new bool[ButtonCount];
    private static readonly bool[] buttonBefore = new bool[ButtonCount];
    private static readonly bool[] buttonPressedRaw = new bool[ButtonCount];
    private static readonly bool[] buttonPressed = new bool[ButtonCount];
    private static readonly bool[] keyRaw = new bool[KeyCount];
    private static readonly bool[] keyNow = new bool[KeyCount];
    private static readonly bool[] keyBefore = new bool[KeyCount];
    private static readonly bool[] keyConsumed = new bool[KeyCount];
    private static Vector2 pointerRaw;

    public static Vector2 mousePosition { get; private set; }
    public static bool multiTouchEnabled { get; set; } = true;

    public static void SetPointerPosition(Vector2 pixels) => pointerRaw = pixels;

    public static void SetButton(int button, bool down)
    {
        if ((uint)button >= ButtonCount) return;
        if (down && !buttonRaw[button]) buttonPressedRaw[button] = true;
        buttonRaw[button] = down;
    }

    public static void SetKey(Key key, bool down) => keyRaw[(int)key] = down;

    public static bool GetMouseButton(int button) => (uint)button < ButtonCount && buttonNow[button];
    public static bool GetMouseButtonDown(int button) => (uint)button < ButtonCount && buttonPressed[button];
    public static bool GetMouseButtonUp(int button)
        => (uint)button < ButtonCount && !buttonNow[button] && (buttonBefore[button] || buttonPressed[button]);

    public static bool GetKey(Key key) => keyNow[(int)key];
    public static bool GetKeyDown(Key key) => keyNow[(int)key] && !keyBefore[(int)key] && !keyConsumed[(int)key];

    /// <summary>
    /// Takes this frame's press of <paramref name="key"/>: true when it went down this frame and nobody took
    /// it yet; from then on <see cref="GetKeyDown"/> reads false for it until the next frame. An overlay that
    /// answers the back key before the game uses this.
    /// </summary>
    public static bool ConsumeKeyDown(Key key)
    {
        if (!GetKeyDown(key)) return false;
        keyConsumed[(int)key] = true;
        return true;
    }
    public static bool GetKeyUp(Key key) => !keyNow[(int)key] && keyBefore[(int)key];

    /// <summary>-1..1 from the arrow keys or WASD ("Horizontal" or "Vertical").</summary>
    public static float GetAxis(string axis) => axis switch
    {
        "Horizontal" => (GetKey(Key.Right) || GetKey(Key.D) ? 1 : 0) - (GetKey(Key.Left) || GetKey(Key.A) ? 1 : 0),
        "Vertical" => (GetKey(Key.Up) || GetKey(Key.W) ? 1 : 0) - (GetKey(Key.Down) || GetKey(Key.S) ? 1 : 0),
        _ => 0,
    };

    /// <summary>Step 1 of a frame. A press and release between two frames still counts as a press.</summary>
    internal static void BeginFrame()
    {
        mousePosition = pointerRaw;
        for (int i = 0; i < ButtonCount; i++)
        {
            buttonBefore[i] = buttonNow[i];
            buttonNow[i] = buttonRaw[i];
            buttonPressed[i] = buttonPressedRaw[i] || (buttonNow[i] && !buttonBefore[i]);
            buttonPressedRaw[i] = false;
        }
        for (int i = 0; i < KeyCount; i++)
        {
            keyBefore[i] = keyNow[i];
            keyNow[i] = keyRaw[i];
            keyConsumed[i] = false;
        }
    }

    internal static void Reset()
    {
        Array.Clear(buttonRaw); Array.Clear(buttonNow); Array.Clear(buttonBefore);
        Array.Clear(buttonPressedRaw); Array.Clear(buttonPressed);
        Array.Clear(keyRaw); Array.Clear(keyNow); Array.Clear(keyBefore); Array.Clear(keyConsumed);
        pointerRaw = Vector2.Zero;
        mousePosition = Vector2.Zero;
        multiTouchEnabled = true;
    }
}

/// <summary>The window's size in pixels, set by the host.</summary>
public static class Screen
{
    public static int width { get; set; } = 540;
    public static int height { get; set; } = 960;

    internal static void Reset()
    {
        width = 540;
        height = 960;
    }
}
