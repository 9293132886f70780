using TetherGlide.App;
using TetherGlide.App.Bench;
using TetherGlide.Desktop.Bench;
using TetherGlide.Engine;

namespace TetherGlide.Desktop;

public static class Program
{
    public const int ExitFailed = 1;
    public const int ExitUsage = 2;
    public const int ExitNoDisplay = 3;
    public const int ExitDataFolderInUse = 4;

    /// <summary>The exit codes as --help and the README give them.</summary>
    public const string ExitCodes =
        "Exit codes: 0 done; 1 failed (the log says why); 2 bad command line; 3 no display for the window;\n" +
        "  4 another game is running on the same data folder (nothing there was touched);\n" +
        "  129, 130, 143 stopped cleanly by SIGHUP, SIGINT, SIGTERM (settings saved).\n";

    public static int Main(string[] args)
    {
        using var signals = ShutdownSignals.Listen();
        int code = Run(args, Console.Out, Console.Error, signals);
        return signals.exitCode ?? code;
    }

    /// <summary>Parses the command line and runs the host it asks for; returns the process exit code.</summary>
    internal static int Run(string[] args, TextWriter stdout, TextWriter stderr) => Run(args, stdout, stderr, ShutdownSignals.Unheard());

    private static int Run(string[] args, TextWriter stdout, TextWriter stderr, ShutdownSignals signals)
    {
        if (args.Contains(CommandLine.VersionFlag))
        {
            stdout.WriteLine(GameVersion.Named);
            return 0;
        }
        Options options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (CommandLineException e)
        {
            stderr.WriteLine($"error: {e.Message}");
            stderr.WriteLine();
            stderr.Write(CommandLine.Usage);
            return ExitUsage;
        }
        if (options.help)
        {
            stdout.Write(CommandLine.Usage);
            return 0;
        }
        try
        {
            return Dispatch(options, stdout, signals);
        }
        catch (DataFolderInUseException e)
        {
            // Said on standard error only: the log file is in the folder this start must not touch.
            stderr.WriteLine($"error: {e.Message}");
            return ExitDataFolderInUse;
        }
        // A filter runs before the hosts' finally blocks close the log, so the error reaches the log file too.
        catch (Exception e) when (LogFatal(e))
        {
            return ExitFailed;
        }
    }

    /// <summary>Never throws: an exception from a filter would be swallowed and the error left unhandled.</summary>
    private static bool LogFatal(Exception e)
    {
        try { Log.Error($"Tether Glide stopped: {e}"); }
        catch (Exception) { }
        return true;
    }

    private static int Dispatch(Options options, TextWriter stdout, ShutdownSignals signals)
    {
        if (options.bench == "engine") return new EngineBench().Run(options, stdout);
        if (options.bench == "autoplay") return AutoplayBench.Run(options, stdout);
        if (options.bench == "render-reference") return RenderReferenceBench.Run(options, stdout);
        if (options.autoplay && options.headless) return AutoplayHost.Run(options, stdout, signals);
        if (options.headless) return HeadlessHost.Run(options, stdout, signals);
        return DesktopHost.Run(options, signals);
    }
}
