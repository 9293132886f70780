using System.Collections;
using System.Numerics;
using TetherGlide.Engine;

namespace TetherGlide.Game.Motion;

/// <summary>
/// Timed routines that animate one property of one object. Each call returns a fresh routine for
/// <see cref="Behaviour.StartRoutine"/>: the first step runs when it is started (start values are read
/// then, not at the call), every further step once per frame. A routine runs once: Reset() throws.
/// A routine whose object is gone ends at its next step without writing.
/// </summary>
public static class Actions
{
    // ---- position, scale ----

    public static IEnumerator Move(SceneObject gameObject, Vector3 position, float duration)
        => MoveBy(gameObject, position, duration, fixedStep: false);

    /// <summary>Like <see cref="Move"/>, but each frame advances by one physics step, whatever the frame lasted.</summary>
    public static IEnumerator MoveWithFixedTime(SceneObject gameObject, Vector3 position, float duration)
        => MoveBy(gameObject, position, duration, fixedStep: true);

    private static IEnumerator MoveBy(SceneObject gameObject, Vector3 position, float duration, bool fixedStep)
    {
        if (!gameObject.Exists()) yield break;
        var start = gameObject.transform.localPosition;
        float p = 0;
        do
        {
            p = Advance(p, fixedStep ? GameTime.fixedDeltaTime : GameTime.deltaTime, duration);
            gameObject.transform.localPosition = Lerp(start, position, p);
            yield return null;
        } while (p < 1 && gameObject.Exists());
    }

    public static IEnumerator ZoomTo(SceneObject gameObject, Vector3 scale, float duration)
    {
        if (!gameObject.Exists()) yield break;
        var start = gameObject.transform.localScale;
        float p = 0;
        do
        {
            p = Advance(p, GameTime.deltaTime, duration);
            gameObject.transform.localScale = Lerp(start, scale, p);
            yield return null;
        } while (p < 1 && gameObject.Exists());
    }

    // ---- colour ----
    // A fade keeps the start colour's red, green and blue and moves only its alpha to the target.

    /// <summary>Fades the sprite renderer on <paramref name="obj"/>, looked up again at every step.</summary>
    public static IEnumerator FadeTo(SceneObject obj, float aValue, float aTime)
    {
        var sr = SpriteOf(obj);
        if (sr == null) yield break;
        var start = sr.color;
        var goal = start.WithAlpha(aValue);
        float p = 0;
        do
        {
            p = Advance(p, GameTime.deltaTime, aTime);
            sr.color = Lerp(start, goal, p);
            yield return null;
        } while (p < 1 && (sr = SpriteOf(obj)) != null);
    }

    /// <summary>Fades the renderer's own material instance, never the shared material.</summary>
    public static IEnumerator FadeTo(MeshRenderer mr, float aValue, float aTime)
        => Fade(mr, static r => r.material.color, static (r, c) => r.material.color = c, aValue, aTime);

    public static IEnumerator FadeTo(SpriteRenderer sr, float aValue, float aTime)
        => Fade(sr, static r => r.color, static (r, c) => r.color = c, aValue, aTime);

    /// <summary>Fades the start colour, so it shows on particles emitted from now on.</summary>
    public static IEnumerator FadeTo(ParticleSystem obj, float aValue, float aTime)
        => Fade(obj, static s => s.startColor, static (s, c) => s.startColor = c, aValue, aTime);

    public static IEnumerator FadeTo(UiText text, float aValue, float duration)
        => Fade(text, static t => t.color, static (t, c) => t.color = c, aValue, duration);

    public static IEnumerator FadeTo(TextMesh text, float aValue, float duration)
        => Fade(text, static t => t.color, static (t, c) => t.color = c, aValue, duration);

    public static IEnumerator FadeTo(UiImage image, float aValue, float duration)
        => Fade(image, static i => i.color, static (i, c) => i.color = c, aValue, duration);

    private static IEnumerator Fade<T>(T target, Func<T, Color> read, Action<T, Color> write, float aValue, float duration)
        where T : Component
    {
        if (!target.Exists()) yield break;
        var start = read(target);
        var goal = start.WithAlpha(aValue);
        float p = 0;
        do
        {
            p = Advance(p, GameTime.deltaTime, duration);
            write(target, Lerp(start, goal, p));
            yield return null;
        } while (p < 1 && target.Exists());
    }

