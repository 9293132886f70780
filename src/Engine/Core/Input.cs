using System.Numerics;

namespace TetherGlide.Engine;

public enum Key
{
    Escape, Q, R, X, Space, Enter, LeftShift, Left, Right, Up, Down, W, A, S, D, F11, C, Tab,
    // Keys with no job of their own, which a player may bind (see InputState.IsBindable).
    B, E, F, G, H, I, J, K, L, M, N, O, P, T, U, V, Y, Z, RightShift, LeftControl, RightControl, Backspace,
}

/// <summary>What the player last pressed with, so texts can name it.</summary>
public enum InputKind { Pointer, Keys, Pad }

/// <summary>
/// One engine's pointer and key state for the current frame (<see cref="Runtime.input"/>). Hosts (and the autopilot) write the raw state with the
/// Set… calls at any time; <see cref="BeginFrame"/> turns it into this frame's presses and releases.
/// Pointer positions are pixels with the origin at the bottom-left, y up.
///
/// Input has an owner. A press of the primary pointer that lands on a UI element is taken by the UI (step 4
/// of the frame, before any Update), and while a modal canvas is up (a dialog, a sheet) every button and key
/// belongs to it. The plain reads (GetMouseButton…, GetKey…) are gameplay's view: they see only what no one
/// took, from the press through its release. An owner takes a key first with <see cref="ConsumeKeyDown"/>.
/// The pointer's position is never owned: steering follows the finger wherever it is.
///
/// The arrow keys, A/D and a gamepad's stick move the pointer sideways (<see cref="SteerWidthsPerSecond"/>),
/// so keys and a mouse steer the same pointer; the host sets the pointer from the mouse only when the mouse
/// moves, so a still mouse does not snap it back.
/// </summary>
public sealed class InputState
{
    internal const int ButtonCount = 3;
    internal static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private readonly bool[] buttonRaw = new bool[ButtonCount];
    private readonly bool[] buttonNow = new bool[ButtonCount];
    private readonly bool[] buttonBefore = new bool[ButtonCount];
    private readonly bool[] buttonPressedRaw = new bool[ButtonCount];
    private readonly bool[] buttonPressed = new bool[ButtonCount];
    /// <summary>The press in progress was taken by the UI; gameplay sees none of it, release included.</summary>
    private readonly bool[] buttonTaken = new bool[ButtonCount];
    private readonly bool[] keyRaw = new bool[KeyCount];
    private readonly bool[] keyNow = new bool[KeyCount];
    private readonly bool[] keyBefore = new bool[KeyCount];
    private readonly bool[] keyPressedRaw = new bool[KeyCount];
    private readonly bool[] keyPressed = new bool[KeyCount];
    private readonly KeyOwner[] keyOwner = new KeyOwner[KeyCount];
    private Vector2 pointerRaw;
    private float stickRaw;
    private bool padPressedRaw;
    private readonly Runtime engine;

    internal InputState(Runtime engine) => this.engine = engine;

    /// <summary>
    /// How fast a held key or a full stick moves the pointer: screen widths per second. About the speed of a
    /// calm mouse sweep: the hero crosses the ring spread of a swing in a third of a second.
    /// </summary>
    public const float SteerWidthsPerSecond = 1.6f;

    private enum KeyOwner : byte
    {
        None,
        /// <summary>Went down under a modal canvas: hidden from the plain reads, still there to be consumed.</summary>
        Modal,
        /// <summary>Taken with <see cref="ConsumeKeyDown"/>: hidden from everyone else.</summary>
        Consumed,
    }

    public Vector2 mousePosition { get; private set; }

    /// <summary>What the last press came from: a pointer (the start), keys, or a pad.</summary>
    public InputKind lastInput { get; private set; }

    /// <summary>The host tells a pad's press apart from a key's: the keys it sets this frame came from a pad.</summary>
    public void NotePadPress() => padPressedRaw = true;
    public bool multiTouchEnabled { get; set; } = true;

    public void SetPointerPosition(Vector2 pixels) => pointerRaw = pixels;

    public void SetButton(int button, bool down)
    {
        if ((uint)button >= ButtonCount) return;
        if (down && !buttonRaw[button]) buttonPressedRaw[button] = true;
        buttonRaw[button] = down;
    }

    public void SetKey(Key key, bool down)
    {
        if (down && !keyRaw[(int)key]) keyPressedRaw[(int)key] = true;
        keyRaw[(int)key] = down;
    }

