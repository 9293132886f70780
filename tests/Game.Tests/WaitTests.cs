/*
 * Measures how long the shared Wait objects hold a routine, by the real clock, while the game runs
 * at different paces. A Sleeper starts routines on a given wait and notes the real time at which
 * each resumes. The theory runs two routines on one wait object at a constant pace; the last test
 * starts a wait in the middle of slow motion.
 */
using System.Collections;
using TetherGlide.Engine;
using TetherGlide.Game.Core;
using TetherGlide.Game.Gameplay;

namespace TetherGlide.Game.Tests;

/// <summary>The shared waits: their lengths in scaled time, shared by routines at once, stretched by slow motion.</summary>
public class WaitTests
{
    private sealed class Sleeper : Behaviour
    {
        public readonly List<double> resumedAtReal = new();

        public void Sleep(Yield wait) => StartRoutine(Body(wait));

        private IEnumerator Body(Yield wait)
        {
            yield return wait;
            resumedAtReal.Add(GameTime.realtimeAsDouble);
        }
    }

    /// <summary>
    /// The real time is the wait's length divided by the pace: 0.2 s at pace 0.05 takes 0.2 / 0.05
    /// = 4 s.
    /// </summary>
    public static TheoryData<string, float, float> Lengths => new()
    {
        // wait, pace of the game, real seconds until both routines sharing it resume
        { nameof(Wait.pointTwo), 1f, 0.2f },
        { nameof(Wait.point5), 1f, 0.5f },
        { nameof(Wait.one), 1f, 1f },
        { nameof(Wait.two), 1f, 2f },
        { nameof(Wait.one), 0.5f, 2f },
        { nameof(Wait.pointTwo), 0.05f, 4f },
    };

    /// <summary>
    /// A name without an arm of its own falls through to Wait.two, so a new wait in the table needs
    /// an arm here.
    /// </summary>
    private static Yield Named(string name) => name switch
    {
        nameof(Wait.pointTwo) => Wait.pointTwo,
        nameof(Wait.point5) => Wait.point5,
        nameof(Wait.one) => Wait.one,
        _ => Wait.two,
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void TwoRoutinesSharingAWait_BothResumeAfterItsLengthInScaledTime(string name, float pace, float realSeconds)
    {
        var engine = new Runtime();
        GameTime.pace = pace;
        var sleeper = new SceneObject("Sleeper").AddComponent<Sleeper>();
        var wait = Named(name);
        sleeper.Sleep(wait);
        sleeper.Sleep(wait);
        const float frame = 1 / 100f;
        // Runs three frames past the expected end, so a late routine still resumes and fails on
        // its time, not on the count.
        for (int i = 0; i < realSeconds * 100 + 3; i++) engine.Frame(frame);
        Assert.Equal(2, sleeper.resumedAtReal.Count);
        // The noted times are compared directly with the length, which relies on the real clock
        // starting at zero with the new Runtime. A routine may resume up to one frame late.
        Assert.All(sleeper.resumedAtReal, at => Assert.InRange(at, realSeconds - 0.001, realSeconds + frame + 0.001));
    }

    [Fact]
    public void AWaitOfOneSecondStartedAsSlowMotionBegins_LastsClearlyLongerThanASecondOfRealTime()
    {
        using var host = new GameplayHost();
        var sleeper = new SceneObject("Sleeper").AddComponent<Sleeper>();
        Controller.self!.gameplayController.DoSlowmotion();
        // Taken once slow motion has begun, so the difference covers the wait alone.
        double start = GameTime.realtimeAsDouble;
        sleeper.Sleep(Wait.one);
        Assert.True(host.StepUntil(() => sleeper.resumedAtReal.Count == 1, 60 * 5));
        // The pace climbs from 0.05 back to 1 over 2 s: one scaled second takes about 1.9 s.
        Assert.InRange(sleeper.resumedAtReal[0] - start, 1.5, 2.2);
    }
}
