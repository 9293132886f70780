/*
 * Drives an animator through whole engine frames or direct ticks and checks transitions, clip
 * time, events and resets. Build makes a runtime and one object with an animator, the test adds
 * states and transitions, and Run steps the frames. Two rules explain the expected numbers: the
 * first state added is where the animator starts, and a step tests the transitions before it moves
 * the clip on, so a newly entered state already gains that step's time.
 */
namespace TetherGlide.Engine.Tests;

public class AnimatorTests
{
    /// <summary>
    /// Clip events find this component through the animated object they are handed, so the list
    /// shows both that the right object was passed and the order in which the events fired.
    /// </summary>
    private sealed class Listener : Behaviour
    {
        public readonly List<string> heard = new();
        public void OnExit() => heard.Add("OnExit");
        public void CheckAds() => heard.Add("CheckAds");
    }

    private static (Runtime engine, SceneObject obj, Animator anim) Build()
    {
        var engine = new Runtime();
        var obj = new SceneObject("Hero");
        var anim = obj.AddComponent<Animator>();
        return (engine, obj, anim);
    }

    /// <summary>
    /// With the default step of 0.1 s, ten frames make one second, so a one-second clip gains 0.1
    /// of normalized time per frame.
    /// </summary>
    private static void Run(Runtime engine, int frames, float dt = 0.1f)
    {
        for (int i = 0; i < frames; i++) engine.Frame(dt);
    }

    [Fact]
    public void BoolFlagsDriveTransitions_BothWays()
    {
        var (engine, _, anim) = Build();
        var idle = anim.AddState("Idle", new AnimationClip("idle", 1f, loop: true));
        var swing = anim.AddState("Swing", new AnimationClip("swing", 0.5f, loop: true));
        idle.To(swing).WhenBool("Swinging", true);
        swing.To(idle).WhenBool("Swinging", false);

        Run(engine, 3);
        Assert.Equal("Idle", anim.currentStateName);
        anim.SetBool("Swinging", true);
        Assert.True(anim.GetBool("Swinging"));
        Run(engine, 1);
        Assert.Equal("Swing", anim.currentStateName);
        // Swinging is still true here. Five more frames show that a bool condition keeps holding
        // without bouncing the machine back to Idle.
        Run(engine, 5);
        Assert.Equal("Swing", anim.currentStateName);
        anim.SetBool("Swinging", false);
        Run(engine, 1);
        Assert.Equal("Idle", anim.currentStateName);
    }

    [Fact]
    public void ATriggerIsConsumedByTheTransitionThatUsesIt_AndStaysSetUntilThen()
    {
        var (engine, _, anim) = Build();
        var rest = anim.AddState("Rest", new AnimationClip("rest", 1f, loop: true));
        var shake = anim.AddState("Shake", new AnimationClip("shake", 0.3f));
        var locked = anim.AddState("Locked", new AnimationClip("locked", 1f, loop: true));
        // Locked has no transition of its own to Shake and its only exit needs Free, so reaching
        // Shake from there proves that the any-state transition applies whatever the current state
        // is.
        anim.AddAnyStateTransition(shake).WhenTrigger("Shake");
        shake.To(rest).AtExitTime();
        locked.To(rest).WhenBool("Free", true);

        anim.Play("Locked");
        anim.SetTrigger("Shake");
        Run(engine, 1);
        Assert.Equal("Shake", anim.currentStateName);
        // Taking the transition clears the trigger. Left set, it would enter Shake again on the
        // following frames and Rest would not be reached.
        Assert.False(anim.GetTrigger("Shake"));
        Run(engine, 5); // no second shake: the trigger was used once
        Assert.Equal("Rest", anim.currentStateName);
    }

