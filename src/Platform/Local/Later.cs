using TetherGlide.Engine;

namespace TetherGlide.Platform.Local;

/// <summary>
/// Runs an action after some seconds of real time (an outside service's answer does not wait for the game's
/// time scale), on a helper object that survives scene loads and removes itself afterwards.
/// </summary>
public sealed class Later : Behaviour
{
    private Action? action;
    private double dueAt;

    public static void Run(float seconds, Action action)
    {
        var helper = new SceneObject("Later");
        SceneObject.DontDestroyOnLoad(helper);
        var later = helper.AddComponent<Later>();
        later.action = action;
        later.dueAt = GameTime.realtimeAsDouble + seconds;
    }

    protected override void Update()
    {
        if (GameTime.realtimeAsDouble < dueAt) return;
        var run = action;
        action = null;
        SceneObject.Destroy(gameObject);
        run?.Invoke();
    }
}
