using TetherGlide.Engine;
using TetherGlide.Game.Autopilot;
using TetherGlide.Game.Core;
using TetherGlide.Game.Gameplay;
using TetherGlide.Game.Screens;

namespace TetherGlide.App;

/// <summary>
/// --headless --autoplay: plays <c>--runs</c> runs with the autopilot, each from a fresh data folder (unless
/// --data-dir is given) at the stored level index <c>--level</c>, seeded <c>--seed</c> + run number; one JSON
/// line per run and a summary line with --report json. With --replay the runs follow one another in one
/// start of the app (one data folder, seeded <c>--seed</c>), each after the replay button, so what lives for
/// a run of the app (the interstitial pacing, the rate prompt's count) can be seen over many game overs.
/// </summary>
internal sealed class AutoplayHost(Options options, TextWriter stdout, ShutdownSignals signals)
{
    public static int Run(Options options, TextWriter stdout, ShutdownSignals signals) => new AutoplayHost(options, stdout, signals).Run();

    private int Run()
    {
        bool logged = Log.toStandardError;
        Log.toStandardError = false;
        var causes = new SortedDictionary<string, int>(StringComparer.Ordinal);
        try
        {
            if (options.replay) PlayChained(causes);
            else
                for (int run = 0; run < options.runs && !signals.requested; run++)
                    Record(PlayOne(run), RunSeed(run), causes);
        }
        finally
        {
            Log.toStandardError = logged;
        }
        // What was played, not what was asked: a chain cut short by a stuck level or a signal says so.
        if (options.report == "json")
            new JsonReport()
                .Add("runs", played)
                .Add("completed", completed)
                .Add("completionRate", played == 0 ? 0 : (double)completed / played, 3, MidpointRounding.AwayFromZero)
                .Add("causes", causes)
                .WriteTo(stdout);
        return 0;
    }

    private RunResult PlayOne(int run)
    {
        string? fresh = options.dataDir == null ? FreshFolder() : null;
        try
        {
            // Each run is a new start of the app.
            using var app = GameApp.Start(options with { seed = RunSeed(run), dataDir = options.dataDir ?? fresh });
            signals.Serve(app.engine);
            // A signal that came while the app started is not lost with the quit flag the start clears.
            if (signals.requested) Application.Quit();
            return AutoplayRun.Play(app.engine, new Autopilot(app.engine, SkillOf(), RunSeed(run)));
        }
        finally
        {
            if (fresh != null) TryDelete(fresh);
        }
    }

    private int played;
    private int completed;

    /// <summary>Stopped from outside: the signal's handler raises the app's quit flag a moment before its own.</summary>
    private bool stopped => signals.requested || Application.isQuitRequested;

    /// <summary>
    /// Counts and reports a run that was played. One stopped before it began (a signal between two runs: the
    /// game never left the menu or the last game over) played nothing and is no run at all.
    /// </summary>
    private void Record(RunResult result, int seed, SortedDictionary<string, int> causes)
    {
        if (result.simSeconds <= 0 && stopped) return;
        played++;
        if (result.completed) completed++;
        Count(causes, result);
        if (options.report == "json") WriteRun(seed, result);
    }

    /// <summary>A folder of the run's own; null when none can be made (a full disk), and the start then makes do.</summary>
    private static string? FreshFolder()
    {
        try { return Directory.CreateTempSubdirectory("tetherglide-run-").FullName; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    private void PlayChained(SortedDictionary<string, int> causes)
    {
        // One start of the app for the whole chain.
        using (var app = GameApp.Start(options))
        {
            var engine = app.engine;
            signals.Serve(engine);
            if (signals.requested) Application.Quit();
            var pilot = new Autopilot(engine, SkillOf(), options.seed);
            for (int run = 0; run < options.runs && !signals.requested; run++)
            {
                // Each run of the chain plays the level it was asked for, as a player who picks it again would.
                if (options.level is int level) Settings.SetInt(LevelController.LEVEL_KEY, level);
                var result = AutoplayRun.Play(engine, pilot);
                Record(result, options.seed, causes);
                if (result.timedOut) break;
            }
        }
    }

    /// <summary>--skill, expert when not given (the measure of what the game allows).</summary>
    private Skill SkillOf() => Skill.Named(options.skill ?? Skill.Expert.name)!.Value;

    /// <summary>Counts what ended a failed run; a run stopped from outside was ended by nothing in the game.</summary>
    private void Count(SortedDictionary<string, int> causes, RunResult result)
    {
        if (result.cause != null && !stopped) causes[result.cause] = causes.GetValueOrDefault(result.cause) + 1;
    }

    /// <summary>Seeds wrap on purpose: --seed 2147483647 --runs 2 plays seeds 2147483647 and -2147483648.</summary>
    private int RunSeed(int run) => unchecked(options.seed + run);

    private void WriteRun(int seed, RunResult r)
    {
        string result = r.completed ? "completed" : r.timedOut ? "timeout" : stopped ? "stopped" : "failed";
        var line = new JsonReport().Add("seed", seed).Add("level", r.level).Add("result", result);
        // A stopped run was ended from outside: nothing in the game ended it.
        if (r.cause != null && result != "stopped") line.Add("cause", r.cause);
        line.Add("score", r.score).Add("coins", r.coins).Add("targets", r.targets).Add("simSeconds", r.simSeconds, 3).WriteTo(stdout);
    }

    private static void TryDelete(string folder)
    {
        try { Directory.Delete(folder, true); }
        catch (IOException e) { Log.Warn($"Run folder '{folder}' could not be removed: {e.Message}"); }
        catch (UnauthorizedAccessException e) { Log.Warn($"Run folder '{folder}' could not be removed: {e.Message}"); }
    }
}
