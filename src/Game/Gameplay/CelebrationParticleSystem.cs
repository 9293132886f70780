/*
 * Each frame retires finished bursts, launches another when the wait is over, and after Disable
 * switches the whole object off once no burst remains; a particle system's active flag marks it as
 * busy.
 */
using System.Numerics;
using TetherGlide.Engine;

namespace TetherGlide.Game.Gameplay;

/// <summary>A self-running firework: launches a burst at a random spot every so often while it is active.</summary>
public sealed class CelebrationParticleSystem : Behaviour
{
    public ParticleSystem[] particleSystems = [];
    /// <summary>Seconds between bursts.</summary>
    public float maxWaitForNextParticle = 1f;
    public float minRandomXRange = -1f;
    public float maxRandomXRange = 1f;
    public float minRandomYRange;
    public float maxRandomYRange = 2f;
    /// <summary>
    /// Share of the wait that has passed, not seconds: with a wait of 2, a 0.5 s frame adds 0.25.
    /// </summary>
    public float time;
    public bool isDisable;

    /// <summary>Stop launching; the celebration switches itself off once its running bursts are over.</summary>
    public void Disable() => isDisable = true;

    protected override void Update()
    {
        // Retiring comes first, so a system that has just stopped can be launched again in this
        // same frame.
        for (int i = 0; i < particleSystems.Length; i++)
        {
            var ps = particleSystems[i];
            if (ps.gameObject.activeSelf && ps.isStopped) ps.gameObject.SetActive(false);
        }

        if (time > 1f && !isDisable)
        {
            Launch();
            time = 0f;
        }
        else time += GameTime.deltaTime / maxWaitForNextParticle;

        if (isDisable && !AnyBurstActive()) gameObject.SetActive(false);
    }

    private void Launch()
    {
        // Takes the first inactive system in array order; when all are busy nothing launches, yet
        // the caller still restarts the wait.
        for (int i = 0; i < particleSystems.Length; i++)
        {
            var ps = particleSystems[i];
            if (ps.gameObject.activeSelf) continue;
            ps.gameObject.SetActive(true);
            ps.transform.localPosition = new Vector3(
                Rand.Range(minRandomXRange, maxRandomXRange), Rand.Range(minRandomYRange, maxRandomYRange), 0f);
            ps.Play();
            return;
        }
    }

    private bool AnyBurstActive()
    {
        for (int i = 0; i < particleSystems.Length; i++)
            if (particleSystems[i].gameObject.activeSelf) return true;
        return false;
    }
}
