using TetherGlide.Game.Motion;
using TetherGlide.Engine;
using TetherGlide.Game.Core;

namespace TetherGlide.Game.Gameplay;

/// <summary>
/// Makes a particle effect invisible under reduced motion, each time it is switched on: it still runs as it
/// always does (the rules switch it), only what it shows is gone.
/// </summary>
public sealed class ReducedMotionQuiet : Behaviour
{
    private ParticleSystem? system;
    private Color authored;

    protected override void Awake()
    {
        system = GetComponent<ParticleSystem>();
        if (system != null) authored = system.startColor;
    }

    protected override void OnEnable()
    {
        if (system != null) system.startColor = ReducedMotion.On ? authored.WithAlpha(0f) : authored;
    }
}
