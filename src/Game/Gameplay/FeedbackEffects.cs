using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Game.Motion;

namespace TetherGlide.Game.Gameplay;

/// <summary>
/// Look only: a short burst where a ring was taken, a stronger one at the last ring and a whoosh behind the
/// hero at the fling (the speed lines are hidden then). The systems draw from their own random source, so
/// showing them never changes a run; none plays while reduced motion is on.
/// </summary>
public sealed class FeedbackEffects : Behaviour
{
    /// <summary>Used in turn, so a quick line of rings never cuts a burst short.</summary>
    public ParticleSystem[] ringBursts = [];
    public ParticleSystem lastRingBurst = null!;
    /// <summary>On the hero; emits for <see cref="flingSeconds"/> after a release.</summary>
    public ParticleSystem flingTrail = null!;
    public float flingSeconds = 0.35f;

    private int nextRing;
    private float flingLeft;

    public void RingTaken(Vector3 at, bool last)
    {
        if (ReducedMotion.On || ringBursts.Length == 0) return;
        var burst = ringBursts[nextRing];
        nextRing = (nextRing + 1) % ringBursts.Length;
        Fire(burst, at);
        if (last) Fire(lastRingBurst, at);
    }

    public void Fling()
    {
        if (ReducedMotion.On) return;
        flingTrail.Play();
        flingLeft = flingSeconds;
    }

    protected override void Update()
    {
        if (flingLeft <= 0f) return;
        flingLeft -= GameTime.deltaTime;
        if (flingLeft <= 0f) flingTrail.Stop();
    }

    private static void Fire(ParticleSystem burst, Vector3 at)
    {
        burst.Stop();
        burst.transform.position = at;
        burst.Play();
    }
}
