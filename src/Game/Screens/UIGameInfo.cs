using TetherGlide.Engine;
using TetherGlide.Game.Core;

namespace TetherGlide.Game.Screens;

/// <summary>An information panel that its own button hides.</summary>
public sealed class UIGameInfo : Behaviour
{
    public static UIGameInfo? Instance => Registry.Get<UIGameInfo>();

    protected override void Awake() => Registry.Claim(this);

    public void Hide() => gameObject.SetActive(false);
}
