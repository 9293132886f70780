using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Game.Gameplay;
using TetherGlide.Game.Motion;

namespace TetherGlide.Game.Scene;

/// <summary>Particle bursts, pop-up numbers and the fall's speed lines. Every effect switches itself off.</summary>
internal static class Effects
{
    public static readonly Prefab CoinEffect = new("CoinEffect", () =>
    {
        var root = new SceneObject("CoinEffect");
        root.AddComponent<CoinEffectView>();
        var ps = Burst("Sparkle", root, Art.Gold, 14, new FloatRange(2f, 5f), new FloatRange(0.4f, 0.8f), new FloatRange(0.15f, 0.3f));
        ps.colorOverLifetimeEnd = new Color(1f, 1f, 0.6f, 0f);
        return root;
    });

    /// <summary>Pop-up templates by index: 0 for coins ("$57"), 1 for rings ("+4").</summary>
    public static readonly Prefab[] PopUps =
    [
        // Beside the hero's lane, high under the level bar: a pop-up never covers the hero or the rings.
        PopUp("CoinPopUp", 0, Art.Gold, new Vector2(-300f, 0f)),
        PopUp("RingPopUp", 1, Color.Hex(0x7FF6FF), new Vector2(300f, 0f)),
    ];

    /// <summary>How far one younger pop-up of the same lane pushes an older one up: a line of the 96 px type.</summary>
    private const float PopUpStep = 100f;
    private const float PopUpRise = 90f;
    private static readonly Vector2 PopUpHalf = new(210f, 70f);

    private static Prefab PopUp(string name, int kind, Color color, Vector2 offset) => new(name, () =>
    {
        var root = new SceneObject(name);
        var rect = root.AddComponent<UiRect>();
        rect.sizeDelta = PopUpHalf * 2f;
        var text = root.AddComponent<UiText>();
        text.fontSize = 96f;
        text.bold = true;
        text.alignment = TextAlignment.MiddleCenter;
        text.color = color;
        // Opaque, with a dark outline, so it reads over sky, street and buildings alike.
        text.outlineWidth = 7f;
        text.outlineColor = Art.PopUpOutline;
        var view = root.AddComponent<PopUpPointView>();
        view.text = text;
        view.kind = kind;
        var anim = root.AddComponent<Animator>();
        // Rises over 0.8 s, solid until its last fifth, then hands itself back to its pool. Each younger one of
        // its lane pushes it a line up, smaller and fainter, so the newest always reads in front at the start;
        // the second push fades it out, below the level bar and away from the rings under the hero.
        var clip = new AnimationClip("Rise", 0.8f, false, (_, t) =>
        {
            view.life = t;
            float lift = view.Lift();
            float pop = t < 0.15f ? 0.6f + t / 0.15f * 0.6f : 1.2f - (t - 0.15f) * 0.3f;
            pop *= 1f - 0.12f * MathF.Min(lift, 2f);
            var at = offset + new Vector2(0f, PopUpRise * t + PopUpStep * lift);
            float side = MathF.Sign(offset.X);
            at.X += side * view.Dodge(at, PopUpHalf * pop, side);
            rect.anchoredPosition = at;
            float alpha = (t < 0.8f ? 1f : (1f - t) / 0.2f) * MathX.Clamp01((2f - lift) * 2f);
            text.color = color.WithAlpha(alpha);
            text.outlineColor = Art.PopUpOutline.WithAlpha(alpha);
            root.transform.localScale = new Vector3(pop, pop, 1f);
        }).AddEvent(0.8f, DeactivatePopUp);
        anim.AddState("Rise", clip);
        return root;
    });

    private static readonly Action<SceneObject> DeactivatePopUp = obj => obj.GetComponent<PopUpPointView>()?.Deactivate();

    /// <summary>The layer over the 3D view where pop-ups appear, under the pages.</summary>
    public static Transform BuildPopUpRoot()
    {
        var canvasObject = new SceneObject("PopUpCanvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.sortOrder = -10;
        UiRect.Of(canvasObject).FillParent();
        canvasObject.AddComponent<PopUpPauseHide>().group = canvasObject.AddComponent<CanvasGroup>();
        var root = new SceneObject("PopUps", canvasObject);
        var rect = root.AddComponent<UiRect>();
        // Below the boss warning's band under the level bar (a pop-up rising into it was hidden behind the
        // pill) and above the hero's head.
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 0.6f);
        rect.sizeDelta = new Vector2(10f, 10f);
        return root.transform;
    }

