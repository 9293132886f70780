using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using TetherGlide.Engine;
using TetherGlide.Game.Autopilot;
using TetherGlide.Game.Core;
using TetherGlide.Game.Gameplay;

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

/// <summary>
/// --bench autoplay: the autopilot plays with replays in one engine for <see cref="SimulatedMinutes"/> of game
/// time. Reports simulated frames per second, the managed bytes allocated per frame in steady play (frames of a
/// run in progress, away from the scene loads), and the objects in the pools after warm-up and at the end.
/// </summary>
internal static class AutoplayBench
{
    public const double SimulatedMinutes = 30;
    public const double WarmUpMinutes = 2;
    /// <summary>Frames after a scene load that still count as its start-up rather than steady play.</summary>
    private const int SettleFrames = 120;
    /// <summary>The level index each replay starts from, so every run is a real level rather than an ever longer one.</summary>
    private const int BenchLevels = 8;

    public static int Run(Options options, TextWriter stdout)
    {
        bool logged = Log.toStandardError;
        Log.toStandardError = false;
        string? fresh = options.dataDir == null ? Directory.CreateTempSubdirectory("tetherglide-bench-").FullName : null;
        try
        {
            GlobalData.Reset();
            var engine = AppSetup.Start(options with { dataDir = options.dataDir ?? fresh });
            var pilot = new Autopilot(engine);
            int totalFrames = (int)(SimulatedMinutes * 60 * 60);
            int warmUpFrames = (int)(WarmUpMinutes * 60 * 60);
            long steadyBytes = 0, steadyFrames = 0;
            int poolsAfterWarmUp = 0, poolsAtEnd = 0, loads = Scenes.loadCount, sinceLoad = 0, runs = 0;
            bool wasOver = false;
            var clock = Stopwatch.StartNew();
            for (int frame = 0; frame < totalFrames; frame++)
            {
                bool steady = frame >= warmUpFrames && sinceLoad > SettleFrames && GlobalData.isInGamePlay;
                long before = steady ? GC.GetAllocatedBytesForCurrentThread() : 0;
                pilot.Tick();
                engine.Frame(HeadlessHost.FrameSeconds);
                // A frame that ends the run builds the game-over page: that is a page switch, not play.
                if (steady && Scenes.loadCount == loads && GlobalData.isInGamePlay)
                {
                    steadyBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                    steadyFrames++;
                }
                if (Scenes.loadCount != loads)
                {
                    loads = Scenes.loadCount;
                    sinceLoad = 0;
                    Settings.SetInt(LevelController.LEVEL_KEY, runs % BenchLevels);
                }
                else sinceLoad++;
                if (GlobalData.isGameOver && !wasOver) runs++;
                wasOver = GlobalData.isGameOver;
                int pooled = PooledObjects();
                if (frame < warmUpFrames) poolsAfterWarmUp = Math.Max(poolsAfterWarmUp, pooled);
                else poolsAtEnd = Math.Max(poolsAtEnd, pooled);
            }
            clock.Stop();
            double fps = totalFrames / clock.Elapsed.TotalSeconds;
            stdout.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "{{\"benchmark\":\"autoplay\",\"framesPerSecond\":{0:0},\"msPerFrame\":{1:0.####},\"bytesPerFrame\":{2:0.##},\"poolObjectsAfterWarmup\":{3},\"poolObjectsAtEnd\":{4},\"simulatedMinutes\":{5},\"runs\":{6},\"steadyFrames\":{7}}}",
                fps, 1000.0 / fps, steadyFrames == 0 ? 0 : (double)steadyBytes / steadyFrames, poolsAfterWarmUp, poolsAtEnd,
                SimulatedMinutes, runs, steadyFrames));
            return 0;
        }
        finally
        {
            AppSetup.Shutdown();
            Log.toStandardError = logged;
            if (fresh != null) try { Directory.Delete(fresh, true); } catch (IOException) { }
        }
    }

    /// <summary>Copies held by every pool of the live scene: the most any one scene needed.</summary>
    private static int PooledObjects()
    {
        int total = 0;
        var roots = Engine.Engine.Current!.Roots;
        for (int i = 0; i < roots.Count; i++) total += Count(roots[i].transform);
        return total;
    }

    private static int Count(Transform t)
    {
        int total = 0;
        var pool = t.gameObject.GetComponent<ObjectPool>();
        if (pool != null) total += pool.count;
        for (int i = 0; i < t.childCount; i++) total += Count(t.GetChild(i));
        return total;
    }
}
