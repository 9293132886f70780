using TetherGlide.Engine;

namespace TetherGlide.Game.Gameplay;

/// <summary>Plays all its particle systems when shown and switches off once every one has stopped.</summary>
public sealed class ParticleEffects : Behaviour
{
    public ParticleSystem[] ps = [];
    public bool isToDisable;

    protected override void OnEnable()
    {
        for (int i = 0; i < ps.Length; i++) ps[i].Play();
    }

    protected override void Update()
    {
        isToDisable = true;
        for (int i = 0; i < ps.Length; i++)
            if (!ps[i].isStopped) isToDisable = false;
        if (isToDisable) gameObject.SetActive(false);
    }
}
