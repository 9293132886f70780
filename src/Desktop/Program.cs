using TetherGlide.Engine;

using TetherGlide.Desktop.Bench;

namespace TetherGlide.Desktop;

public static class Program
{
    public const int ExitUsage = 2;
    public const int ExitFailed = 1;

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>Parses the command line and runs the host it asks for; returns the process exit code.</summary>
    internal static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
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
            return Dispatch(options, stdout, stderr);
        }
        catch (Exception e)
        {
            Log.Error($"Tether Glide stopped: {e}");
            return ExitFailed;
        }
    }

    private static int Dispatch(Options options, TextWriter stdout, TextWriter stderr)
    {
        if (options.bench == "engine") return EngineBench.Run(options, stdout);
        if (options.bench == "autoplay") return AutoplayBench.Run(options, stdout);
        if (options.bench == "render-reference") return RenderReferenceBench.Run(options, stdout);
        if (options.autoplay && options.headless) return AutoplayHost.Run(options, stdout);
        if (options.headless) return HeadlessHost.Run(options, stdout);
        return DesktopHost.Run(options);
    }
}
