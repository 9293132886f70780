using System.Numerics;
using TetherGlide.App;
using TetherGlide.Engine;
using TetherGlide.Game.Core;
using TetherGlide.Game.Gameplay;
using TetherGlide.Platform;

namespace TetherGlide.Game.Tests;

/// <summary>
/// The real scene in a headless frame loop: the app's start (<see cref="GameApp"/>) on a fresh temporary data folder,
/// a fixed seed, no promotion site unless one is given, frames of 1/60 s.
/// </summary>
internal sealed class GameplayHost : IDisposable
{
    public const float Frame = 1f / 60f;

    public readonly Runtime engine;
    public readonly string dataFolder;
    public readonly Services services;

    private readonly GameApp app;
    private bool ownsFolder;

    /// <param name="dataFolder">An existing data folder to start on (a later start of the app), kept afterwards; by default a fresh one.</param>
    /// <param name="beforeLoad">Runs with the settings open, just before the scene is built (what the device already holds).</param>
    /// <param name="faults">Services told to fail from the start, as <c>--fail</c> does.</param>
    /// <param name="options">Changes to the start's options (a promotion site, asking permissions).</param>
    /// <param name="screen">The window's capture the start is handed; none by default, as headless.</param>
    /// <param name="afterLoad">Runs once the scene is built, before its first frame (to change values authored in the scene).</param>
    /// <param name="withServices">Changes to the services the start made (a stand-in in place of one of them).</param>
    public GameplayHost(int seed = 7, int level = 0, Action? beforeLoad = null, string? dataFolder = null, string[]? faults = null,
        Func<Options, Options>? options = null, IScreenCapture? screen = null, Action? afterLoad = null, Func<Services, Services>? withServices = null)
    {
        ownsFolder = dataFolder == null;
        this.dataFolder = dataFolder ??= Directory.CreateTempSubdirectory("TetherGlide-").FullName;
        var asked = new Options
        {
            headless = true,
            seed = seed,
            level = level == 0 ? null : level,
            dataDir = dataFolder,
            fail = faults ?? [],
            promoServer = GameApp.PromoOff,
        };
        app = GameApp.Start(options?.Invoke(asked) ?? asked, new HostParts { screenCapture = screen, beforeScene = beforeLoad, services = withServices });
        engine = app.engine;
        services = app.services;
        afterLoad?.Invoke();
        // One frame, so every behaviour has started and the session stands in the menu.
        Step();
    }

    public static Controller Controllers => Controller.self!;
    public static PlayerController Player => Controllers.playerController;
    public static Transform Hero => Player.playerView.transform;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) engine.Frame(Frame);
    }

    /// <summary>Steps until the condition holds or <paramref name="seconds"/> of wall time have passed (for answers over the network).</summary>
    public bool StepUntilReal(Func<bool> condition, double seconds = 10)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            engine.Frame(Frame);
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Steps until the condition holds; false when it did not within the given frames.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            engine.Frame(Frame);
        }
        return condition();
    }

    public static void Tap()
    {
        Input.SetButton(0, true);
        Input.SetButton(0, false);
    }

    /// <summary>Puts the pointer where its projection at the steering depth has world x <paramref name="worldX"/>.</summary>
    public static void PointAt(float worldX)
    {
        var cam = Camera.main!;
        float depth = Player.mousePosZ, y = Screen.height * 0.5f;
        float left = cam.ScreenToWorldPoint(new Vector3(0f, y, depth)).X;
        float right = cam.ScreenToWorldPoint(new Vector3(Screen.width, y, depth)).X;
        Input.SetPointerPosition(new Vector2((worldX - left) / (right - left) * Screen.width, y));
    }

    /// <summary>Names of the events written so far to one analytics file of the data folder.</summary>
    public List<string> Events(string fileName = "analytics_events.jsonl")
    {
        var names = new List<string>();
        string path = Path.Combine(dataFolder, fileName);
        if (!File.Exists(path)) return names;
        foreach (var line in File.ReadAllLines(path))
        {
            using var doc = System.Text.Json.JsonDocument.Parse(line);
            names.Add(doc.RootElement.GetProperty("event").GetString()!);
        }
        return names;
    }

    /// <summary>The raw lines of one analytics file.</summary>
    public string[] EventLines(string fileName)
    {
        string path = Path.Combine(dataFolder, fileName);
        return File.Exists(path) ? File.ReadAllLines(path) : [];
    }

    /// <summary>Starts a run the way the play button does and steps one frame.</summary>
    public void Play()
    {
        GameManager.Instance!.DoPlay();
        Step();
    }

    /// <summary>Moves the swinging hero onto an item so the next physics step enters it.</summary>
    public void FlyInto(SceneObject item)
    {
        var p = item.transform.position;
        Hero.position = p;
        PointAt(p.X);
        Step();
    }

    /// <summary>Presses and releases the pointer over the centre of a UI element, as a player's tap.</summary>
    public void Tap(SceneObject element)
    {
        Input.SetPointerPosition(UiRect.Of(element).screenCenter);
        Input.SetButton(0, true);
        Step();
        Input.SetButton(0, false);
        Step();
    }

    public void PressBack()
    {
        Input.SetKey(Key.Escape, true);
        Step();
        Input.SetKey(Key.Escape, false);
        Step();
    }

    /// <summary>The next start of the app on this data folder: this one ends first, as a quit does, and the new one takes the folder over.</summary>
    public GameplayHost NextStart()
    {
        app.Dispose();
        var next = new GameplayHost(dataFolder: dataFolder) { ownsFolder = ownsFolder };
        ownsFolder = false;
        return next;
    }

    public void Dispose()
    {
        app.Dispose();
        // Nothing may be saved into the folder once it is gone; the next test starts fresh anyway.
        engine.settings.UseMemory();
        if (!ownsFolder) return;
        try { Directory.Delete(dataFolder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
