using System.Numerics;
using TetherGlide.Engine;

namespace TetherGlide.Game.Motion;

/// <summary>
/// A ring that grows from its centre and fades once each time its object is enabled: the outline of a burst,
/// which reads at once and leaves what is in its middle in view. It draws no random numbers.
/// </summary>
public sealed class Shockwave : Behaviour
{
    public float seconds = 0.45f;
    public float startScale = 0.4f;
    public float endScale = 3.2f;
    public MeshRenderer ring = null!;

    private float playedFor;
    private Color colour;

    protected override void Awake() => colour = ring.material.color;

    protected override void OnEnable()
    {
        playedFor = 0;
        // A bright ring racing outwards is the kind of flash reduced motion leaves out; the sparks still say where.
        ring.enabled = !ReducedMotion.On;
        Pose(0);
    }

    protected override void Update()
    {
        if (!ring.enabled) return;
        playedFor += GameTime.deltaTime;
        float t = MathX.Clamp01(playedFor / seconds);
        Pose(t);
        if (t >= 1) ring.enabled = false;
    }

    private void Pose(float t)
    {
        float eased = 1 - (1 - t) * (1 - t) * (1 - t);
        float s = MathX.Lerp(startScale, endScale, eased);
        transform.localScale = new Vector3(s, s, s);
        ring.material.color = colour.WithAlpha(colour.a * (1 - t));
    }
}
