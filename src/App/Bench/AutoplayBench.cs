using TetherGlide.Engine;
using TetherGlide.Game.Autopilot;
using TetherGlide.Game.Core;
using TetherGlide.Game.Gameplay;
using TetherGlide.Game.Screens;

namespace TetherGlide.App.Bench;

/// <summary>
/// --bench autoplay: the autopilot plays with replays in one engine; after a warm-up of at least
/// <see cref="WarmUpMinutes"/> of game time that lasts until the runtime has optimised the hot code
/// (<see cref="WarmUp"/>), it times <see cref="SimulatedMinutes"/> of game time frame by frame. Reports
/// "framesPerSecond" (the timed frames over their summed time: every timed frame, loads and menus included),
/// "msPerFrame" (the median timed frame), "bytesPerFrame" (the managed bytes allocated per frame of steady
/// play), and the objects in the pools after warm-up and at the end. Steady play is every frame after the
/// warm-up that a run is in progress at its start and end, except the one frame of each run that swaps the
/// menu page for the HUD page (building a page is a load, like the scene's), the frames that write the
/// settings file (its save waits for real time, which passes fast here), the frames in which the log file
/// rolls over and opens its next file, and the frames that a background collection paused
/// (<see cref="AllocationMeter"/>: their count is not a measurement); scene loads and the game-over page lie
/// outside runs. "pageSwitchFrames", "saveFrames", "logRollFrames" and "gcPauseFrames" say how many frames
/// those exclusions took.
/// </summary>
internal static class AutoplayBench
{
    public const double SimulatedMinutes = 30;
    public const double WarmUpMinutes = 2;
    /// <summary>The level index each replay starts from, so every run is a real level rather than an ever longer one.</summary>
    private const int BenchLevels = 8;

    public static int Run(Options options, TextWriter stdout)
    {
        bool logged = Log.toStandardError;
        Log.toStandardError = false;
        string? fresh = options.dataDir == null ? Directory.CreateTempSubdirectory("tetherglide-bench-").FullName : null;
        try
        {
            using var app = GameApp.Start(options with { dataDir = options.dataDir ?? fresh });
            var engine = app.engine;
            var pilot = new Autopilot(engine);
            int measuredFrames = (int)(SimulatedMinutes * 60 * 60);
            var warmUp = new WarmUp((int)(WarmUpMinutes * 60 * 60));
            var times = new FrameTimes(measuredFrames);
            long steadyBytes = 0, steadyFrames = 0, pageSwitchFrames = 0, saveFrames = 0, logRollFrames = 0, gcPauseFrames = 0;
            int poolsAfterWarmUp = 0, poolsAtEnd = 0, loads = Scenes.loadCount, runs = 0;
            bool wasOver = false;
            var pools = new List<ObjectPool>();
            FindPools(pools);
            bool warm = false;
            while (!times.full)
            {
                bool playing = warm && GlobalData.isInGamePlay;
                var page = UI.Instance?.currentActivePage;
                bool unsaved = Settings.hasUnsavedChanges;
                int logOpens = Log.fileOpens;
                var meter = AllocationMeter.Start();
                // Only the player and the frame are timed; the bookkeeping around them is not play.
                if (warm) times.Start();
                pilot.Tick();
                engine.Frame(HeadlessHost.FrameSeconds);
                if (warm) times.Lap();
                // A frame that ends the run builds the game-over page: that is a page switch, not play.
                if (playing && Scenes.loadCount == loads && GlobalData.isInGamePlay)
                {
                    if (UI.Instance?.currentActivePage != page) pageSwitchFrames++;
                    // The settings file is written after changes have waited a while of real time: a save, not play.
                    else if (unsaved && !Settings.hasUnsavedChanges) saveFrames++;
                    // The log file rolled over and opened its next file (every thousand runs or so): file work too.
                    else if (Log.fileOpens != logOpens) logRollFrames++;
                    // A background collection's pause inflates the thread's count (AllocationMeter): not measured.
                    else if (!meter.TryRead(out long allocated)) gcPauseFrames++;
                    else
                    {
                        steadyBytes += allocated;
                        steadyFrames++;
                    }
                }
                if (Scenes.loadCount != loads)
                {
                    loads = Scenes.loadCount;
                    FindPools(pools);
                    Settings.SetInt(LevelController.LEVEL_KEY, runs % BenchLevels);
                }
                if (GlobalData.isGameOver && !wasOver) runs++;
                wasOver = GlobalData.isGameOver;
                int pooled = PooledObjects(pools);
                if (!warm) poolsAfterWarmUp = Math.Max(poolsAfterWarmUp, pooled);
                else poolsAtEnd = Math.Max(poolsAtEnd, pooled);
                if (!warm) warm = warmUp.FrameEnded();
            }
            var report = JsonReport.Bench("autoplay")
                .Add("framesPerSecond", times.count * 1000 / times.totalMs, 0)
                .Add("msPerFrame", times.Percentile(0.5), 4)
                .Add("bytesPerFrame", steadyFrames == 0 ? 0 : (double)steadyBytes / steadyFrames, 2)
                .Add("poolObjectsAfterWarmup", poolsAfterWarmUp)
                .Add("poolObjectsAtEnd", poolsAtEnd)
                .Add("simulatedMinutes", SimulatedMinutes)
                .Add("runs", runs)
                .Add("steadyFrames", steadyFrames)
                .Add("pageSwitchFrames", pageSwitchFrames)
                .Add("saveFrames", saveFrames)
                .Add("logRollFrames", logRollFrames)
                .Add("gcPauseFrames", gcPauseFrames);
            warmUp.AddTo(report);
            report.WriteTo(stdout);
            return 0;
        }
        finally
        {
            Log.toStandardError = logged;
            if (fresh != null) try { Directory.Delete(fresh, true); } catch (IOException) { }
        }
    }

    /// <summary>The pools of the live scene, found once per load: walking the whole scene every frame would cost more than the frame.</summary>
    private static void FindPools(List<ObjectPool> pools)
    {
        pools.Clear();
        var roots = Runtime.Current!.Roots;
        for (int i = 0; i < roots.Count; i++) FindPools(roots[i].transform, pools);
    }

    private static void FindPools(Transform t, List<ObjectPool> pools)
    {
        var pool = t.gameObject.GetComponent<ObjectPool>();
        if (pool != null) pools.Add(pool);
        for (int i = 0; i < t.childCount; i++) FindPools(t.GetChild(i), pools);
    }

    /// <summary>Copies held by every pool of the live scene: the most any one scene needed.</summary>
    private static int PooledObjects(List<ObjectPool> pools)
    {
        int total = 0;
        for (int i = 0; i < pools.Count; i++) total += pools[i].count;
        return total;
    }
}
