namespace TetherGlide.Engine;

/// <summary>
/// One engine's life as the host sees it (<see cref="Runtime.application"/>): the game asks to quit here (the
/// host then closes cleanly, saving the settings), and the host reports the window's focus here.
/// </summary>
public sealed class AppLife
{
    private readonly SettingsStore settings;
    private readonly LogMemory log;
    // Volatile: a stop signal asks from another thread.
    private volatile bool quitRequested;

    internal AppLife(SettingsStore settings, LogMemory log)
    {
        this.settings = settings;
        this.log = log;
    }

    public bool isQuitRequested => quitRequested;
    public bool isFocused { get; private set; } = true;

    /// <summary>Raised when the host reports a change of focus; the argument is the new state.</summary>
    public event Action<bool>? focusChanged;

    /// <summary>Asks the host to close cleanly; safe from any thread.</summary>
    public void Quit()
    {
        if (quitRequested) return;
        quitRequested = true;
        log.Info("Quit requested.");
    }

    /// <summary>For hosts: the window gained or lost the focus.</summary>
    public void SetFocused(bool focused)
    {
        if (focused == isFocused) return;
        isFocused = focused;
        // Losing the focus is the desktop's pause: what the player has earned reaches the disk now.
        if (!focused) settings.Flush();
        focusChanged?.Invoke(focused);
    }
}

/// <summary>The current engine's <see cref="AppLife"/>, by its class-wide names.</summary>
public static class Application
{
    public static bool isQuitRequested => Runtime.Running.application.isQuitRequested;
    public static bool isFocused => Runtime.Running.application.isFocused;

    /// <inheritdoc cref="AppLife.focusChanged"/>
    public static event Action<bool>? focusChanged
    {
        add => Runtime.Running.application.focusChanged += value;
        remove => Runtime.Running.application.focusChanged -= value;
    }

    /// <inheritdoc cref="AppLife.Quit"/>
    public static void Quit() => Runtime.Running.application.Quit();

    /// <inheritdoc cref="AppLife.SetFocused"/>
    public static void SetFocused(bool focused) => Runtime.Running.application.SetFocused(focused);
}
