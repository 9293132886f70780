using TetherGlide.App;
using TetherGlide.Engine;
using TetherGlide.Game.Core;
using TetherGlide.Game.Scene;
using TetherGlide.Platform;
using TetherGlide.Game.Scene.Pages;
using TetherGlide.Game.Screens;

namespace TetherGlide.Game.Tests;

/// <summary>The scene's UI in the headless host: the app's start on a throwaway data folder, without a promotion site, fixed 1/60 s frames.</summary>
internal sealed class UiHarness : IDisposable
{
    public const float Dt = 1 / 60f;
    public readonly Runtime engine;
    public readonly Services services;
    private readonly GameApp app;

    /// <param name="build">What the scene is built of; without one, the pages alone, beside the object that holds the services they report to.</param>
    public UiHarness(Action<Services>? build = null, int levelIndex = 0)
    {
        app = GameApp.Start(new Options { headless = true, level = levelIndex, promoServer = GameApp.PromoOff },
            new HostParts { throwawayFolder = true, scene = build ?? (s => { GameScene.BuildServices(s); UiScene.Build(); }) });
        engine = app.engine;
        services = app.services;
        Frame();
    }

    public void Dispose() => app.Dispose();

    public void Frame(int count = 1)
    {
        for (int i = 0; i < count; i++) engine.Frame(Dt);
    }

    /// <summary>Runs frames until the condition holds; false when it did not within the given frames.</summary>
    public bool FrameUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames && !condition(); i++) engine.Frame(Dt);
        return condition();
    }

    /// <summary>Runs frames for this many seconds of scaled time at time scale 1.</summary>
    public void Seconds(float seconds) => Frame((int)MathF.Ceiling(seconds / Dt - 1e-3f));

    public static UI Manager => UI.Instance!;
    public static string? PageName => Manager.currentPageName;

    /// <summary>Presses and releases the pointer over the centre of a UI element, as a player's tap.</summary>
    public void Tap(SceneObject element)
    {
        Input.SetPointerPosition(UiRect.Of(element).screenCenter);
        Input.SetButton(0, true);
        Frame();
        Input.SetButton(0, false);
        Frame();
    }

    public void PressBack()
    {
        Input.SetKey(Key.Escape, true);
        Frame();
        Input.SetKey(Key.Escape, false);
        Frame();
    }

    public static SceneObject Find(SceneObject root, string path)
        => root.Find(path) ?? throw new InvalidOperationException($"'{path}' not found under '{root.name}'.");

    public static string Text(SceneObject root, string path)
        => Find(root, path).GetComponent<UiText>()!.text;
}
