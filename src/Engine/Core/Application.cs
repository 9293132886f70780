namespace TetherGlide.Engine;

/// <summary>
/// The app's life as the host sees it: the game asks to quit here (the host then closes cleanly, saving the
/// settings), and the host reports the window's focus here.
/// </summary>
public static class Application
{
    // Volatile: a stop signal asks from another thread.
    private static volatile bool quitRequested;

    public static bool isQuitRequested => quitRequested;
    public static bool isFocused { get; private set; } = true;

    /// <summary>Raised when the host reports a change of focus; the argument is the new state.</summary>
    public static event Action<bool>? focusChanged;

    /// <summary>Asks the host to close cleanly; safe from any thread.</summary>
    public static void Quit()
    {
        if (quitRequested) return;
        quitRequested = true;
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
        quitRequested = false;
        isFocused = true;
        focusChanged = null;
    }
}