    [Fact]
    public void ATriggerFiredAgainRestartsAnAnyStateTarget_ButABoolDoesNotReenterItEveryFrame()
    {
        var (engine, _, anim) = Build();
        anim.AddState("Rest", new AnimationClip("rest", 1f, loop: true));
        var shake = anim.AddState("Shake", new AnimationClip("shake", 1f));
        var fallen = anim.AddState("Fallen", new AnimationClip("fallen", 1f));
        anim.AddAnyStateTransition(shake).WhenTrigger("Shake");
        anim.AddAnyStateTransition(fallen).WhenBool("Fallen", true);

        anim.SetTrigger("Shake");
        Run(engine, 5);
        // The frame that enters Shake also advances it, so five frames of 0.1 s on a one-second
        // clip give 0.5.
        Assert.Equal(0.5f, anim.normalizedTime, 4);
        anim.SetTrigger("Shake");
        Run(engine, 1);
        // The new trigger re-enters the state that is already playing: time goes back to 0 and
        // then gains one step. Without the restart it would read 0.6.
        Assert.Equal(0.1f, anim.normalizedTime, 4);

        anim.SetBool("Fallen", true);
        Run(engine, 4);
        Assert.Equal("Fallen", anim.currentStateName);
        // Fallen stays true for all four frames. Re-entering on each of them would hold the time
        // at 0.1 instead of letting it reach 0.4.
        Assert.Equal(0.4f, anim.normalizedTime, 4);
    }

    [Fact]
    public void EventsFireOnceAtTheirTime_EvenWhenOneFrameJumpsOverThemAll()
    {
        var (engine, obj, anim) = Build();
        var listener = obj.AddComponent<Listener>();
        var calls = new List<string>();
        // The 0.2 s event is added before the 0.1 s one, so firing has to follow event time and
        // not the order of adding.
        var clip = new AnimationClip("exit", 0.5f)
            .AddEvent(0.2f, o => o.GetComponent<Listener>()!.CheckAds())
            .AddEvent(0.1f, _ => calls.Add("early"))
            .AddEvent(0.5f, o => o.GetComponent<Listener>()!.OnExit());
        anim.AddState("Exit", clip);

        engine.Frame(0.05f);
        Assert.Empty(calls);
        engine.Frame(0.1f); // 0.05 -> 0.15 s: only the 0.1 s event is passed
        Assert.Equal(new[] { "early" }, calls);
        Assert.Empty(listener.heard);
        engine.Frame(0.1f);
        Assert.Equal(new[] { "CheckAds" }, listener.heard);
        // Ten more frames run far past the 0.5 s end. The event placed exactly at the end fires
        // once, and the finished clip repeats nothing.
        Run(engine, 10);
        Assert.Equal(new[] { "CheckAds", "OnExit" }, listener.heard);
        Assert.Equal(new[] { "early" }, calls);
        Assert.False(anim.isPlaying);

        anim.Play("Exit");
        // Play resets the clip and its events, so a step of 5 s on a 0.5 s clip must fire all
        // three again, once each and in time order.
        anim.Tick(5f); // one huge step straight past every event
        Assert.Equal(new[] { "CheckAds", "OnExit", "CheckAds", "OnExit" }, listener.heard);
        Assert.Equal(new[] { "early", "early" }, calls);
    }

    [Fact]
    public void ALoopingClipFiresItsEventsOncePerPass_AndSamplesTheFractionWithinThePass()
    {
        var (engine, obj, anim) = Build();
        int beats = 0, starts = 0;
        float sampled = -1f;
        var clip = new AnimationClip("spin", 1f, loop: true, (o, t) => sampled = t)
            .AddEvent(0f, _ => starts++)
            .AddEvent(0.5f, _ => beats++);
        anim.AddState("Spin", clip);

        // A step of 0.0625 is exact in binary, so 40 of them add up to exactly 2.5. Starts fall at
        // 0, 1 and 2 s and beats at 0.5, 1.5 and 2.5 s; the last beat counts because an event on
        // the end of a step belongs to that step.
        Run(engine, 40, 0.0625f); // 2.5 s: three passes begun, three halfway points reached
        Assert.Equal(3, beats);
        Assert.Equal(3, starts);
        Assert.Equal(0.5f, sampled, 3);
        // Normalized time keeps counting whole passes on a loop, while the sample callback gets
        // only the fraction, here 0.5.
        Assert.Equal(2.5f, anim.normalizedTime, 3);
        Assert.True(anim.isPlaying);

        // Going from 2.5 to 5.5 s passes starts at 3, 4 and 5 and beats at 3.5, 4.5 and 5.5, which
        // is three more of each.
        anim.Tick(3f); // one step over three whole passes
        Assert.Equal(6, beats);
        Assert.Equal(6, starts);
    }

