/*
 * Checks the animation routines and helpers of Actions, and the noise function of Util, by
 * advancing a real engine one frame at a time. A World starts the engine, runs one frame and
 * supplies a host for the routines and a target to animate; Run then starts a routine, samples a
 * value after each step and returns the samples. Starting a routine already performs its first
 * step, so a move of four writes gives five samples, the last one repeated by the step that ends
 * it. Most expected numbers come from frames of 0.1 s and durations of 0.4 s, a quarter of the way
 * per frame. GameTime, Log and Rand are static, so the tests set or clear what they depend on
 * themselves.
 */
using System.Collections;
using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Game.Motion;

namespace TetherGlide.Game.Tests;

public class ActionsTests
{
    /// <summary>
    /// An empty behaviour; routines need one to be started on, and keeping it on its own object
    /// lets a test destroy the target without destroying the host.
    /// </summary>
    private sealed class Host : Behaviour
    {
    }

    /// <summary>A fresh engine with one host behaviour and one object to animate, after one frame of <paramref name="frame"/> s.</summary>
    private sealed class World
    {
        public readonly Runtime engine;
        public readonly Host host;
        public readonly SceneObject target;
        public readonly float frame;

        public World(float frame = 0.1f, float timeScale = 1f)
        {
            engine = Runtime.FreshStart();
            // Set before the first frame runs, so that the frame time read by a routine's first
            // step is already scaled.
            GameTime.pace = timeScale;
            host = new SceneObject("Host").AddComponent<Host>();
            target = new SceneObject("Target");
            this.frame = frame;
            // The first step of a routine reads the frame time of the frame it is started in.
            engine.Frame(frame);
        }

        public void Step() => engine.Frame(frame);

        /// <summary>Starts the routine and records <paramref name="read"/> after its first step and after every frame until it ends.</summary>
        public List<T> Run<T>(IEnumerator routine, Func<T> read, int maxFrames = 1000)
        {
            var seen = new List<T>();
            var r = host.StartRoutine(routine);
            seen.Add(read());
            for (int i = 0; i < maxFrames && !r.IsDone; i++)
            {
                Step();
                seen.Add(read());
            }
            Assert.True(r.IsDone, "routine did not end");
            return seen;
        }
    }

    /// <summary>
    /// Counts runs of equal neighbours: 0.25, 0.5, 0.75, 1, 1 gives 4, because the sample of the
    /// ending step repeats the last write. The first sample counts as a write, and an empty list
    /// gives 0.
    /// </summary>
    private static int Writes<T>(List<T> seen)
    {
        // Every timed write changes the value (progress only grows), so changes count the writes.
        int writes = 0;
        T previous = default!;
        // Without this flag a first sample equal to the default of T, such as 0 for a float, would
        // not be counted.
        bool first = true;
        foreach (var v in seen)
        {
            if (first || !EqualityComparer<T>.Default.Equals(v, previous)) writes++;
            previous = v;
            first = false;
        }
        return writes;
    }

    [Fact]
    public void Move_WritesOncePerFrame_LastWriteOnTarget_EndsOnTheNextStep()
    {
        // The engine caps a frame at 0.1 s, so a quarter of the move per frame is 0.1 s of a 0.4 s move.
        var w = new World(0.1f);
        var r = w.host.StartRoutine(Actions.Move(w.target, new Vector3(4, 0, 8), 0.4f));
        var xs = new List<float> { w.target.transform.localPosition.X };
        // The start has already made the first write, so three more frames bring the total to
        // four.
        for (int i = 0; i < 3; i++) { w.Step(); xs.Add(w.target.transform.localPosition.X); }

        Assert.Equal(new[] { 1f, 2f, 3f, 4f }, xs);
        Assert.Equal(new Vector3(4, 0, 8), w.target.transform.localPosition);
        Assert.False(r.IsDone); // the fourth write was the last; the fifth step ends it
        w.Step();
        Assert.True(r.IsDone);
    }

