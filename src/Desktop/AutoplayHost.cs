using System.Globalization;
using System.Text.Json;
using TetherGlide.Engine;
using TetherGlide.Game.Autopilot;
using TetherGlide.Game.Core;
using TetherGlide.Game.Gameplay;
using TetherGlide.Game.Screens;

namespace TetherGlide.Desktop;

/// <summary>
/// --headless --autoplay: plays <c>--runs</c> runs with the autopilot, each from a fresh data folder (unless
/// --data-dir is given) at the stored level index <c>--level</c>, seeded <c>--seed</c> + run number; one JSON
/// line per run and a summary line with --report json.
/// </summary>
internal static class AutoplayHost
{
    public static int Run(Options options, TextWriter stdout)
    {
        bool logged = Log.toStandardError;
        Log.toStandardError = false;
        int completed = 0;
        try
        {
            for (int run = 0; run < options.runs; run++)
            {
                var result = PlayOne(options, run);
                if (result.completed) completed++;
                if (options.report == "json") stdout.WriteLine(RunLine(options.seed + run, result));
            }
        }
        finally
        {
            Log.toStandardError = logged;
        }
        if (options.report == "json")
            stdout.WriteLine(string.Format(CultureInfo.InvariantCulture, "{{\"runs\":{0},\"completed\":{1},\"completionRate\":{2:0.###}}}",
                options.runs, completed, options.runs == 0 ? 0 : (double)completed / options.runs));
        return 0;
    }

    private static RunResult PlayOne(Options options, int run)
    {
        string? fresh = options.dataDir == null ? Directory.CreateTempSubdirectory("tetherglide-run-").FullName : null;
        try
        {
            // Each run is a new start of the app: session flags and the score start from nothing.
            GlobalData.Reset();
            ScoreManager.score = 0;
            RenderSettings.Reset();
            var engine = AppSetup.Start(options with { seed = options.seed + run, dataDir = options.dataDir ?? fresh });
            return AutoplayRun.Play(engine, new Autopilot(engine));
        }
        finally
        {
            AppSetup.Shutdown();
            if (fresh != null) TryDelete(fresh);
        }
    }

    private static string RunLine(int seed, RunResult r)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("seed", seed);
            json.WriteNumber("level", r.level);
            json.WriteString("result", r.completed ? "completed" : "failed");
            json.WriteNumber("score", r.score);
            json.WriteNumber("coins", r.coins);
            json.WriteNumber("targets", r.targets);
            json.WriteNumber("simSeconds", Math.Round(r.simSeconds, 3));
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void TryDelete(string folder)
    {
        try { Directory.Delete(folder, true); }
        catch (IOException e) { Log.Warn($"Run folder '{folder}' could not be removed: {e.Message}"); }
        catch (UnauthorizedAccessException e) { Log.Warn($"Run folder '{folder}' could not be removed: {e.Message}"); }
    }
}
