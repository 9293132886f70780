/*
 * Drives tweens by hand through Runtime.Frame and checks where transforms, callbacks and the
 * active count end up. Each test makes its Runtime first, because the static Tween methods
 * register with the current one. A frame moves its tweens on by dt times the time scale, or by
 * plain dt for those set to unscaled time. Parts given to a sequence are run by it, so they
 * neither count as active nor advance on their own. Positions are worked out from duration, ease
 * and number of frames, so changing any of these changes the expected values.
 */
using System.Numerics;

namespace TetherGlide.Engine.Tests;

public class TweenTests
{
    private const float Frame = 1f / 60f;

    private static void Run(Runtime engine, int frames, float dt = Frame)
    {
        for (int i = 0; i < frames; i++) engine.Frame(dt);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.OutBack)]
    public void MoveReachesTheTargetExactlyAtTheEnd_AndCallsBackOnce(Ease ease)
    {
        var engine = new Runtime();
        var obj = new SceneObject("Box");
        obj.transform.position = new Vector3(1, 2, 3);
        // Compared for exact equality later, so the last step has to store the target itself and
        // not an eased value close to it. OutBack, which overshoots on the way, must land there
        // too.
        var target = new Vector3(-4.3f, 7.77f, 0.1f);
        int completions = 0;
        var tween = Tween.Move(obj.transform, target, 0.5f).SetEase(ease).OnComplete(() => completions++);

        // 29 frames of 1/60 s make about 0.483 s, just short of 0.5 s. The thirtieth must finish
        // the move, even if the rounded steps add up to a hair less.
        Run(engine, 29);
        Assert.NotEqual(target, obj.transform.position);
        Assert.True(tween.isActive);
        Assert.Equal(0, completions);

        Run(engine, 1);
        Assert.Equal(target, obj.transform.position);
        Assert.True(tween.isComplete);
        // Further frames must neither call back again nor move the box, and the finished tween
        // must have left the active list.
        Run(engine, 10);
        Assert.Equal(1, completions);
        Assert.Equal(target, obj.transform.position);
        Assert.Equal(0, engine.tweens.activeCount);
    }

    [Fact]
    public void TheDefaultEaseOutQuadIsPastHalfwayAtHalfTime()
    {
        var engine = new Runtime();
        var obj = new SceneObject("Box");
        Tween.LocalMoveX(obj.transform, 10f, 1f);
        Run(engine, 5, 0.1f);
        // Half the time under OutQuad gives 1 - (1 - 0.5)^2 = 0.75 of the way, so 7.5 of 10; a
        // linear ease would give 5.
        Assert.Equal(7.5f, obj.transform.localPosition.X, 3);
    }

    [Fact]
    public void AStartValueIsReadWhenTheTweenStarts_NotWhenItIsMade()
    {
        var engine = new Runtime();
        var obj = new SceneObject("Box");
        var tween = Tween.LocalMoveY(obj.transform, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        // Moved after the tween was made but before its delay ran out, so the start must be read
        // as 4 and not 0.
        obj.transform.localPosition = new Vector3(0, 4, 0);
        Run(engine, 5, 0.1f);
        Assert.Equal(4f, obj.transform.localPosition.Y, 4);
        Run(engine, 5, 0.1f);
        // Half a second into the move: 4 + (10 - 4) * 0.5 = 7. Had the start been read at
        // creation, this would be 5.
        Assert.Equal(7f, obj.transform.localPosition.Y, 3);
        Run(engine, 6, 0.1f);
        Assert.Equal(10f, obj.transform.localPosition.Y);
        Assert.True(tween.isComplete);
    }

    [Fact]
    public void KillStopsWhereItIs_AndKillCompleteSnapsToTheEndWithItsCallback()
    {
        var engine = new Runtime();
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        int doneA = 0, doneB = 0;
        var ta = Tween.LocalMove(a.transform, new Vector3(10, 0, 0), 1f).OnComplete(() => doneA++);
        var tb = Tween.Scale(b.transform, 3f, 1f).OnComplete(() => doneB++);
        Run(engine, 3, 0.1f);

        var stoppedAt = a.transform.localPosition;
        ta.Kill();
        // Completing takes effect inside the call: scale and callback are checked before another
        // frame runs.
        tb.Kill(complete: true);
        Assert.Equal(new Vector3(3), b.transform.localScale);
        Assert.Equal(1, doneB);
        // Two more seconds outlast both tweens, so a killed one that still ran would show itself.
        Run(engine, 20, 0.1f);
        Assert.Equal(stoppedAt, a.transform.localPosition);
        Assert.Equal(0, doneA);
        Assert.Equal(1, doneB);
        Assert.False(ta.isActive);
        ta.Kill(true); // killing a dead tween does nothing
        Assert.Equal(0, doneA);
    }

    [Fact]
    public void LocalAxisMoveKeepsTheOtherAxes_EvenWhenThoseChangeMeanwhile()
    {
        var engine = new Runtime();
        var obj = new SceneObject("Boss");
        obj.transform.localPosition = new Vector3(90, 2, 5);
        Tween.LocalMoveX(obj.transform, 0f, 1f);
        Run(engine, 5, 0.1f);
        // Z changes halfway through. The tween must write X alone and take the other axes as they
        // are at each step, or the 5 from its start would come back.
        obj.transform.localPosition = obj.transform.localPosition with { Z = 8 };
        Run(engine, 6, 0.1f);
        Assert.Equal(new Vector3(0, 2, 8), obj.transform.localPosition);
    }

    [Fact]
    public void SequencePlaysItsPartsInOrder_WithIntervalsAndJoins()
    {
        var engine = new Runtime();
        var coin = new SceneObject("CoinRoot");
        var log = new List<string>();
        // In time: left 0 to 0.1, right 0.1 to 0.2, with the scaling joined to it from 0.1 to 0.3.
        // The interval waits for the longer of the two and ends at 0.4, then the last move ends at
        // 0.5.
        var seq = Tween.Sequence()
            .Append(Tween.LocalMoveX(coin.transform, -9f, 0.1f).SetEase(Ease.Linear).OnComplete(() => log.Add("left")))
            .Append(Tween.LocalMoveX(coin.transform, 9f, 0.1f).SetEase(Ease.Linear).OnComplete(() => log.Add("right")))
            .Join(Tween.Scale(coin.transform, 2f, 0.2f).OnComplete(() => log.Add("grown")))
            .AppendInterval(0.1f)
            .AppendCallback(() => log.Add("pause over"))
            .Append(Tween.LocalMoveX(coin.transform, 0f, 0.1f).SetEase(Ease.Linear).OnComplete(() => log.Add("centre")));
        seq.OnComplete(() => log.Add("sequence"));
        Assert.Equal(0.5f, seq.duration, 5);
        Assert.Equal(1, engine.tweens.activeCount); // the parts run inside the sequence, not on their own

        engine.Frame(0.05f);
        Assert.Equal(-4.5f, coin.transform.localPosition.X, 4);
        engine.Frame(0.1f); // crosses into the second move: it starts from -9, 0.05 s in
        Assert.Equal(new[] { "left" }, log);
        Assert.Equal(0f, coin.transform.localPosition.X, 3);
        // Now at 0.35 s, inside the interval: the right move ended at 0.2 and the scaling at 0.3,
        // hence that order in the log.
        Run(engine, 2, 0.1f);
        Assert.Equal(new[] { "left", "right", "grown" }, log);
        Assert.Equal(9f, coin.transform.localPosition.X);
        // Runs past 0.5 s. The sequence's own callback must come after that of its last part.
        Run(engine, 3, 0.1f);
        Assert.Equal(new[] { "left", "right", "grown", "pause over", "centre", "sequence" }, log);
        Assert.Equal(0f, coin.transform.localPosition.X);
        Assert.True(seq.isComplete);
    }

    [Fact]
    public void KillingASequenceWithCompleteRunsEveryRemainingPartToItsEnd()
    {
        var engine = new Runtime();
        var obj = new SceneObject("Shake");
        int calls = 0;
        var seq = Tween.Sequence()
            .Append(Tween.LocalMoveX(obj.transform, -9f, 0.1f))
            .AppendCallback(() => calls++)
            .Append(Tween.LocalMoveX(obj.transform, 2f, 0.1f));
        engine.Frame(0.05f);
        // Killed halfway through the first move. The callback and the last move, not yet started,
        // must still be played in order, which leaves X at 2 and not at -9.
        seq.Kill(true);
        Assert.Equal(2f, obj.transform.localPosition.X);
        Assert.Equal(1, calls);
        Run(engine, 5);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void DestroyedTargetEndsSilently_AlsoInsideASequence()
    {
        var engine = new Runtime();
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        int calls = 0;
        Tween.Rotate(a.transform, new Vector3(0, 90, 0), 1f).OnComplete(() => calls++);
        // All three callbacks share one counter, so its staying 0 proves that the single tween,
        // the callback inside the sequence and the sequence's own completion were all dropped.
        var seq = Tween.Sequence().Append(Tween.LocalMoveZ(b.transform, 4f, 0.5f)).AppendCallback(() => calls++);
        seq.OnComplete(() => calls++);
        Run(engine, 2, 0.1f);
        SceneObject.Destroy(a);
        SceneObject.Destroy(b);
        Run(engine, 20, 0.1f);
        Assert.Equal(0, calls);
        Assert.False(seq.isActive);
        Assert.Equal(0, engine.tweens.activeCount);
        Assert.DoesNotContain(Log.Lines, l => l.Contains("Tween"));
    }

    [Fact]
    public void KillAllKillsTheTweensAndSequencesOfOneTransformOnly()
    {
        var engine = new Runtime();
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        var moveA = Tween.LocalMoveX(a.transform, 5f, 1f);
        var seqA = Tween.Sequence().Append(Tween.Scale(a.transform, 2f, 1f));
        var moveB = Tween.LocalMoveX(b.transform, 5f, 1f);
        // Two, not three: the sequence is found through its part's target and counted once,
        // without counting the part as well.
        Assert.Equal(2, Tween.KillAll(a.transform));
        Assert.False(moveA.isActive);
        Assert.False(seqA.isActive);
        Run(engine, 70);
        // No frame ran before the kill, so A never left its start.
        Assert.Equal(Vector3.Zero, a.transform.localPosition);
        Assert.Equal(5f, b.transform.localPosition.X);
        Assert.True(moveB.isComplete);
    }

    [Fact]
    public void ScaledTweensFollowTheTimeScale_UnscaledOnesDoNot()
    {
        var engine = new Runtime();
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        Tween.LocalMoveX(a.transform, 1f, 1f).SetEase(Ease.Linear);
        Tween.LocalMoveX(b.transform, 1f, 1f).SetEase(Ease.Linear).SetUnscaledTime();
        // Four frames of 0.1 s pass 0.4 s unscaled but only 0.4 * 0.25 = 0.1 s scaled, and each
        // linear move covers exactly that distance.
        GameTime.pace = 0.25f;
        Run(engine, 4, 0.1f);
        Assert.Equal(0.1f, a.transform.localPosition.X, 4);
        Assert.Equal(0.4f, b.transform.localPosition.X, 4);
    }

    /// <summary>
    /// Makes a single tween in its first Update, so that the tween is born in the middle of a
    /// frame.
    /// </summary>
    private sealed class Starter : Behaviour
    {
        public Transform target = null!;
        public Tween? made;
        public int madeOnFrame;
        protected internal override void Update()
        {
            if (made != null) return;
            made = Tween.LocalMoveX(target, 1f, 0.5f).OnComplete(() => madeOnFrame = GameTime.frameCount);
            // The minus sign marks a tween that is made but not finished: -1 means made in frame
            // 1. On completion the callback overwrites it with the positive frame number.
            madeOnFrame = -GameTime.frameCount;
        }
    }

    [Fact]
    public void ATweenMadeDuringAFrameTakesItsFullDurationInEngineTimeFromThen()
    {
        var engine = new Runtime();
        var obj = new SceneObject("Starter");
        var starter = obj.AddComponent<Starter>();
        starter.target = obj.transform;
        engine.Frame(0.1f);
        Assert.Equal(-1, starter.madeOnFrame);
        // The frame that made the tween must not advance it too, or it would end a frame early.
        Assert.Equal(0f, obj.transform.localPosition.X);
        Run(engine, 5, 0.1f);
        Assert.Equal(6, starter.madeOnFrame); // 0.5 s after frame 1, like a half-second wait
        Assert.Equal(1f, obj.transform.localPosition.X);
    }

    [Fact]
    public void ValueTweenHandsEveryStepToItsCallback_AndLandsOnTheEndValue()
    {
        var engine = new Runtime();
        var seen = new List<float>();
        Tween.Value(1f, 0f, 0.3f, seen.Add).SetEase(Ease.Linear);
        Run(engine, 4, 0.1f);
        // Steps of 0.1 s over 0.3 s give 2/3, 1/3 and 0. The start value is not handed over, and
        // the fourth frame adds no call.
        Assert.Equal(3, seen.Count);
        Assert.Equal(2f / 3f, seen[0], 4);
        Assert.Equal(0f, seen[^1]);
    }

    [Fact]
    public void RunningTweensAllocateNothingPerFrame()
    {
        var engine = new Runtime();
        var objects = new SceneObject[20];
        for (int i = 0; i < objects.Length; i++)
        {
            objects[i] = new SceneObject("O" + i);
            // These durations far outlast the roughly 1.8 s run here, so no tween ends or changes
            // part while allocations are counted.
            Tween.LocalMove(objects[i].transform, new Vector3(i, 1, 2), 100f);
            Tween.LocalRotate(objects[i].transform, new Vector3(0, 180, 0), 100f);
            Tween.Sequence().Append(Tween.Scale(objects[i].transform, 2f, 50f)).AppendInterval(1f);
        }
        // Lets every tween start and read its start values first, so that one-time work stays out
        // of the count.
        Run(engine, 10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Calls Advance directly instead of Frame, so the rest of the frame's work is not
        // measured.
        for (int i = 0; i < 100; i++) engine.tweens.Advance(Frame);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
