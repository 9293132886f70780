using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Game.Core;
using TetherGlide.Game.Gameplay;
using TetherGlide.Game.Scene;
using TetherGlide.Platform;
using TetherGlide.Platform.Local;

namespace TetherGlide.Game.Tests;

/// <summary>
/// The real scene in a headless frame loop: a fresh engine, settings in a fresh temporary data folder, a fixed
/// seed, scene 0 loaded, frames of 1/60 s.
/// </summary>
internal sealed class GameplayHost : IDisposable
{
    public const float Frame = 1f / 60f;

    public readonly Runtime engine;
    public readonly string dataFolder;
    public readonly Services services;

    public GameplayHost(int seed = 7, int level = 0, Action? beforeLoad = null)
    {
        engine = new Runtime();
        GlobalData.Reset();
        ScoreManager.score = 0;
        RenderSettings.Reset();
        Log.ClearMemory();
        dataFolder = DataFolder.UseTemporary();
        // A fresh start of the app: its services as the desktop host makes them.
        services = LocalServices.Create(new LocalOptions());
        Settings.Open(Path.Combine(dataFolder, "settings.json"));
        if (level != 0) Settings.SetInt(LevelController.LEVEL_KEY, level);
        beforeLoad?.Invoke();
        Rand.Seed(seed);
        Scenes.Register(0, () => GameScene.Build(services));
        Scenes.LoadImmediately(0);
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

    public void Dispose()
    {
        GlobalData.Reset();
        GameTime.pace = 1f;
        Settings.UseMemory();
        try { Directory.Delete(dataFolder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
