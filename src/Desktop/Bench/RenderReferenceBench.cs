using System.Numerics;
using Raylib_cs;
using TetherGlide.App;
using TetherGlide.App.Bench;
using TetherGlide.Desktop.Rendering;
using TetherGlide.Engine;

namespace TetherGlide.Desktop.Bench;

/// <summary>
/// --bench render-reference: the bare Raylib loop that --bench render is compared with, in the same window
/// and with the same warm-up and timing: <see cref="BoxCount"/> boxes of 8 × 40–60 × 5 drawn with
/// <c>DrawCube</c> and <see cref="SphereCount"/> spheres with <c>DrawSphere</c> in one perspective camera
/// that moves down the street, plus one <c>DrawText</c> line. Run it beside the game at the same size:
/// the ratio of the two medians is the game's cost over the bare drawing. "startupMs" is the time from
/// process start to its first drawn frame, as the window's <c>--report json</c> gives it for the game; with
/// <c>--frames 1</c> it draws that one frame and exits (no warm-up), so the whole process can be timed
/// beside <c>--frames 1</c> of the game. With <c>--msaa</c> the window is 4× multisampled ("samples" says what the
/// driver gave), the game's picture quality bought the usual way.
/// </summary>
internal static unsafe class RenderReferenceBench
{
    public const int BoxCount = 300;
    public const int SphereCount = 20;
    private const int MinimumWarmUpFrames = 120;
    /// <summary>The game's camera runs along the street at about this speed, in units per second.</summary>
    private const float CameraSpeed = 12f;

    public static int Run(Options options, TextWriter stdout)
    {
        if (!DesktopWindow.TryOpen(options.width, options.height, "Tether Glide: render reference", false, out var error, multisample: options.msaa))
        {
            Console.Error.WriteLine(error);
            return 3;
        }
        try
        {
            var (boxes, boxColors, spheres) = Street(options.seed);
            var warmUp = new WarmUp(MinimumWarmUpFrames);
            var times = new FrameTimes(options.frames ?? RenderBench.DefaultFrames);
            double startupMs = 0;
            bool cold = options.frames == 1;
            Raylib.SetTargetFPS(0);
            for (int frame = 0; !times.full && !Raylib.WindowShouldClose(); frame++)
            {
                Draw(frame, boxes, boxColors, spheres);
                if (frame == 0) startupMs = StartupClock.ElapsedMs();
                if (cold) break;
                if (warmUp.done) times.Lap();
                else if (warmUp.FrameEnded()) times.Start();
            }
            var report = JsonReport.Bench("render-reference")
                .Add("width", Raylib.GetRenderWidth()).Add("height", Raylib.GetRenderHeight()).Add("samples", Samples());
            times.AddTo(report);
            report.Add("startupMs", startupMs, 1);
            warmUp.AddTo(report);
            report.WriteTo(stdout);
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>The window's samples per pixel as the driver made it (a driver may refuse the 4× asked for).</summary>
    private static int Samples()
    {
        var getIntegerv = (delegate* unmanaged<int, int*, void>)GlFlush.Export("glGetIntegerv");
        if (getIntegerv == null) return 0;
        int samples = 0;
        getIntegerv(GlSamples, &samples);
        return Math.Max(1, samples);
    }

    private const int GlSamples = 0x80A9;

    private static void Draw(int frame, Vector4[] boxes, Raylib_cs.Color[] boxColors, Vector4[] spheres)
    {
        float z = frame / 60f * CameraSpeed;
        var camera = new Camera3D(new Vector3(0, 18, z - 20), new Vector3(0, 8, z + 30), Vector3.UnitY, 60, CameraProjection.Perspective);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(150, 190, 230, 255));
        Raylib.BeginMode3D(camera);
        for (int i = 0; i < boxes.Length; i++)
        {
            var b = boxes[i];
            Raylib.DrawCube(new Vector3(b.X, b.W * 0.5f, b.Z), 8, b.W, 5, boxColors[i]);
        }
        for (int i = 0; i < spheres.Length; i++)
        {
            var s = spheres[i];
            Raylib.DrawSphere(new Vector3(s.X, s.Y, s.Z), s.W, new Raylib_cs.Color(240, 200, 60, 255));
        }
        Raylib.EndMode3D();
        Raylib.DrawText("render reference", 20, 20, 40, Raylib_cs.Color.White);
        Raylib.EndDrawing();
    }

    /// <summary>Two rows of boxes along z (x, -, z, height) and spheres hung over the middle (x, y, z, radius).</summary>
    private static (Vector4[] boxes, Raylib_cs.Color[] colors, Vector4[] spheres) Street(int seed)
    {
        var random = new Random(seed);
        var boxes = new Vector4[BoxCount];
        var colors = new Raylib_cs.Color[BoxCount];
        for (int i = 0; i < BoxCount; i++)
        {
            float side = i % 2 == 0 ? -9 : 9;
            boxes[i] = new Vector4(side, 0, i / 2 * 6f, 40 + (float)random.NextDouble() * 20);
            byte shade = (byte)random.Next(90, 200);
            colors[i] = new Raylib_cs.Color(shade, (byte)(shade + 20), (byte)(shade + 40), (byte)255);
        }
        var spheres = new Vector4[SphereCount];
        for (int i = 0; i < SphereCount; i++)
            spheres[i] = new Vector4((float)random.NextDouble() * 8 - 4, 10 + (float)random.NextDouble() * 20, 10 + i * 15f, 1.5f);
        return (boxes, colors, spheres);
    }
}
