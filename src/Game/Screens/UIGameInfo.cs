/*
 * Claims a static slot on Awake so that callers reach the panel through Instance, which gives null
 * once the panel no longer exists.
 */
using TetherGlide.Engine;
using TetherGlide.Game.Core;

namespace TetherGlide.Game.Screens;

/// <summary>An information panel that its own button hides.</summary>
public sealed class UIGameInfo : Behaviour
{
    private static UIGameInfo? instanceValue;

    public static UIGameInfo? Instance => instanceValue.Exists() ? instanceValue : null;

    protected override void Awake() => Registry.Claim(ref instanceValue, this);

    public void Hide() => gameObject.SetActive(false);
}