    /// <summary>A key with no job of its own, which a player may bind to tap or steer: every key from B on.</summary>
    public static bool IsBindable(Key key) => key >= Key.B && (int)key < KeyCount;

    /// <summary>Player-bound keys that steer too, beside the arrows and A / D; null for none.</summary>
    public Key? extraLeft, extraRight;

    /// <summary>Takes the first bindable key that went down this frame (under a modal too): for a player choosing a key.</summary>
    public bool TakePressedBindableKey(out Key key)
    {
        for (int i = (int)Key.B; i < KeyCount; i++)
        {
            if (!ConsumeKeyDown((Key)i)) continue;
            key = (Key)i;
            return true;
        }
        key = default;
        return false;
    }

    /// <summary>The gamepad stick's sideways position, −1..1 (the host applies the dead zone).</summary>
    public void SetStick(float x) => stickRaw = float.IsFinite(x) ? Math.Clamp(x, -1f, 1f) : 0f;

    public bool GetMouseButton(int button) => Unowned(button) && buttonNow[button];
    public bool GetMouseButtonDown(int button) => Unowned(button) && buttonPressed[button] && !isModal;
    public bool GetMouseButtonUp(int button) => Unowned(button) && RawButtonUp(button);

    public bool GetKey(Key key) => keyNow[(int)key] && Unowned(key, modalHides: true);
    public bool GetKeyDown(Key key) => RawKeyDown(key) && Unowned(key, modalHides: true);
    public bool GetKeyUp(Key key) => !keyNow[(int)key] && (keyBefore[(int)key] || keyPressed[(int)key]) && Unowned(key, modalHides: false);

    /// <summary>
    /// Takes the key's press for the caller: true when the key went down this frame and no one took it yet;
    /// from then on, until it is released, <see cref="GetKeyDown"/> and the other plain reads see nothing of it.
    /// Works under a modal canvas too: that is how the UI on top answers the back key.
    /// </summary>
    public bool ConsumeKeyDown(Key key)
    {
        if (!RawKeyDown(key) || keyOwner[(int)key] == KeyOwner.Consumed) return false;
        keyOwner[(int)key] = KeyOwner.Consumed;
        return true;
    }

    /// <summary>Whether a modal canvas is up: then every button and key belongs to the UI.</summary>
    public bool isModal => engine.ui.hasModal;

    /// <summary>-1..1 from the arrow keys or WASD ("Horizontal" or "Vertical").</summary>
    public float GetAxis(string axis) => axis switch
    {
        "Horizontal" => (GetKey(Key.Right) || GetKey(Key.D) ? 1 : 0) - (GetKey(Key.Left) || GetKey(Key.A) ? 1 : 0),
        "Vertical" => (GetKey(Key.Up) || GetKey(Key.W) ? 1 : 0) - (GetKey(Key.Down) || GetKey(Key.S) ? 1 : 0),
        _ => 0,
    };

    // ---- for the UI system: the raw press, and taking it ----

    internal bool RawButton(int button) => buttonNow[button];
    internal bool RawButtonDown(int button) => buttonPressed[button];
    internal bool RawButtonUp(int button)
        => (uint)button < ButtonCount && !buttonNow[button] && (buttonBefore[button] || buttonPressed[button]);

    /// <summary>The UI takes the press in progress: gameplay sees none of it, down, hold or release.</summary>
    internal void TakeButton(int button)
    {
        if ((uint)button < ButtonCount) buttonTaken[button] = true;
    }

    private bool Raw(Key key) => keyRaw[(int)key];

    private bool RawExtra(Key? key) => key is Key k && keyRaw[(int)k];

    /// <summary>Went down this frame and no owner took it; left for the plain reads too.</summary>
    internal bool KeyWentDown(Key key) => RawKeyDown(key) && keyOwner[(int)key] != KeyOwner.Consumed;

    /// <summary>Held now, whoever owns it (a modifier such as Shift).</summary>
    internal bool RawKey(Key key) => keyNow[(int)key];

    private bool RawKeyDown(Key key) => keyPressed[(int)key];

    private bool Unowned(int button) => (uint)button < ButtonCount && !buttonTaken[button];

    private bool Unowned(Key key, bool modalHides)
        => keyOwner[(int)key] == KeyOwner.None && !(modalHides && isModal);

