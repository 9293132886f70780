using System.Diagnostics;
using Raylib_cs;
using TetherGlide.App;
using TetherGlide.App.Bench;
using TetherGlide.Desktop.Rendering;
using TetherGlide.Engine;
using TetherGlide.Game.Autopilot;
using TetherGlide.Game.Core;
using TetherGlide.Game.Screens;

namespace TetherGlide.Desktop;

/// <summary>
/// The windowed host: a resizable portrait window at 60 frames per second (the engine's target), F11 for
/// fullscreen, mouse, touch and keys into <see cref="Input"/>, the engine's frames drawn by
/// <see cref="FrameRenderer"/> and its sounds played by <see cref="AudioOutput"/>. Runs until the window closes, or for the frames or seconds asked for.
/// </summary>
public static class DesktopHost
{
    /// <summary>0 when the run ended normally; non-zero when there was no display or something failed.</summary>
    public static int Run(Options options, ShutdownSignals signals)
    {
        var start = new BesideTheWindow(options);
        if (!DesktopWindow.TryOpen(options.width, options.height, GameVersion.Named, false, out var error, start.Begin))
        {
            Console.Error.WriteLine(error);
            start.Abandon();
            return Program.ExitNoDisplay;
        }
        FrameRenderer? renderer = null;
        var audio = new AudioOutput();
        try
        {
            double windowMs = StartupClock.ElapsedMs();
            // Screenshots of a scenario show the full resolution unless a scale is asked for: the same pixels every time.
            renderer = new FrameRenderer(start.Fonts(), options.renderScale ?? (options.scenario != null ? 1f : null));
            double rendererMs = StartupClock.ElapsedMs();
            // While the scene is still being built, the window's thread does what the first frame would.
            var engine = start.App(renderer.PrepareStep).engine;
            engine.MakeCurrent();
            signals.Serve(engine);
            audio.Start();
            // What the scene shows goes to the GPU before the first frame, so that frame does not stop for uploads.
            renderer.SceneLoaded(engine);
            Log.Info($"Start-up: window open at {windowMs:0} ms, shaders at {rendererMs:0} ms, scene and audio at {StartupClock.ElapsedMs():0} ms"
                + $" (the fonts and the scene made beside the window, ready at {start.readyMs:0} ms).");
            return new Loop(options, signals, engine, renderer, audio).Run();
        }
        catch (DataFolderInUseException e)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            ShowInUse(e, options.screenshot, signals);
            return Program.ExitDataFolderInUse;
        }
        catch (Exception e)
        {
            Log.Error($"The desktop host stopped: {e}");
            return 1;
        }
        finally
        {
            start.Settle();
            audio.Shutdown();
            start.ShutDownApp();
            if (renderer != null) renderer.Dispose();
            else start.DisposeFonts();
            FontMetrics.UseApproximation();
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// What the first frame needs that needs no window is made on workers while the window opens, which alone
    /// takes about as long: the fonts baked on one, the data folder, the services and the scene (in the order
    /// of any start) on the other, which waits for the fonts only to build the scene. The window's thread
    /// takes the results over before the first frame: every behaviour is created by then, and started in
    /// that frame, as in any start.
    /// </summary>
    private sealed class BesideTheWindow(Options options)
    {
        private Task<FontSet>? baking;
        private Task<GameApp>? starting;
        /// <summary>When the scene was built, in ms from the process start.</summary>
        public double readyMs { get; private set; }

        public void Begin()
        {
            baking = Task.Run(FontSet.Bake);
            starting = Task.Factory.StartNew(() =>
            {
                var app = GameApp.Start(options, new HostParts
                {
                    screenCapture = new WindowCapture(),
                    // Layout and drawing must agree on text widths: the real measure is in before any text exists.
                    beforeScene = () => FontMetrics.Measure = Fonts().Measure,
                });
                readyMs = StartupClock.ElapsedMs();
                return app;
            }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        }

        public FontSet Fonts() => baking!.GetAwaiter().GetResult();

        /// <summary>The started app, taking <paramref name="idleStep"/> while it is not ready yet, until that has nothing left to do; throws what the start threw (a data folder in use, say).</summary>
        public GameApp App(Func<bool> idleStep)
        {
            while (!starting!.IsCompleted && idleStep()) { }
            return starting.GetAwaiter().GetResult();
        }

        /// <summary>Ends the app the worker started, if it started; a start that threw has given up what it took.</summary>
        public void ShutDownApp()
        {
            if (starting is { IsCompletedSuccessfully: true }) starting.Result.Dispose();
        }

        /// <summary>Waits for the workers to finish, whatever they ended with: nothing is shut down under a start still running.</summary>
        public void Settle()
        {
            if (baking != null) ((IAsyncResult)baking).AsyncWaitHandle.WaitOne();
            if (starting != null) ((IAsyncResult)starting).AsyncWaitHandle.WaitOne();
        }

        /// <summary>The fonts, when no renderer took them over.</summary>
        public void DisposeFonts()
        {
            if (baking is { IsCompletedSuccessfully: true }) baking.Result.Dispose();
        }

        /// <summary>The window did not open after all: undo what the worker started.</summary>
        public void Abandon()
        {
            if (baking == null) return;
            Settle();
            ShutDownApp();
            DisposeFonts();
            FontMetrics.UseApproximation();
        }
    }

    /// <summary>
    /// The second game's short word in its own window, drawn with the window's built-in font (the game's
    /// assets are not loaded): it closes by itself after <see cref="InUseSeconds"/>, or at once when closed.
    /// With --screenshot it writes its first frame there and closes.
    /// </summary>
    private static void ShowInUse(DataFolderInUseException e, string? screenshot, ShutdownSignals signals)
    {
        const int margin = 24, size = 20;
        string[] lines = ["Tether Glide is already running", "on this data folder.", "", "Close the other game first.", "", e.folder];
        var shown = Stopwatch.StartNew();
        Raylib.SetTargetFPS(30);
        while (!Raylib.WindowShouldClose() && !signals.requested && shown.Elapsed.TotalSeconds < InUseSeconds)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(30, 34, 48, 255));
            // Centred in the window; the folder's name, often long, in smaller type and from the margin when it must.
            int top = (Raylib.GetScreenHeight() - lines.Length * (size + 8)) / 2;
            for (int i = 0; i < lines.Length; i++)
            {
                int type = i == lines.Length - 1 ? size * 3 / 4 : size;
                int left = Math.Max(margin, (Raylib.GetScreenWidth() - Raylib.MeasureText(lines[i], type)) / 2);
                Raylib.DrawText(lines[i], left, top + i * (size + 8), type, Raylib_cs.Color.RayWhite);
            }
            bool shot = screenshot != null && Screenshot.Write(screenshot);
            Raylib.EndDrawing();
            if (shot) break;
        }
    }

