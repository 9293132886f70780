using System.Numerics;
using TetherGlide.Engine;

namespace TetherGlide.App.Bench;

/// <summary>
/// --bench engine: the bare engine under the game's expected load, headless. A synthetic scene of
/// <see cref="BehaviourCount"/> behaviours that each do a little work per frame, <see cref="ColliderCount"/>
/// static boxes along z and one falling body; after a <see cref="WarmUp"/> it times <c>--frames</c> frames one
/// by one and counts the managed bytes they allocate. "msPerFrame" is the median frame, "framesPerSecond" the
/// measured frames over their summed time. Goal: at most 0.5 ms and 0 bytes per frame.
/// </summary>
internal sealed class EngineBench
{
    public const int BehaviourCount = 2000;
    public const int ColliderCount = 300;
    public const int MinimumWarmUpFrames = 300;
    public const int DefaultFrames = 20000;

    /// <summary>Bobs its object up and down: a transform read and write per frame.</summary>
    private sealed class Bob : Behaviour
    {
        public float phase;
        protected override void Update()
        {
            phase += GameTime.deltaTime;
            var p = transform.localPosition;
            p.Y = MathF.Sin(phase);
            transform.localPosition = p;
        }
    }

    public int Run(Options options, TextWriter stdout)
    {
        int frames = options.frames ?? DefaultFrames;
        bool logged = Log.toStandardError;
        Log.toStandardError = false;
        try
        {
            var engine = Runtime.FreshStart();
            Rand.Seed(options.seed);
            Build();
            var warmUp = new WarmUp(MinimumWarmUpFrames);
            do engine.Frame(HeadlessHost.FrameSeconds);
            while (!warmUp.FrameEnded());

            var times = new FrameTimes(frames);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            times.Start();
            for (int i = 0; i < frames; i++)
            {
                engine.Frame(HeadlessHost.FrameSeconds);
                times.Lap();
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

            var report = JsonReport.Bench("engine")
                .Add("frames", frames)
                .Add("msPerFrame", times.Percentile(0.5), 4)
                .Add("framesPerSecond", frames * 1000 / times.totalMs, 1)
                .Add("bytesPerFrame", (double)bytes / frames, 2);
            warmUp.AddTo(report);
            report.WriteTo(stdout);
            return 0;
        }
        finally
        {
            Log.toStandardError = logged;
        }
    }

    /// <summary>The bench's one dynamic body; tests read where it went.</summary>
    internal Rigidbody? faller { get; private set; }

    private void Build()
    {
        var world = new SceneObject("BenchWorld");
        for (int i = 0; i < BehaviourCount; i++)
        {
            var obj = new SceneObject($"Bob{i}", world);
            obj.transform.localPosition = new Vector3(i % 40, 0, i / 40);
            obj.AddComponent<Bob>().phase = Rand.Range(0f, 6.28f);
        }
        // A street of platforms along z that the body lands on and slides along.
        var street = new SceneObject("Street");
        for (int i = 0; i < ColliderCount; i++)
        {
            var platform = new SceneObject($"Platform{i}", street);
            platform.transform.localPosition = new Vector3(0, -1, i * 4f);
            platform.AddComponent<BoxCollider>().size = new Vector3(4, 1, 4);
        }
        var body = new SceneObject("Faller");
        body.transform.position = new Vector3(0, 10, 0);
        body.AddComponent<SphereCollider>();
        faller = body.AddComponent<Rigidbody>();
        faller.velocity = new Vector3(0, 0, 6);
    }
}
