using TetherGlide.Engine;

namespace TetherGlide.Game.Screens;

/// <summary>Passes the page manager's two messages to the behaviours of its page.</summary>
public sealed class UIPage : Behaviour
{
    public const string ENABLE_MESSAGE = "OnUIEnable";
    public const string DISABLING_MESSAGE = "OnUIDisabling";

    protected override void Start() => gameObject.SendMessage(ENABLE_MESSAGE);

    /// <summary>Asks the page's behaviours to hide; the one that answers calls <paramref name="isFinished"/>.</summary>
    public void Hide(Action<bool> isFinished)
    {
        var list = gameObject.GetComponents<IPageHide>();
        for (int i = 0; i < list.Count; i++) list[i].OnUIDisabling(isFinished);
    }
}

/// <summary>A page behaviour that answers the page manager's "OnUIDisabling" message.</summary>
public interface IPageHide
{
    void OnUIDisabling(Action<bool> isFinished);
}