    [Theory]
    [InlineData(1f, 4)]
    [InlineData(0.5f, 8)]
    public void Move_RunsOnScaledTime(float timeScale, int expectedWrites)
    {
        // At half pace a 0.1 s frame advances the move by only 0.05 s, so 0.4 s takes 8 writes
        // instead of 4.
        var w = new World(0.1f, timeScale);
        var seen = w.Run(Actions.Move(w.target, new Vector3(1, 0, 0), 0.4f), () => w.target.transform.localPosition.X);
        // The write count times the real frame length is the real time taken: 0.4 s at full speed, 0.8 s at half.
        Assert.Equal(expectedWrites, Writes(seen));
        Assert.Equal(1f, seen[^1]);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.05f)]
    [InlineData(0.1f)]
    public void MoveWithFixedTime_StepsByThePhysicsStep_WhateverTheFrameTime(float frame)
    {
        var w = new World(frame);
        // Pins the physics step that the expected counts rest on: 1 s / 0.02 s is 50 writes, each
        // moving 10 / 50 = 0.2, whichever frame length the theory passes in.
        GameTime.fixedDeltaTime = 0.02f;
        var seen = w.Run(Actions.MoveWithFixedTime(w.target, new Vector3(0, 10, 0), 1f), () => w.target.transform.localPosition.Y);

        Assert.Equal(50, Writes(seen));
        Assert.Equal(0.2f, seen[0], 4);
        Assert.Equal(10f, seen[^1]);
        Assert.Equal(51, seen.Count); // one write per frame, then the step that ends it
    }

    [Fact]
    public void ZeroDuration_WritesTheTargetAtOnce_AndEndsOneFrameLater()
    {
        var w = new World();
        var r = w.host.StartRoutine(Actions.ZoomTo(w.target, new Vector3(2, 3, 4), 0f));
        // Checked before any further frame, so the write must come from the start itself; no
        // division by the zero duration may leak into the scale.
        Assert.Equal(new Vector3(2, 3, 4), w.target.transform.localScale);
        Assert.False(r.IsDone);
        w.Step();
        Assert.True(r.IsDone);
    }

    [Fact]
    public void StartValue_IsReadWhenTheRoutineStarts_NotWhenItIsMade()
    {
        var w = new World();
        // Calling Actions.Move runs nothing of the move yet. The position set on the next line is
        // therefore what the first step reads: 6 + (10 - 6) * 0.25 = 7.
        var routine = Actions.Move(w.target, new Vector3(10, 0, 0), 0.4f);
        w.target.transform.localPosition = new Vector3(6, 0, 0);
        w.host.StartRoutine(routine);
        Assert.Equal(7f, w.target.transform.localPosition.X); // a quarter of the way from 6, not from 0
    }

    [Fact]
    public void Routine_CannotBeRewound()
    {
        // Only the engine start is wanted here, so the World is not kept; the routine is advanced
        // by hand with MoveNext and needs no host.
        new World();
        var routine = Actions.RotateAlways(new SceneObject("x"), Vector3.UnitY, 10f);
        routine.MoveNext();
        // A finished or half-run routine cannot be replayed; a new one has to be made by calling
        // the Actions method again.
        Assert.Throws<NotSupportedException>(() => routine.Reset());
    }

    [Fact]
    public void ObjectDestroyedMidway_RoutineEndsSilently_WithoutWritingAgain()
    {
        var w = new World();
        // Empties the log so that the search at the end sees only what these routines caused.
        Log.ClearMemory();
        var routines = new[]
        {
            w.host.StartRoutine(Actions.Move(w.target, new Vector3(4, 0, 0), 1f)),
            w.host.StartRoutine(Actions.RotateAlways(w.target, Vector3.UnitZ, 90f)),
            w.host.StartRoutine(Actions.DoShake(w.target, 2f, 1f, 5f)),
            w.host.StartRoutine(Actions.Jump(w.target.transform, Vector3.Zero, new Vector3(4, 0, 0), 1f, 1f)),
        };
        w.Step();
        // Four routines write to the same target, so the values are simply recorded as they stand
        // after the last frame before the destruction; any later write by one of them would show
        // as a difference.
        var position = w.target.transform.localPosition;
        var rotation = w.target.transform.localRotation;
        SceneObject.Destroy(w.target);
        // The routines notice the destroyed target when they are next stepped, so this one frame
        // must be enough to end all four.
        w.Step();

        Assert.All(routines, r => Assert.True(r.IsDone));
        Assert.Equal(position, w.target.transform.localPosition);
        Assert.Equal(rotation, w.target.transform.localRotation);
        // Being done is not enough; the log is searched too, so that an end accompanied by a
        // reported error does not pass.
        Assert.DoesNotContain(Log.Lines, l => l.Contains("failed") || l.Contains("threw"));
    }

    [Fact]
    public void FadeTo_UiImage_KeepsTheColourAndLandsOnTheAlpha()
    {
        var w = new World();
        var image = w.target.AddComponent<UiImage>();
        image.color = new Color(1, 0, 0, 1);
        var seen = w.Run(Actions.FadeTo(image, 0f, 0.4f), () => image.color);
        Assert.All(seen, c => Assert.Equal((1f, 0f, 0f), (c.r, c.g, c.b)));
        // Alpha starts at 1 and loses a quarter per write; the second 0 is the sample of the
        // ending step. Rounding absorbs float error in the steps between.
        Assert.Equal(new[] { 0.75f, 0.5f, 0.25f, 0f, 0f }, seen.Select(c => MathF.Round(c.a, 4)));
    }

    [Fact]
    public void FadeTo_EachKindOfTarget_WritesItsOwnColour()
    {
        var w = new World();
        var shared = new Material(new Color(0, 1, 0, 1), "Shared");
        var mesh = new SceneObject("Mesh").AddComponent<MeshRenderer>();
        mesh.sharedMaterial = shared;
        var sprite = new SceneObject("Sprite").AddComponent<SpriteRenderer>();
        var text = new SceneObject("Text").AddComponent<UiText>();
        var label = new SceneObject("Label").AddComponent<TextMesh>();
        var particles = new SceneObject("Sparks").AddComponent<ParticleSystem>();
        // This one is faded through its object instead of its renderer, so the routine has to find
        // the component to write to.
        var spriteByObject = new SceneObject("SpriteObject").AddComponent<SpriteRenderer>();
        var routines = new[]
        {
            w.host.StartRoutine(Actions.FadeTo(mesh, 0.2f, 0.4f)),
            w.host.StartRoutine(Actions.FadeTo(sprite, 0.2f, 0.4f)),
            w.host.StartRoutine(Actions.FadeTo(text, 0.2f, 0.4f)),
            w.host.StartRoutine(Actions.FadeTo(label, 0.2f, 0.4f)),
            w.host.StartRoutine(Actions.FadeTo(particles, 0.2f, 0.4f)),
            w.host.StartRoutine(Actions.FadeTo(spriteByObject.gameObject, 0.2f, 0.4f)),
        };
        // The start makes the first write, three frames make the rest and the fourth frame ends
        // the routines. The last write lands on 0.2 exactly, which lets the alphas be compared
        // without a tolerance.
        for (int i = 0; i < 4; i++) w.Step();

        Assert.All(routines, r => Assert.True(r.IsDone));
        Assert.Equal(new Color(0, 1, 0, 0.2f), mesh.material.color);
        Assert.Equal(new Color(0, 1, 0, 1), shared.color); // the shared material is never faded
        Assert.Equal(0.2f, sprite.color.a);
        Assert.Equal(0.2f, text.color.a);
        Assert.Equal(0.2f, label.color.a);
        Assert.Equal(0.2f, particles.startColor.a);
        Assert.Equal(0.2f, spriteByObject.color.a);
    }

    [Fact]
    public void FadeTo_SceneObject_EndsWhenItsSpriteRendererGoes()
    {
        var w = new World();
        var sprite = w.target.AddComponent<SpriteRenderer>();
        var r = w.host.StartRoutine(Actions.FadeTo(w.target, 0f, 1f));
        w.Step();
        // Only the renderer goes and its object stays, so a check on the object alone would not
        // end the fade. Two writes of a tenth each had been made by then, which leaves the alpha
        // at 1 - 0.2 = 0.8.
        SceneObject.Destroy(sprite);
        w.Step();
        Assert.True(r.IsDone);
        Assert.Equal(0.8f, sprite.color.a, 4);
    }

    [Fact]
    public void ChangeColor_ChasingOnAnImageEndsOnTarget_CountingOnASpriteEndsShortOfIt()
    {
        var w = new World();
        var image = new SceneObject("Image").AddComponent<UiImage>();
        var sprite = new SceneObject("Sprite").AddComponent<SpriteRenderer>();
        // Both start from the same black, so the different endings come from the kind of target
        // alone.
        image.color = sprite.color = Color.black;
        var target = new Color(1, 0.5f, 0.25f, 1);

        var onImage = w.Run(Actions.ChangeColor(image, target, 0.4f), () => image.color);
        Assert.Equal(target, onImage[^1]);
        Assert.Equal(5, onImage.Count); // four writes, then the ending step

        var onSprite = w.Run(Actions.ChangeColor(sprite.gameObject, target, 0.4f), () => sprite.color);
        // Steps at p = 0 (no change), 0.25, 0.5, 0.75, then the step reaching 1 ends without writing.
        Assert.Equal(Color.black, onSprite[0]);
        Assert.Equal(5, onSprite.Count);
        // Each step closes the fraction p of the gap that is left, so the gap shrinks by 1 - p
        // each time: 0.75 * 0.5 * 0.25 = 0.09375 remains, and red stops at 0.90625 on its way to
        // 1.
        float expectedRed = 1f - (1 - 0.25f) * (1 - 0.5f) * (1 - 0.75f);
        Assert.Equal(expectedRed, onSprite[^1].r, 4);
        Assert.NotEqual(target, onSprite[^1]);
    }

    [Fact]
    public void RotateTo_Euler_ChasesFromTheCurrentRotation_AndLandsOnTarget()
    {
        var w = new World();
        var seen = w.Run(Actions.RotateTo(w.target, new Vector3(0, 90, 0), 0.4f), () => w.target.transform.localEulerAngles.Y);
        // Each step interpolates from where the last one left it: 22.5, then half of the remaining 67.5, ...
        float[] expected = { 22.5f, 56.25f, 81.5625f, 90f, 90f };
        Assert.Equal(expected.Length, seen.Count);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], seen[i], 3);
    }

    [Fact]
    public void RotateBy_AddsToTheStartAngles_AndRotateToQuaternion_IsLinearInAngle()
    {
        var w = new World();
        w.target.transform.rotation = MathX.Euler(0, 30, 0);
        var by = w.Run(Actions.RotateBy(w.target, new Vector3(0, 60, 0), 0.4f), () => w.target.transform.eulerAngles.Y);
        // The start angle is read once and the turn is spread evenly over it: 30 + 60 * 0.25 = 45,
        // then 15 more per write.
        Assert.Equal(new[] { 45f, 60f, 75f, 90f, 90f }, by.Select(a => MathF.Round(a, 3)));

        // Starts from the 90 degrees the turn above ended on. This overload goes in even steps of
        // 22.5 degrees, unlike the Euler one, whose steps depend on where the last one left the
        // object.
        var to = w.Run(Actions.RotateTo(w.target, MathX.Euler(0, 0, 0), 0.4f), () => w.target.transform.eulerAngles.Y);
        Assert.Equal(new[] { 67.5f, 45f, 22.5f, 0f, 0f }, to.Select(a => MathF.Round(a, 3)));
    }

    [Fact]
    public void RotateAlways_KeepsTurningUntilItsHostStopsIt()
    {
        var w = new World(0.1f);
        // The axis has length 2, yet the first step turns 225 * 0.1 = 22.5 degrees: only the
        // direction of the axis counts, not its length.
        var r = w.host.StartRoutine(Actions.RotateAlways(w.target, new Vector3(0, 0, 2), 225f));
        Assert.Equal(22.5f, w.target.transform.localEulerAngles.Z, 3);
        for (int i = 0; i < 400; i++) w.Step();
        Assert.False(r.IsDone);
        // 401 steps of 22.5 degrees: 401 * 22.5 = 9022.5 = 25 turns + 22.5
        Assert.Equal(22.5f, w.target.transform.localEulerAngles.Z, 1);

        w.Step();
        // The routine has no end of its own, so stopping it through the host is what makes it
        // done; the frame after must leave the rotation as it was.
        w.host.StopRoutine(r);
        var rotation = w.target.transform.localRotation;
        w.Step();
        Assert.True(r.IsDone);
        Assert.Equal(rotation, w.target.transform.localRotation);
    }

    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(2f, 1f)]
    public void DoShake_ReturnsTowardRestByTheFractionDuration(float duration, float expectedFraction)
    {
        var w = new World(0.1f);
        // A fixed seed makes the shake the same on each run.
        Rand.Seed(3);
        var rest = new Vector3(10, 6, 3);
        w.target.transform.localPosition = rest;
        const float magnitude = 0.5f;
        var seen = w.Run(Actions.DoShake(w.target, duration, magnitude, 20f), () => w.target.transform.localPosition);

        var returned = seen[^1];
        // The return is one write and the ending step repeats it, so the last sample that differs
        // from the final one is the position the return started from.
        var lastShaken = seen.Last(p => p != returned);
        Assert.All(seen, p => Assert.Equal(rest.Z, p.Z));
        // While shaking, X and Y stay within the magnitude of zero, not of the rest position at 10
        // and 6. The last two samples are the return write and the ending step, so they are left
        // out.
        Assert.All(seen.Take(seen.Count - 2), p => Assert.True(MathF.Abs(p.X) <= magnitude && MathF.Abs(p.Y) <= magnitude, $"{p}"));
        // The duration also serves as the fraction of the way back, capped at 1. With 0.4, an X of
        // 0.3 returns to 0.3 + 9.7 * 0.4 = 4.18; with 2 it goes all the way to rest.
        var expected = lastShaken + (rest - lastShaken) * expectedFraction;
        Assert.Equal(expected.X, returned.X, 4);
        Assert.Equal(expected.Y, returned.Y, 4);
        if (expectedFraction == 1f) Assert.Equal(rest, returned);
    }

    [Fact]
    public void Jump_LastsDistanceOverSpeed_AndPeaksAtItsMidpoint()
    {
        var w = new World(0.1f);
        var seen = w.Run(Actions.Jump(w.target.transform, Vector3.Zero, new Vector3(4, 0, 0), 2f, 1f), () => w.target.transform.localPosition);

        Assert.Equal(21, seen.Count); // 20 writes of 0.1 s = 2 s, then the ending step
        // Index 9 is the tenth write, at 1 s of 2 s: half the distance of 4 and the full height of
        // 1. The jump lasts 4 / 2 = 2 s.
        Assert.Equal(2f, seen[9].X, 3);
        Assert.Equal(1f, seen[9].Y, 3);
        Assert.Equal(new Vector3(4, 0, 0), seen[^1]);
        Assert.All(seen, p => Assert.True(p.Y >= 0));
    }

    [Fact]
    public void RotateAgainstTarget_TurnsOnlyAboutZ_ByEightFrameTimesOfTheWay()
    {
        var w = new World(1f / 16f);
        w.target.transform.position = new Vector3(1, 0, 0);
        var obj = new SceneObject("Turner");
        // A plain call, not a routine: it turns the object at once, using the frame time left by
        // the World's first frame.
        Actions.RotateAgainstTarget(obj, w.target);
        var q = obj.transform.rotation;
        Assert.Equal(0f, q.X, 5);
        Assert.Equal(0f, q.Y, 5);
        // Half of the way (8 * 1/16) toward the full turn; a second call turns further.
        float first = MathX.Angle(Vector3.UnitX, obj.transform.right);
        Assert.True(first > 1f);
        // The second call works from the rotation the first one left, so the angle must grow
        // again.
        Actions.RotateAgainstTarget(obj, w.target);
        Assert.True(MathX.Angle(Vector3.UnitX, obj.transform.right) > first);
    }

    [Fact]
    public void Noise_StaysInUnitRange_IsSmooth_AndNotFlat()
    {
        float min = float.MaxValue, max = float.MinValue;
        var rng = new Random(7);
        for (int n = 0; n < 20000; n++)
        {
            // The range from -20 to 20 takes in negative coordinates as well as positive ones,
            // with a fixed seed so that a failure can be repeated.
            double x = rng.NextDouble() * 40 - 20, y = rng.NextDouble() * 40 - 20, z = rng.NextDouble() * 40 - 20;
            float v = Util.Noise.GetNoise(x, y, z);
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
            // Smooth everywhere, including across zero and negative whole numbers where the floor drops by one.
            Assert.True(MathF.Abs(Util.Noise.GetNoise(x + 1e-4, y, z) - v) < 0.01f, $"jump at {x},{y},{z}");
        }
        // The outer bounds hold the noise within 0 to 1; the inner ones demand that it comes near
        // both ends, which a constant 0.5 would not.
        Assert.InRange(min, 0f, 0.2f);
        Assert.InRange(max, 0.8f, 1f);
        // Samples just below and just above each whole number from -3 to 3, where the lattice cell
        // changes; random points would rarely fall that close.
        for (int k = -3; k <= 3; k++)
            Assert.True(MathF.Abs(Util.Noise.GetNoise(k - 1e-7, 0.3, 0.6) - Util.Noise.GetNoise(k + 1e-7, 0.3, 0.6)) < 1e-4f);
    }

    [Fact]
    public void Noise_TablesAreThePermutationTwice_AndTheFloorDropsWholeNumbers()
    {
        var perm = Util.Noise.perm;
        Assert.Equal(512, perm.Length);
        // Sorting the first half must give 0 to 255, so each value occurs exactly once.
        Assert.Equal(Enumerable.Range(0, 256), perm.Take(256).OrderBy(v => v));
        // With the second half a copy of the first, an index that is the sum of two values up to
        // 255, at most 510, stays inside the table and needs no wrapping.
        for (int i = 0; i < 256; i++) Assert.Equal(perm[i], perm[i + 256]);
        // Whole numbers at or below zero go one lower than their floor, 0 to -1 and -1 to -2,
        // while 1 stays 1 and fractions floor as usual.
        Assert.Equal(new[] { -1, -2, -1, 0, 1 }, new[] { 0.0, -1.0, -0.5, 0.5, 1.0 }.Select(Util.Noise.FastFloor));
    }
}