    /// <summary>
    /// Step 1 of a frame. A press and release between two frames still counts as a press (of a button and of
    /// a key alike: a quick tap or a switch device can be shorter than a frame). Held steering
    /// keys and the stick move the pointer by <paramref name="realDelta"/>'s share of their speed.
    /// </summary>
    internal void BeginFrame(float realDelta)
    {
        float steer = (Raw(Key.Right) || Raw(Key.D) || RawExtra(extraRight) ? 1f : 0f)
            - (Raw(Key.Left) || Raw(Key.A) || RawExtra(extraLeft) ? 1f : 0f) + stickRaw;
        int width = engine.screen.width;
        if (steer != 0f && width > 0)
        {
            float x = pointerRaw.X + Math.Clamp(steer, -1f, 1f) * SteerWidthsPerSecond * width * realDelta;
            pointerRaw.X = Math.Clamp(x, 0f, width);
        }
        mousePosition = pointerRaw;
        bool modal = isModal;
        for (int i = 0; i < ButtonCount; i++)
        {
            buttonBefore[i] = buttonNow[i];
            buttonNow[i] = buttonRaw[i];
            buttonPressed[i] = buttonPressedRaw[i] || (buttonNow[i] && !buttonBefore[i]);
            buttonPressedRaw[i] = false;
            // Each press starts unowned unless a modal canvas is up; it stays so through its release.
            if (buttonPressed[i]) buttonTaken[i] = modal;
            if (buttonPressed[i]) lastInput = InputKind.Pointer;
        }
        for (int i = 0; i < KeyCount; i++)
        {
            if (!keyNow[i]) keyOwner[i] = KeyOwner.None;
            keyBefore[i] = keyNow[i];
            keyNow[i] = keyRaw[i];
            keyPressed[i] = keyPressedRaw[i] || (keyNow[i] && !keyBefore[i]);
            keyPressedRaw[i] = false;
            if (keyPressed[i]) keyOwner[i] = modal ? KeyOwner.Modal : KeyOwner.None;
            if (keyPressed[i]) lastInput = padPressedRaw ? InputKind.Pad : InputKind.Keys;
        }
        padPressedRaw = false;
    }
}

/// <summary>The current engine's <see cref="InputState"/>, by its class-wide names.</summary>
public static class Input
{
    /// <inheritdoc cref="InputState.SteerWidthsPerSecond"/>
    public const float SteerWidthsPerSecond = InputState.SteerWidthsPerSecond;

    private static InputState state => Runtime.Running.input;

    public static Vector2 mousePosition => state.mousePosition;
    public static InputKind lastInput => state.lastInput;
    public static bool multiTouchEnabled
    {
        get => state.multiTouchEnabled;
        set => state.multiTouchEnabled = value;
    }

    public static void SetPointerPosition(Vector2 pixels) => state.SetPointerPosition(pixels);
    public static void SetButton(int button, bool down) => state.SetButton(button, down);
    public static void SetKey(Key key, bool down) => state.SetKey(key, down);
    public static void SetStick(float x) => state.SetStick(x);
    public static void NotePadPress() => state.NotePadPress();

    public static bool GetMouseButton(int button) => state.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => state.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => state.GetMouseButtonUp(button);

    public static bool GetKey(Key key) => state.GetKey(key);
    public static bool GetKeyDown(Key key) => state.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => state.GetKeyUp(key);

    /// <inheritdoc cref="InputState.ConsumeKeyDown"/>
    public static bool ConsumeKeyDown(Key key) => state.ConsumeKeyDown(key);

    /// <summary>Whether a modal canvas is up: then every button and key belongs to the UI.</summary>
    public static bool isModal => Runtime.Current?.ui.hasModal == true;

    public static float GetAxis(string axis) => state.GetAxis(axis);

    /// <inheritdoc cref="InputState.TakePressedBindableKey"/>
    public static bool TakePressedBindableKey(out Key key) => state.TakePressedBindableKey(out key);
}

/// <summary>One engine's window size in pixels, set by the host (<see cref="Runtime.screen"/>).</summary>
public sealed class ScreenSize
{
    public int width { get; set; } = 540;
    public int height { get; set; } = 960;
}

/// <summary>The current engine's <see cref="ScreenSize"/>, by its class-wide names.</summary>
public static class Screen
{
    public static int width
    {
        get => Runtime.Running.screen.width;
        set => Runtime.Running.screen.width = value;
    }

    public static int height
    {
        get => Runtime.Running.screen.height;
        set => Runtime.Running.screen.height = value;
    }
}
