using TetherGlide.Engine;
using TetherGlide.Game.Core;
using TetherGlide.Game.Screens;

namespace TetherGlide.App.Bench;

/// <summary>
/// --bench render: the window plays under the autopilot at full speed; after a <see cref="WarmUp"/> (the
/// first frames also upload meshes, textures and fonts) it times <c>--frames</c> frames, or with
/// <c>--reloads N</c> until N replays have reloaded the scene. Frame times and the median of the draw calls
/// cover every timed frame; each reload is also reported apart, as the longest of <see cref="ReloadFrames"/>
/// frames: the one that loads the new scene, the first one of that scene (every behaviour starts) and the one
/// after (its first frame of play), so a hitch moved to just after the load still counts. The warm-up runs
/// through the session's first replay; that reload, measured the same way, is "firstReloadMs".
/// "allocatedBytesPerFrame" covers only the frames of play (<see cref="PlayState"/>) less those that saved the
/// settings file or that a background collection paused (<see cref="AllocationMeter"/>), counted in "saveFrames"
/// and "gcPauseFrames" as in the autoplay bench; "allocatedBytesPerFrameAll" every timed frame, scene loads, page
/// switches and saves included.
/// </summary>
internal sealed class RenderBench
{
    /// <summary>With the autopilot on its 1/60 s clock this is 23 s of play after the warm-up.</summary>
    public const int DefaultFrames = 1380;
    /// <summary>Room for the frames of N reloads: a run of a minute each, where a run of the autopilot takes 10 to 25 s.</summary>
    public const int FramesPerReload = 3600;
    public const int ReloadFrames = 3;
    private const int MinimumWarmUpFrames = 120;

    private readonly WarmUp warmUp = new(MinimumWarmUpFrames);
    private readonly FrameTimes times;
    /// <summary>The timed reloads, each its longest frame: they must not miss a frame either.</summary>
    private readonly FrameTimes reloads;
    private readonly int reloadsWanted;
    private long allocatedAtStart, playBytes;
    private int playFrames, saveFrames, gcPauseFrames;
    private ReloadWindow timedReload, firstReload;
    private PlayState play;
    private bool unsaved;
    /// <summary>The session's first replay, in the warm-up: the one a player meets once per start of the game.</summary>
    private double firstReloadMs;
    private int loadsAtFrameStart;
    private long warmUpFrameEndedAt;
    private AllocationMeter meter;

    /// <param name="frames">--frames: the frames to time (or at most, with <paramref name="reloadsWanted"/>).</param>
    /// <param name="reloadsWanted">--reloads: time until this many reloads, or null for the frames alone.</param>
    public RenderBench(int? frames, int? reloadsWanted)
    {
        int capacity = frames ?? (reloadsWanted is int n ? n * FramesPerReload : DefaultFrames);
        times = new FrameTimes(capacity);
        reloads = new FrameTimes(capacity);
        this.reloadsWanted = reloadsWanted ?? 0;
    }

    public bool done => times.full || (reloadsWanted > 0 && reloads.count >= reloadsWanted);

    public void FrameStarting()
    {
        loadsAtFrameStart = Scenes.loadCount;
        if (!warmUp.done) return;
        play = PlayState.Now();
        unsaved = Settings.hasUnsavedChanges;
        meter = AllocationMeter.Start();
    }

    public void FrameEnded(int drawCalls)
    {
        bool loaded = Scenes.loadCount != loadsAtFrameStart;
        if (!warmUp.done)
        {
            if (firstReload.Frame(loaded && loadsAtFrameStart == 1, WarmUpLap(), out double first)) firstReloadMs = first;
            // Through one replay: the game over, the menu and the reload run code that play does not, which the
            // runtime would otherwise compile (some 650 methods) in the timed frames.
            if (!warmUp.FrameEnded(mayEnd: Scenes.loadCount > 1)) return;
            allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
            times.Start();
            return;
        }
        times.Lap(drawCalls);
        if (timedReload.Frame(loaded, times.last, out double reload)) reloads.Add(reload);
        if (!play.inRun || PlayState.Now() != play) return;
        // A debounced settings save opens a file: a save, not play.
        if (unsaved && !Settings.hasUnsavedChanges) saveFrames++;
        else if (!meter.TryRead(out long allocated)) gcPauseFrames++;
        else
        {
            playBytes += allocated;
            playFrames++;
        }
    }

    /// <summary>The warm-up frame's time, from the end of the one before.</summary>
    private double WarmUpLap()
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        double ms = warmUpFrameEndedAt == 0 ? 0 : System.Diagnostics.Stopwatch.GetElapsedTime(warmUpFrameEndedAt, now).TotalMilliseconds;
        warmUpFrameEndedAt = now;
        return ms;
    }

    /// <summary>One reload's frames: the longest of the <see cref="ReloadFrames"/> from the one that loaded.</summary>
    private struct ReloadWindow
    {
        private int framesLeft;
        private double longest;

        /// <summary>Takes a frame; true, with the reload's time, when a reload's frames are done (or a new load cut them short).</summary>
        public bool Frame(bool loaded, double ms, out double reloadMs)
        {
            reloadMs = longest;
            bool cut = loaded && framesLeft > 0;
            if (loaded)
            {
                framesLeft = ReloadFrames;
                longest = 0;
            }
            if (framesLeft == 0) return cut;
            longest = Math.Max(longest, ms);
            if (--framesLeft > 0) return cut;
            reloadMs = longest;
            return true;
        }
    }

    public void Report(TextWriter stdout, int width, int height, float renderScale)
    {
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart;
        var report = JsonReport.Bench("render").Add("width", width).Add("height", height).Add("renderScale", renderScale, 2);
        times.AddTo(report);
        report.Add("drawCalls", times.MedianDrawCalls())
            .Add("allocatedBytesPerFrame", playFrames == 0 ? 0 : (double)playBytes / playFrames, 2)
            .Add("playFrames", playFrames)
            .Add("saveFrames", saveFrames)
            .Add("gcPauseFrames", gcPauseFrames)
            .Add("allocatedBytesPerFrameAll", times.count == 0 ? 0 : (double)allocated / times.count, 1)
            .Add("reloads", reloads.count)
            .Add("reloadMedianMs", reloads.Percentile(0.5))
            .Add("reloadMaxMs", reloads.Percentile(1))
            .Add("firstReloadMs", firstReloadMs);
        warmUp.AddTo(report);
        report.WriteTo(stdout);
    }

    /// <summary>
    /// What tells a frame of play from a load: a run in progress, the same scene and the same page at the
    /// frame's start and end. Frames that load the scene or switch a page build objects; they are not play.
    /// </summary>
    private readonly record struct PlayState(bool inRun, int loads, SceneObject? page)
    {
        public static PlayState Now() => new(GlobalData.isInGamePlay, Scenes.loadCount, UI.Instance?.currentActivePage);

        // The generated equality goes through EqualityComparer<T>.Default of each field, each made at its first
        // use: 88 bytes in the first timed frame.
        public bool Equals(PlayState other) => inRun == other.inRun && loads == other.loads && page == other.page;

        public override int GetHashCode() => HashCode.Combine(inRun, loads, page);
    }
}