    /// <summary>Recolours the image, easing out: each step starts from the current colour. Ends exactly on the target.</summary>
    public static IEnumerator ChangeColor(UiImage g, Color targetColor, float duration)
    {
        if (!g.Exists()) yield break;
        float p = 0;
        do
        {
            p = Advance(p, GameTime.deltaTime, duration);
            g.color = Lerp(g.color, targetColor, p);
            yield return null;
        } while (p < 1 && g.Exists());
    }

    /// <summary>
    /// Recolours the sprite renderer on <paramref name="obj"/> from its current colour at every step. The step
    /// that completes the time ends the routine without writing, so the colour stops just short of the target.
    /// </summary>
    public static IEnumerator ChangeColor(SceneObject obj, Color targetColor, float aTime)
    {
        var sr = SpriteOf(obj);
        if (sr == null) yield break;
        float p = 0;
        sr.color = Lerp(sr.color, targetColor, p);
        while (true)
        {
            yield return null;
            if ((sr = SpriteOf(obj)) == null) yield break;
            p = Advance(p, GameTime.deltaTime, aTime);
            if (p >= 1) yield break;
            sr.color = Lerp(sr.color, targetColor, p);
        }
    }

    private static SpriteRenderer? SpriteOf(SceneObject obj) => obj.Exists() ? obj.GetComponent<SpriteRenderer>() : null;

    // ---- rotation ----

    /// <summary>Turns the local rotation toward Euler angles, easing out: each step starts from where the last one left it.</summary>
    public static IEnumerator RotateTo(SceneObject obj, Vector3 target, float duration)
    {
        if (!obj.Exists()) yield break;
        var goal = MathX.Euler(target);
        float p = 0;
        do
        {
            p = Advance(p, GameTime.deltaTime, duration);
            obj.transform.localRotation = Slerp(obj.transform.localRotation, goal, p);
            yield return null;
        } while (p < 1 && obj.Exists());
    }

    /// <summary>Turns the world rotation from where it is at the start to <paramref name="target"/>.</summary>
    public static IEnumerator RotateTo(SceneObject obj, Quaternion target, float duration)
        => TurnWorld(obj, _ => target, duration);

    /// <summary>Turns the world rotation by Euler offsets added to the start rotation's Euler angles.</summary>
    public static IEnumerator RotateBy(SceneObject obj, Vector3 target, float duration)
        => TurnWorld(obj, start => MathX.Euler(MathX.ToEuler(start) + target), duration);

    private static IEnumerator TurnWorld(SceneObject obj, Func<Quaternion, Quaternion> goalFromStart, float duration)
    {
        if (!obj.Exists()) yield break;
        var start = obj.transform.rotation;
        var goal = goalFromStart(start);
        float p = 0;
        do
        {
            p = Advance(p, GameTime.deltaTime, duration);
            obj.transform.rotation = Slerp(start, goal, p);
            yield return null;
        } while (p < 1 && obj.Exists());
    }

    /// <summary>Spins about an axis of the object's own space at <paramref name="speed"/> degrees per second until stopped.</summary>
    public static IEnumerator RotateAlways(SceneObject g, Vector3 rotateDirection, float speed)
    {
        // A zero axis has no direction to turn about; the spin then just idles instead of poisoning the rotation.
        bool hasAxis = rotateDirection.LengthSquared() > 1e-12f;
        while (g.Exists())
        {
            if (hasAxis) g.transform.RotateAround(rotateDirection, speed * GameTime.deltaTime);
            yield return null;
        }
    }

