using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using TetherGlide.Engine;

namespace TetherGlide.Desktop;

/// <summary>
/// --bench engine: the bare engine under the game's expected load, headless. A synthetic scene of
/// <see cref="BehaviourCount"/> behaviours that each do a little work per frame, <see cref="ColliderCount"/>
/// static boxes along z and one falling body; after a warm-up it times the frames and counts the managed
/// bytes they allocate. Goal: at most 0.5 ms and 0 bytes per frame.
/// </summary>
internal static class EngineBench
{
    public const int BehaviourCount = 2000;
    public const int ColliderCount = 300;
    public const int WarmUpFrames = 300;
    public const int DefaultFrames = 3000;

    /// <summary>Bobs its object up and down: a transform read and write per frame.</summary>
    private sealed class Bob : Behaviour
    {
        public float phase;
        protected internal override void Update()
        {
            phase += GameTime.deltaTime;
            var p = transform.localPosition;
            p.Y = MathF.Sin(phase);
            transform.localPosition = p;
        }
    }

    public static int Run(Options options, TextWriter stdout)
    {
        int frames = options.frames ?? DefaultFrames;
        bool logged = Log.toStandardError;
        Log.toStandardError = false;
        try
        {
            var engine = Runtime.FreshStart();
            Rand.Seed(options.seed);
            Build();
            for (int i = 0; i < WarmUpFrames; i++) engine.Frame(HeadlessHost.FrameSeconds);

            GC.Collect();
            GC.WaitForPendingFinalizers();
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < frames; i++) engine.Frame(HeadlessHost.FrameSeconds);
            var elapsed = Stopwatch.GetElapsedTime(start);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

            double ms = elapsed.TotalMilliseconds / frames;
            WriteReport(stdout, frames, ms, (double)bytes / frames);
            return 0;
        }
        finally
        {
            Log.toStandardError = logged;
        }
    }

    /// <summary>The bench's one dynamic body; tests read where it went.</summary>
    internal static Rigidbody? faller;

    private static void Build()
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

    private static void WriteReport(TextWriter stdout, int frames, double msPerFrame, double bytesPerFrame)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("benchmark", "engine");
            json.WriteNumber("frames", frames);
            json.WriteNumber("msPerFrame", Math.Round(msPerFrame, 4));
            json.WriteNumber("framesPerSecond", Math.Round(1000 / msPerFrame, 1));
            json.WriteNumber("bytesPerFrame", Math.Round(bytesPerFrame, 2));
            json.WriteEndObject();
        }
        stdout.WriteLine(System.Text.Encoding.UTF8.GetString(buffer.ToArray()));
    }
}