    /// <summary>Confetti where the hero finished a target or the level; shown in front of the camera.</summary>
    public static SceneObject BuildFinishEffects(Transform parent)
    {
        var root = new SceneObject("FinishEffects", parent.gameObject);
        root.transform.localPosition = new Vector3(0f, 1f, 9f);
        var systems = new ParticleSystem[3];
        Color[] colours = [Art.RingCyan, Art.RingLast, Art.Gold];
        for (int i = 0; i < 3; i++)
        {
            // Small flecks: this close to the camera larger ones read as blurred blobs, above all when a pause holds them.
            var ps = Burst("Confetti" + i, root, colours[i], 24, new FloatRange(6f, 12f), new FloatRange(0.8f, 1.4f), new FloatRange(0.1f, 0.2f));
            ps.gravityModifier = 0.6f;
            ps.playOnAwake = false;
            systems[i] = ps;
        }
        root.AddComponent<ParticleEffects>().ps = systems;
        root.SetActive(false);
        return root;
    }

    /// <summary>The ring bursts and the fling's whoosh, with a random source of their own (look never moves play).</summary>
    public static FeedbackEffects BuildFeedback(SceneObject hero)
    {
        var root = new SceneObject("FeedbackEffects");
        var feedback = root.AddComponent<FeedbackEffects>();
        var random = new RandomSource();
        var rings = new ParticleSystem[3];
        for (int i = 0; i < rings.Length; i++)
        {
            rings[i] = LookBurst("RingBurst" + i, root, Art.RingCyan, 16, new FloatRange(3f, 6f), new FloatRange(0.25f, 0.45f), new FloatRange(0.12f, 0.25f), random);
            rings[i].colorOverLifetimeEnd = new Color(1f, 1f, 1f, 0f);
        }
        feedback.ringBursts = rings;
        var last = LookBurst("LastRingBurst", root, Art.RingLast, 40, new FloatRange(6f, 11f), new FloatRange(0.4f, 0.7f), new FloatRange(0.2f, 0.4f), random);
        last.endSizeMultiplier = 0.3f;
        feedback.lastRingBurst = last;

        var trailObject = new SceneObject("FlingTrail", hero);
        // Behind the hero's back, streaming away from where it flies.
        trailObject.transform.localPosition = new Vector3(0f, 0.8f, -0.4f);
        trailObject.transform.localRotation = MathX.Euler(0f, 180f, 0f);
        var trail = trailObject.AddComponent<ParticleSystem>();
        trail.random = random;
        trail.playOnAwake = false;
        trail.maxParticles = 48;
        trail.looping = true;
        trail.duration = 1f;
        trail.emissionRate = 90f;
        trail.startLifetime = new FloatRange(0.25f, 0.4f);
        trail.startSpeed = new FloatRange(3f, 6f);
        trail.startSize = new FloatRange(0.06f, 0.14f);
        trail.startColor = Color.Hex(0xE8FCFF).WithAlpha(0.85f);
        trail.colorOverLifetimeEnd = new Color(0.6f, 0.95f, 1f, 0f);
        trail.endSizeMultiplier = 0.2f;
        trail.shape = ParticleShape.Cone;
        trail.shapeRadius = 0.35f;
        trail.coneAngle = 14f;
        feedback.flingTrail = trail;
        return feedback;
    }

    private static ParticleSystem LookBurst(string name, SceneObject parent, Color color, int count, FloatRange speed, FloatRange life, FloatRange size, RandomSource random)
    {
        var ps = Burst(name, parent, color, count, speed, life, size);
        ps.random = random;
        ps.playOnAwake = false;
        return ps;
    }

    /// <summary>The knock-out flash on the hero; its animation switches it off.</summary>
    public static SceneObject BuildDeadEffect(SceneObject hero)
    {
        var root = new SceneObject("DeadEffect", hero);
        Burst("Stars", root, Color.Hex(0xFFF176), 18, new FloatRange(3f, 7f), new FloatRange(0.5f, 1f), new FloatRange(0.2f, 0.45f));
        Burst("Flash", root, Art.Danger, 10, new FloatRange(1f, 3f), new FloatRange(0.3f, 0.6f), new FloatRange(0.6f, 1.1f));
        root.AddComponent<DeadEffectView>();
        var anim = root.AddComponent<Animator>();
        anim.unscaledTime = true;
        anim.AddState("Flash", new AnimationClip("Flash", 1.2f).AddEvent(1.2f, DisableDeadEffect));
        root.SetActive(false);
        return root;
    }