    private const double InUseSeconds = 6;

    private sealed class Loop
    {
        private readonly Options options;
        private readonly ShutdownSignals signals;
        private readonly Runtime engine;
        private readonly FrameRenderer renderer;
        private readonly AudioOutput audio;
        private readonly RenderBench? bench;
        private readonly int? frameLimit;
        private GameView view;
        /// <summary>The attract mode's player; it plays on a fixed 1/60 s clock so a seed replays exactly as headless.</summary>
        private readonly Autopilot? pilot;
        /// <summary>The scene load whose meshes and textures are on the GPU.</summary>
        private int preparedLoad = -1;
        private readonly LoadGarbage garbage = new();
        private readonly DesktopInput input = new();

        public Loop(Options options, ShutdownSignals signals, Runtime engine, FrameRenderer renderer, AudioOutput audio)
        {
            this.options = options;
            this.signals = signals;
            this.engine = engine;
            this.renderer = renderer;
            this.audio = audio;
            if (options.bench == "render") bench = new RenderBench(options.frames, options.reloads);
            // The render bench measures real play, so it always plays under the (expert) autopilot; the attract
            // mode plays like a person, so it looks like one.
            if (bench != null) pilot = new Autopilot(engine);
            else if (options.autoplay) pilot = new Autopilot(engine, Skill.Named(options.skill ?? Skill.Steady.name)!.Value, options.seed);
            if (bench == null) frameLimit = options.frames;
            if (frameLimit is < 1)
            {
                Log.Warn($"A run of {frameLimit} frames makes no sense; running 1 frame.");
                frameLimit = 1;
            }
            engine.Render = () => renderer.Draw(engine, view, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        }

        public int Run()
        {
            int frames = 0, appliedRate = int.MinValue, exitCode = 0;
            double startupMs = 0;
            long startedAt = Stopwatch.GetTimestamp();
            while (true)
            {
                // A close request still gets one last frame when a screenshot of it was asked for.
                // The game asks to quit through Application.Quit (the exit question's YES).
                bool closing = Raylib.WindowShouldClose() || Application.isQuitRequested || signals.requested;
                if (closing && options.screenshot == null) break;
                if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
                int rate = bench != null ? 0 : Math.Max(0, GameTime.targetFrameRate);
                if (rate != appliedRate) Raylib.SetTargetFPS(appliedRate = rate);

                bench?.FrameStarting();
                long frameStartedAt = Stopwatch.GetTimestamp();
                view = GameView.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                Screen.width = view.width;
                Screen.height = view.height;
                input.Sample(view, pointer: pilot == null && options.scenario == null);
                Application.SetFocused(Raylib.IsWindowFocused());

                Raylib.BeginDrawing();
                pilot?.Tick();
                // The pilot and the screenshot scenarios play on the virtual clock: the same frames at any speed.
                engine.Frame(frames == 0 || pilot != null || options.scenario != null ? 1f / 60f : Raylib.GetFrameTime());
                if (Scenes.loadCount != preparedLoad)
                {
                    preparedLoad = Scenes.loadCount;
                    renderer.SceneLoaded(engine);
                }
                audio.Update();
                frames++;
                bool last = closing || frames >= frameLimit || bench?.done == true
                    || (options.seconds is double seconds && GameTime.realtimeAsDouble >= seconds);
                if (last && options.screenshot != null && !Screenshot.Write(options.screenshot)) exitCode = 1;
                // The frame's own work: EndDrawing also waits out the rest of the frame at a capped frame rate.
                double workMs = Stopwatch.GetElapsedTime(frameStartedAt).TotalMilliseconds;
                Raylib.EndDrawing();
                // The first frame is on screen now: what the renderer does after a shown frame comes after it.
                if (frames == 1) startupMs = StartupClock.ElapsedMs();
                renderer.FrameShown();
                garbage.FrameShown(Scenes.loadCount, workMs);
                if (frames == 1) Log.Info($"Start-up: first frame drawn at {startupMs:0} ms.");
                bench?.FrameEnded(renderer.drawCalls);
                if (last) break;
            }
            bench?.Report(Console.Out, view.width, view.height, renderer.renderScale);
            if (bench == null && options.report == "json")
                new JsonReport()
                    .Add("frames", frames)
                    .Add("simSeconds", GameTime.realtimeAsDouble, 6)
                    .Add("wallSeconds", Stopwatch.GetElapsedTime(startedAt).TotalSeconds, 6)
                    .Add("startupMs", startupMs, 1)
                    .WriteTo(Console.Out);
            return exitCode;
        }
    }
}
