using System.Runtime.InteropServices;
using TetherGlide.Engine;

namespace TetherGlide.App;

/// <summary>
/// SIGTERM (logout, shutdown, kill), SIGINT (Ctrl+C) and SIGHUP (the terminal went away) end the game the way
/// closing the window does: the host leaves its loop at the end of the frame, saves the settings and closes
/// the window and the log. The process then exits with 128 + the signal's number, as a shell expects of a
/// program stopped by a signal. A second signal while the first is being handled ends the process at once.
/// </summary>
public sealed class ShutdownSignals : IDisposable
{
    private volatile int received;
    private volatile Runtime? serving;
    private readonly object gate = new();
    private PosixSignal? heard;
    private readonly PosixSignalRegistration[] registrations;

    /// <summary>Whether a stop signal came; set from the signal's thread, read by the host's loop.</summary>
    public bool requested => received != 0;

    /// <summary>The exit code a stop by signal gives, or null when none came.</summary>
    public int? exitCode => received == 0 ? null : 128 + received;

    private ShutdownSignals(bool listen) => registrations = listen
        ?
        [
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handle),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, Handle),
            PosixSignalRegistration.Create(PosixSignal.SIGHUP, Handle),
        ]
        : [];

    /// <summary>The process's stop signals, for as long as this is not disposed: only one program's Main takes them.</summary>
    public static ShutdownSignals Listen() => new(listen: true);

    /// <summary>None ever comes: a run of the hosts inside a test process, whose signals are the test runner's.</summary>
    public static ShutdownSignals Unheard() => new(listen: false);

    /// <summary>
    /// The engine a signal quits from now on: the handler runs on a thread of its own, outside the flow that made
    /// the engine. A signal that came before (while the app started, its log not yet open) is logged and obeyed now.
    /// </summary>
    public void Serve(Runtime engine)
    {
        lock (gate)
        {
            serving = engine;
            if (heard is { } signal) Stop(engine, signal);
        }
    }

    public void Dispose()
    {
        foreach (var registration in registrations) registration.Dispose();
    }

    private void Handle(PosixSignalContext context)
    {
        if (received != 0) return;
        context.Cancel = true;
        lock (gate)
        {
            heard = context.Signal;
            // Before a host serves an engine there is nothing to quit: Serve does it once the start is done.
            if (serving is { } engine) Stop(engine, context.Signal);
            received = Number(context.Signal);
        }
    }

    // Logged before the flag is raised: the host closes the log as soon as it sees the flag.
    private static void Stop(Runtime engine, PosixSignal signal)
    {
        engine.log.Info($"Stopping on {signal}: saving the settings and closing.");
        engine.application.Quit();
    }

    /// <summary>The signal's number on every Unix: the exit code is built from it.</summary>
    private static int Number(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGHUP => 1,
        PosixSignal.SIGINT => 2,
        _ => 15,
    };
}
