using TetherGlide.Engine;

namespace TetherGlide.Game.Gameplay;

/// <summary>One slot of a target group; enabling the group brings its item back.</summary>
public sealed class TargetView : Behaviour
{
    public SceneObject targetItem = null!;

    protected override void OnEnable() => targetItem.SetActive(true);
}
