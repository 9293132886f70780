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
/// line per run and a summary line with --report json. With --replay the runs follow one another in one
/// start of the app (one data folder, seeded <c>--seed</c>), each after the replay button, so what lives for
/// a run of the app (the interstitial pacing, the rate prompt's count) can be seen over many game overs.
/// </summary>
internal static class AutoplayHost
{
    public static int Run(Options options, TextWriter stdout)
    {
        bool logged = Log.toStandardError;
        Log.toStandardError = false;
        int completed = 0;
        var causes = new SortedDictionary<string, int>(StringComparer.Ordinal);
        try
        {
            if (options.replay) completed = PlayChained(options, stdout, causes);
            else
                for (int run = 0; run < options.runs && !ShutdownSignals.requested; run++)
                {
                    var result = PlayOne(options, run);
                    if (result.completed) completed++;
                    Count(causes, result);
                    if (options.report == "json") stdout.WriteLine(RunLine(RunSeed(options, run), result));
                }
        }
        finally
        {
            Log.toStandardError = logged;
        }
        if (options.report == "json")
            stdout.WriteLine(string.Format(CultureInfo.InvariantCulture, "{{\"runs\":{0},\"completed\":{1},\"completionRate\":{2:0.###},\"causes\":{{{3}}}}}",
                options.runs, completed, options.runs == 0 ? 0 : (double)completed / options.runs,
                string.Join(",", causes.Select(p => $"\"{p.Key}\":{p.Value}"))));
        return 0;
    }

    private static RunResult PlayOne(Options options, int run)
    {
        string? fresh = options.dataDir == null ? Directory.CreateTempSubdirectory("tetherglide-run-").FullName : null;
        try
        {
            // Each run is a new start of the app (AppSetup.Start resets everything class-wide).
            var engine = AppSetup.Start(options with { seed = RunSeed(options, run), dataDir = options.dataDir ?? fresh });
            // A signal that came while the app started is not lost with the quit flag the start clears.
            if (ShutdownSignals.requested) Application.Quit();
            return AutoplayRun.Play(engine, new Autopilot(engine, SkillOf(options), RunSeed(options, run)));
        }
        finally
        {
            AppSetup.Shutdown();
            if (fresh != null) TryDelete(fresh);
        }
    }

    private static int PlayChained(Options options, TextWriter stdout, SortedDictionary<string, int> causes)
    {
        int completed = 0;
        try
        {
            // One start of the app for the whole chain (AppSetup.Start resets everything class-wide).
            var engine = AppSetup.Start(options);
            if (ShutdownSignals.requested) Application.Quit();
            var pilot = new Autopilot(engine, SkillOf(options), options.seed);
            for (int run = 0; run < options.runs && !ShutdownSignals.requested; run++)
            {
                // Each run of the chain plays the level it was asked for, as a player who picks it again would.
                if (options.level is int level) Settings.SetInt(LevelController.LEVEL_KEY, level);
                var result = AutoplayRun.Play(engine, pilot);
                if (result.completed) completed++;
                Count(causes, result);
                if (options.report == "json") stdout.WriteLine(RunLine(options.seed, result));
                if (result.timedOut) break;
            }
        }
        finally
        {
            AppSetup.Shutdown();
        }
        return completed;
    }

    /// <summary>--skill, expert when not given (the measure of what the game allows).</summary>
    private static Skill SkillOf(Options options) => Skill.Named(options.skill ?? Skill.Expert.name)!.Value;

    /// <summary>Counts what ended a failed run; a run stopped from outside was ended by nothing in the game.</summary>
    private static void Count(SortedDictionary<string, int> causes, RunResult result)
    {
        if (result.cause != null && !ShutdownSignals.requested) causes[result.cause] = causes.GetValueOrDefault(result.cause) + 1;
    }

    /// <summary>Seeds wrap on purpose: --seed 2147483647 --runs 2 plays seeds 2147483647 and -2147483648.</summary>
    private static int RunSeed(Options options, int run) => unchecked(options.seed + run);

    private static string RunLine(int seed, RunResult r)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("seed", seed);
            json.WriteNumber("level", r.level);
            string result = r.completed ? "completed" : r.timedOut ? "timeout" : ShutdownSignals.requested ? "stopped" : "failed";
            json.WriteString("result", result);
            // A stopped run was ended from outside: nothing in the game ended it.
            if (r.cause != null && result != "stopped") json.WriteString("cause", r.cause);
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
