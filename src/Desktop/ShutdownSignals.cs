using System.Runtime.InteropServices;
using TetherGlide.Engine;

namespace TetherGlide.Desktop;

/// <summary>
/// SIGTERM (logout, shutdown, kill), SIGINT (Ctrl+C) and SIGHUP (the terminal went away) end the game the way
/// closing the window does: the host leaves its loop at the end of the frame, saves the settings and closes
/// the window and the log. The process then exits with 128 + the signal's number, as a shell expects of a
/// program stopped by a signal. A second signal while the first is being handled ends the process at once.
/// </summary>
internal sealed class ShutdownSignals : IDisposable
{
    private static volatile int received;
    private readonly PosixSignalRegistration[] registrations;

    /// <summary>Whether a stop signal came; set from the signal's thread, read by the host's loop.</summary>
    public static bool requested => received != 0;

    /// <summary>The exit code a stop by signal gives, or null when none came.</summary>
    public static int? exitCode => received == 0 ? null : 128 + received;

    private ShutdownSignals() => registrations =
    [
        PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handle),
        PosixSignalRegistration.Create(PosixSignal.SIGINT, Handle),
        PosixSignalRegistration.Create(PosixSignal.SIGHUP, Handle),
    ];

    public static ShutdownSignals Listen() => new();

    public void Dispose()
    {
        foreach (var registration in registrations) registration.Dispose();
    }

    private static void Handle(PosixSignalContext context)
    {
        if (received != 0) return;
        context.Cancel = true;
        // The signal's thread has no engine of its own: the game's is the one made last.
        var engine = Runtime.Current ?? Runtime.MadeLast;
        // Logged before the flag is raised: the host closes the log as soon as it sees the flag.
        string message = $"Stopping on {context.Signal}: saving the settings and closing.";
        if (engine != null) engine.log.Info(message);
        else Log.Info(message);
        engine?.application.Quit();
        received = Number(context.Signal);
    }

    /// <summary>The signal's number on every Unix: the exit code is built from it.</summary>
    private static int Number(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGHUP => 1,
        PosixSignal.SIGINT => 2,
        _ => 15,
    };
}