    /// <summary>
    /// Turns the object about the world z axis toward <paramref name="target"/>, an eighth of a second's worth
    /// per frame of the frame time. One step; call it every frame.
    /// </summary>
    public static void RotateAgainstTarget(SceneObject obj, SceneObject target)
    {
        if (!obj.Exists() || !target.Exists()) return;
        // Faces toward the target; world forward is the up hint, so only the turn about z survives.
        var look = MathX.LookRotation(target.transform.position - obj.transform.position, Vector3.UnitZ);
        var aboutZ = new Quaternion(0, 0, look.Z, look.W);
        // Dropping x and y leaves a quaternion shorter than one; normalise it so it is a rotation again.
        aboutZ = aboutZ.LengthSquared() < 1e-12f ? Quaternion.Identity : Quaternion.Normalize(aboutZ);
        obj.transform.rotation = Slerp(obj.transform.rotation, aboutZ, 8f * GameTime.deltaTime);
    }

    // ---- shake, jump ----

    /// <summary>
    /// Shakes the local x and y around the parent's origin with noise, full strength for the first half, then
    /// fading out; finally moves back toward the rest position by the fraction <paramref name="duration"/>
    /// (all the way for a shake of one second or more).
    /// </summary>
    public static IEnumerator DoShake(SceneObject g, float duration, float magnitude, float shakingSpeed)
    {
        if (!g.Exists()) yield break;
        float elapsed = 0;
        var rest = g.transform.localPosition;
        float randomStart = Rand.Range(-1000f, 1000f);
        while (elapsed < duration)
        {
            elapsed += GameTime.deltaTime;
            float percent = elapsed / duration;
            float damper = 1f - MathX.Clamp01(2f * percent - 1f);
            float alpha = randomStart + shakingSpeed * percent;
            float x = 2f * Util.Noise.GetNoise(alpha, 0, 0) - 1f;
            float y = 2f * Util.Noise.GetNoise(0, alpha, 0) - 1f;
            g.transform.localPosition = new Vector3(x * magnitude * damper, y * magnitude * damper, rest.Z);
            yield return null;
            if (!g.Exists()) yield break;
        }
        g.transform.localPosition = Lerp(g.transform.localPosition, rest, duration);
        yield return null;
    }

    /// <summary>
    /// An arc from <paramref name="startPosition"/> to <paramref name="endPosition"/> (local), peaking
    /// <paramref name="jumpHeight"/> above the line halfway. <paramref name="jumpDuration"/> is a speed in units
    /// per second, so the jump lasts distance / <paramref name="jumpDuration"/> seconds.
    /// </summary>
    public static IEnumerator Jump(Transform t, Vector3 startPosition, Vector3 endPosition, float jumpDuration, float jumpHeight)
    {
        if (!t.Exists()) yield break;
        // A speed of 0 would never arrive: such a jump lands at once instead of hanging its routine.
        float seconds = jumpDuration > 0 ? Vector3.Distance(startPosition, endPosition) / jumpDuration : 0f;
        float dt = 0;
        do
        {
            dt = Advance(dt, GameTime.deltaTime, seconds);
            float arc = MathF.Max(0f, MathF.Sin(3.1415927f * dt)) * jumpHeight;
            t.localPosition = Lerp(startPosition, endPosition, dt) + new Vector3(0, arc, 0);
            yield return null;
        } while (dt < 1 && t.Exists());
    }

    // ---- interpolation, clamped, landing exactly on the target at a fraction of 1 ----
    // (a + (b − a) × 1 can miss b by a rounding step in floats)

    private static Vector3 Lerp(Vector3 a, Vector3 b, float t) => t >= 1f ? b : MathX.Lerp(a, b, t);

    private static Color Lerp(Color a, Color b, float t) => t >= 1f ? b : Color.Lerp(a, b, t);

    private static Quaternion Slerp(Quaternion a, Quaternion b, float t) => t >= 1f ? b : MathX.Slerp(a, b, t);

    // ---- progress ----

    /// <summary>
    /// Progress sums frame fractions in floats, and fifty 0.02 s steps add up to 0.99999 rather than 1. A sum
    /// that falls short of 1 by rounding alone counts as complete, so a duration that is a whole number of
    /// steps takes exactly that many writes.
    /// </summary>
    private const float Complete = 1f - 1e-4f;

    internal static float Advance(float progress, float delta, float duration)
    {
        if (!(duration > 0)) return 1f;
        progress += delta / duration;
        return progress >= Complete ? 1f : progress;
    }
}
