namespace TetherGlide.Engine;

/// <summary>
/// The app's life as the host sees it: the game asks to quit here (the host then closes cleanly, saving the
/// settings), and the host reports the window's focus here.
/// </summary>
public static class Application
{
    public static bool isQuitRequested { get; private set; }
    public static bool isFocused { get; private set; } = true;

    /// <summary>Raised when the host reports a change of focus; the argument is the new state.</summary>
    public static event Action<bool>? focusChanged;

    public static void Quit()
    {
        if (isQuitRequested) return;
        isQuitRequested = true;
        Log.Info("Quit requested.");
    }

    /// <summary>For hosts: the window gained or lost the focus.</summary>
    public static void SetFocused(bool focused)
    {
        if (focused == isFocused) return;
        isFocused = focused;
        // Losing the focus is the desktop's pause: what the player has earned reaches the disk now.
        if (!focused) Settings.Flush();
        focusChanged?.Invoke(focused);
    }

    internal static void Reset()
    {
        isQuitRequested = false;
        isFocused = true;
        focusChanged = null;
    }
}