    [Fact]
    public void PlayRestartsTheState_AndExitTimeLeavesAFinishedClip()
    {
        Log.ClearMemory();
        var (engine, obj, anim) = Build();
        float pose = 0f;
        var open = anim.AddState("Open", new AnimationClip("open", 0.4f, sample: (o, t) => pose = t));
        var shown = anim.AddState("Shown", new AnimationClip("shown", 1f, loop: true));
        open.To(shown).AtExitTime();

        Run(engine, 3);
        Assert.Equal("Open", anim.currentStateName);
        Assert.Equal(0.75f, anim.normalizedTime, 4);
        anim.Play("Open");
        Assert.Equal(0f, anim.normalizedTime);
        Run(engine, 1);
        Assert.Equal(0.25f, pose, 4);
        // The clip lasts 0.4 s, so the fourth frame after Play lands on its end. Exit time was
        // tested before that step, so the state still reads Open and leaves one frame later.
        Run(engine, 3);
        Assert.Equal(1f, pose);
        Assert.Equal("Open", anim.currentStateName);
        Run(engine, 1);
        Assert.Equal("Shown", anim.currentStateName);

        // An unknown name is logged and leaves the current state alone.
        anim.Play("Missing");
        Assert.Equal("Shown", anim.currentStateName);
        Assert.Contains("Animator on 'Hero' has no state 'Missing'.", Log.Lines);
    }

    [Fact]
    public void DisablingFreezes_AndReactivationStartsOverWithClearedFlags()
    {
        var (engine, obj, anim) = Build();
        var idle = anim.AddState("Idle", new AnimationClip("idle", 1f, loop: true));
        var fly = anim.AddState("Fly", new AnimationClip("fly", 10f));
        idle.To(fly).WhenBool("Fly", true);
        anim.SetBool("Fly", true);
        Run(engine, 2);
        Assert.Equal("Fly", anim.currentStateName);
        // The first frame enters Idle, moves to Fly and advances it, so two frames give 0.2 s of a
        // 10 s clip, or 0.02.
        Assert.Equal(0.02f, anim.normalizedTime, 4);

        anim.enabled = false;
        Run(engine, 3);
        anim.enabled = true;
        // After re-enabling there is no current state until the next frame enters the start state.
        // Had the Fly flag survived, that frame would go straight on to Fly.
        Assert.Null(anim.currentStateName);
        Assert.False(anim.GetBool("Fly"));
        Run(engine, 2);
        Assert.Equal("Idle", anim.currentStateName);

        obj.SetActive(false);
        obj.SetActive(true);
        Run(engine, 1);
        Assert.Equal("Idle", anim.currentStateName);
        Assert.Equal(0.1f, anim.normalizedTime, 4);
    }

    [Fact]
    public void AnEventThatRestartsItsOwnStateDoesNotReplayTheRestOfThePass()
    {
        var (engine, obj, anim) = Build();
        int hits = 0;
        Animator? self = null;
        // The first event calls Play only on its first hit. The second adds 100, so a replayed or
        // continued pass would show up as a count above 1.
        var clip = new AnimationClip("blink", 1f)
            .AddEvent(0.1f, _ => { hits++; if (hits == 1) self!.Play("Blink"); })
            .AddEvent(0.15f, _ => hits += 100);
        self = anim;
        anim.AddState("Blink", clip);
        anim.Tick(0.2f);
        Assert.Equal(1, hits);
        // Play from inside an event drops the rest of the 0.2 s step, which leaves the restarted
        // state at 0.
        Assert.Equal(0f, anim.normalizedTime);
    }
}
