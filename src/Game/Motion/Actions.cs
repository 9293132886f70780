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
            gameObject.transform.localPosition = MathX.Lerp(start, position, p);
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
            gameObject.transform.localScale = MathX.Lerp(start, scale, p);
            yield return null;
        } while (p < 1 && gameObject.Exists());
    }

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
            obj.transform.localRotation = MathX.Slerp(obj.transform.localRotation, goal, p);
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
            obj.transform.rotation = MathX.Slerp(start, goal, p);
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
        obj.transform.rotation = MathX.Slerp(obj.transform.rotation, aboutZ, 8f * GameTime.deltaTime);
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
        g.transform.localPosition = MathX.Lerp(g.transform.localPosition, rest, duration);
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
        float seconds = Vector3.Distance(startPosition, endPosition) / jumpDuration;
        float dt = 0;
        do
        {
            dt = Advance(dt, GameTime.deltaTime, seconds);
            float arc = MathF.Max(0f, MathF.Sin(3.1415927f * dt)) * jumpHeight;
            t.localPosition = MathX.Lerp(startPosition, endPosition, dt) + new Vector3(0, arc, 0);
            yield return null;
        } while (dt < 1 && t.Exists());
    }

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
