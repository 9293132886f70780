using System.Collections;
using System.Numerics;
using TetherGlide.Engine;

namespace TetherGlide.Game.Motion;

/// <summary>
/// Timed routines that animate one property of one object. Each call returns a fresh routine for
/// <see cref="Behaviour.StartRoutine"/>: the first step runs when it is started (start values are read
/// then, not at the call), every further step once per frame. A routine runs once: Reset() throws.
/// A routine whose object is gone ends at its next step without writing.
/// The moves, fades, recolours, turns and the jump are the engine's tweens played by a routine, linear and
/// clamped (<see cref="Tween.AsRoutine"/>): one mechanism for everything animated over time. The spin, the
/// shake and the sprite recolour that stops short keep small loops of their own, as their rules differ.
/// </summary>
public static class Actions
{
    // ---- position, scale ----

    public static IEnumerator Move(SceneObject gameObject, Vector3 position, float duration)
        => Play(Tween.LocalMove(gameObject.transform, position, duration));

    /// <summary>Like <see cref="Move"/>, but each frame advances by one physics step, whatever the frame lasted.</summary>
    public static IEnumerator MoveWithFixedTime(SceneObject gameObject, Vector3 position, float duration)
        => Play(Tween.LocalMove(gameObject.transform, position, duration), TweenClock.PhysicsStep);

    public static IEnumerator ZoomTo(SceneObject gameObject, Vector3 scale, float duration)
        => Play(Tween.Scale(gameObject.transform, scale, duration));

    // ---- colour ----
    // A fade keeps the start colour's red, green and blue and moves only its alpha to the target.

    /// <summary>Fades the sprite renderer on <paramref name="obj"/>, looked up again at every step.</summary>
    public static IEnumerator FadeTo(SceneObject obj, float aValue, float aTime)
        => Play(Tween.Fade(obj, static o => SpriteOf(o)?.color, static (o, c) => SpriteOf(o)!.color = c, aValue, aTime));

    /// <summary>Fades the renderer's own material instance, never the shared material.</summary>
    public static IEnumerator FadeTo(MeshRenderer mr, float aValue, float aTime)
        => Play(Tween.Fade(mr, static r => r.material.color, static (r, c) => r.material.color = c, aValue, aTime));

    public static IEnumerator FadeTo(SpriteRenderer sr, float aValue, float aTime)
        => Play(Tween.Fade(sr, static r => r.color, static (r, c) => r.color = c, aValue, aTime));

    /// <summary>Fades the start colour, so it shows on particles emitted from now on.</summary>
    public static IEnumerator FadeTo(ParticleSystem obj, float aValue, float aTime)
        => Play(Tween.Fade(obj, static s => s.startColor, static (s, c) => s.startColor = c, aValue, aTime));

    public static IEnumerator FadeTo(UiText text, float aValue, float duration)
        => Play(Tween.Fade(text, static t => t.color, static (t, c) => t.color = c, aValue, duration));

    public static IEnumerator FadeTo(TextMesh text, float aValue, float duration)
        => Play(Tween.Fade(text, static t => t.color, static (t, c) => t.color = c, aValue, duration));

    public static IEnumerator FadeTo(UiImage image, float aValue, float duration)
        => Play(Tween.Fade(image, static i => i.color, static (i, c) => i.color = c, aValue, duration));

    /// <summary>Recolours the image, easing out: each step starts from the current colour. Ends exactly on the target.</summary>
    public static IEnumerator ChangeColor(UiImage g, Color targetColor, float duration)
        => Play(Tween.Recolor(g, static i => i.color, static (i, c) => i.color = c, targetColor, duration));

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
            p = Progress.Advance(p, GameTime.deltaTime, aTime);
            if (p >= 1) yield break;
            sr.color = Lerp(sr.color, targetColor, p);
        }
    }

    private static SpriteRenderer? SpriteOf(SceneObject obj) => obj.Exists() ? obj.GetComponent<SpriteRenderer>() : null;

    // ---- rotation ----

    /// <summary>Turns the local rotation toward Euler angles, easing out: each step starts from where the last one left it.</summary>
    public static IEnumerator RotateTo(SceneObject obj, Vector3 target, float duration)
        => Play(Tween.LocalRotate(obj.transform, target, duration).SetChasing());

    /// <summary>Turns the world rotation from where it is at the start to <paramref name="target"/>.</summary>
    public static IEnumerator RotateTo(SceneObject obj, Quaternion target, float duration)
        => Play(Tween.Rotate(obj.transform, target, duration));

    /// <summary>Turns the world rotation by Euler offsets added to the start rotation's Euler angles.</summary>
    public static IEnumerator RotateBy(SceneObject obj, Vector3 target, float duration)
        => Play(Tween.RotateBy(obj.transform, target, duration));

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
        // A speed of 0 would never arrive: such a jump lands at once instead of hanging its routine.
        float seconds = jumpDuration > 0 ? Vector3.Distance(startPosition, endPosition) / jumpDuration : 0f;
        return Play(Tween.Value(0f, 1f, seconds, dt =>
        {
            float arc = MathF.Max(0f, MathF.Sin(3.1415927f * dt)) * jumpHeight;
            t.localPosition = Lerp(startPosition, endPosition, dt) + new Vector3(0, arc, 0);
        }, t));
    }

    /// <summary>The tween played by a routine, linear: the common loop of every timed action.</summary>
    private static IEnumerator Play(EasedTween tween, TweenClock clock = TweenClock.Scaled)
        => tween.SetEase(Ease.Linear).AsRoutine(clock);

    // ---- interpolation, clamped, landing exactly on the target at a fraction of 1 ----
    // (a + (b − a) × 1 can miss b by a rounding step in floats)

    private static Vector3 Lerp(Vector3 a, Vector3 b, float t) => t >= 1f ? b : MathX.Lerp(a, b, t);

    private static Color Lerp(Color a, Color b, float t) => t >= 1f ? b : Color.Lerp(a, b, t);

    private static Quaternion Slerp(Quaternion a, Quaternion b, float t) => t >= 1f ? b : MathX.Slerp(a, b, t);
}
