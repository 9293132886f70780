using TetherGlide.Engine;

namespace TetherGlide.Game.Gameplay;

/// <summary>Switches its object off once its particle system has played out.</summary>
public sealed class ParticleEffect : Behaviour
{
    public ParticleSystem ps = null!;

    protected override void Start() => ps = GetComponent<ParticleSystem>()!;

    protected override void Update()
    {
        if (ps.isStopped) gameObject.SetActive(false);
    }
}
