using TetherGlide.Engine;

namespace TetherGlide.Platform.Local;

/// <summary>Runs an action in the next frame's update, on a helper object that removes itself afterwards.</summary>
public sealed class NextFrame : Behaviour
{
    private Action? action;

    public static void Run(Action action)
    {
        var helper = new SceneObject("NextFrame");
        // It lives one frame at most; a scene load in between must not swallow the answer.
        SceneObject.DontDestroyOnLoad(helper);
        helper.AddComponent<NextFrame>().action = action;
    }

    protected override void Update()
    {
        var run = action;
        action = null;
        SceneObject.Destroy(gameObject);
        run?.Invoke();
    }
}