    private static readonly Action<SceneObject> DisableDeadEffect = obj => obj.GetComponent<DeadEffectView>()?.DisableEffect();

    /// <summary>
    /// The explosion where an obstacle or missile hit the hero: small hot sparks thrown well clear and a bright ring
    /// that grows out of the hit, so the hero stays in view inside it. As many sparks, from the same ranges' kinds,
    /// as ever: the particles draw from the game's random numbers.
    /// </summary>
    public static SceneObject BuildExplosion()
    {
        var root = new SceneObject("PlayerDestroyParticle");
        var ps = root.AddComponent<ParticleSystem>();
        Configure(ps, Color.Hex(0xFFC23A), 40, new FloatRange(9f, 20f), new FloatRange(0.3f, 0.65f), new FloatRange(0.2f, 0.5f));
        ps.colorOverLifetimeEnd = new Color(1f, 0.3f, 0.15f, 0f);
        ps.endSizeMultiplier = 0.3f;
        root.AddComponent<ParticleEffect>();
        var shock = new SceneObject("Shockwave", root);
        var ring = shock.AddComponent<MeshRenderer>();
        ring.mesh = ShockRing();
        ring.material = new Material(Color.Hex(0xFFE08A).WithAlpha(0.85f), "Shockwave")
        {
            emissionColor = Color.Hex(0xFFB347), unlit = true, renderQueue = Material.TransparentQueue,
        };
        shock.AddComponent<Shockwave>().ring = ring;
        root.SetActive(false);
        return root;
    }

    private static Mesh? shockRing;

    /// <summary>A thin ring across the view (the camera looks along the street).</summary>
    private static Mesh ShockRing() => LazyInitializer.EnsureInitialized(ref shockRing, () => Shapes.Torus(1f, 0.08f, 48, 6));

    /// <summary>White streaks rushing past the camera while the hero drops from the start.</summary>
    public static SceneObject BuildSpeedLines(Transform camera)
    {
        var root = new SceneObject("SpeedParticle", camera.gameObject);
        root.transform.localPosition = new Vector3(0f, 0f, 14f);
        root.transform.localRotation = MathX.Euler(180f, 0f, 0f);
        var ps = root.AddComponent<ParticleSystem>();
        ps.maxParticles = 80;
        ps.looping = true;
        ps.duration = 1f;
        ps.emissionRate = 50f;
        ps.startLifetime = new FloatRange(0.3f, 0.5f);
        ps.startSpeed = new FloatRange(30f, 45f);
        ps.startSize = new FloatRange(0.05f, 0.12f);
        ps.startColor = new Color(1f, 1f, 1f, 0.7f);
        ps.colorOverLifetimeEnd = new Color(1f, 1f, 1f, 0f);
        ps.shape = ParticleShape.Cone;
        ps.shapeRadius = 6f;
        ps.coneAngle = 8f;
        root.AddComponent<ReducedMotionQuiet>();
        root.SetActive(false);
        return root;
    }

    private static ParticleSystem Burst(string name, SceneObject parent, Color color, int count, FloatRange speed, FloatRange life, FloatRange size)
    {
        var obj = new SceneObject(name, parent);
        var ps = obj.AddComponent<ParticleSystem>();
        Configure(ps, color, count, speed, life, size);
        return ps;
    }

    private static void Configure(ParticleSystem ps, Color color, int count, FloatRange speed, FloatRange life, FloatRange size)
    {
        ps.maxParticles = count;
        ps.looping = false;
        ps.duration = 0.2f;
        ps.emissionRate = 0f;
        ps.AddBurst(0f, count);
        ps.startSpeed = speed;
        ps.startLifetime = life;
        ps.startSize = size;
        ps.startColor = color;
        ps.colorOverLifetimeEnd = color.WithAlpha(0f);
        ps.shape = ParticleShape.Sphere;
        ps.shapeRadius = 0.3f;
    }
}
