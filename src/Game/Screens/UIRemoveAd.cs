using TetherGlide.Engine;
using TetherGlide.Game.Core;

namespace TetherGlide.Game.Screens;

/// <summary>Shows or hides a page's remove-ads button as the ad service decides.</summary>
public sealed class UIRemoveAd : Behaviour
{
    public static UIRemoveAd? instance => Registry.Get<UIRemoveAd>();

    public SceneObject? button;

    protected override void Awake() => Registry.Claim(this);

    public void RemoveButton() => button?.SetActive(false);

    public void ShowButton() => button?.SetActive(true);
}
