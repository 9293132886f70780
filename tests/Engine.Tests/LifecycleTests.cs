/*
 * Checks the order and timing of behaviour callbacks, routines, fixed steps, destruction and
 * messages. Recorder behaviours write their callbacks to the static calls list, which NewEngine
 * empties, so a test must call NewEngine before it creates objects. Tests then drive time with
 * engine.Frame and compare the list. Awake, OnEnable and OnDisable run inside the call that
 * changes the active state, while Start and the updates wait for a frame.
 */
using System.Collections;
using TetherGlide.Engine;

namespace TetherGlide.Engine.Tests;

public class LifecycleTests
{
    /// <summary>
    /// One list for the whole class is workable because xUnit runs the tests of a class one after
    /// another.
    /// </summary>
    private static readonly List<string> calls = new();

    private sealed class Recorder : Behaviour
    {
        public string tagName = "";
        protected override void Awake() => calls.Add($"{tagName}.Awake");
        protected override void OnEnable() => calls.Add($"{tagName}.OnEnable");
        protected override void Start() => calls.Add($"{tagName}.Start");
        protected internal override void Update() => calls.Add($"{tagName}.Update");
        protected internal override void FixedUpdate() => calls.Add($"{tagName}.FixedUpdate");
        protected override void OnDisable() => calls.Add($"{tagName}.OnDisable");
        protected override void OnDestroy() => calls.Add($"{tagName}.OnDestroy");
    }

    /// <summary>
    /// Counts its loop's steps and also serves as a plain host on which tests start their own
    /// routines.
    /// </summary>
    private sealed class Looper : Behaviour
    {
        public int ticks;
        public Routine Begin() => StartRoutine(Loop());
        private IEnumerator Loop()
        {
            while (true) { ticks++; yield return null; }
        }
    }

    private static Runtime NewEngine()
    {
        calls.Clear();
        return new Runtime();
    }

    [Fact]
    public void CallbacksRunInLifecycleOrder_AndConfiguredFieldsAreSeenByAwake()
    {
        var engine = NewEngine();
        var prefab = new Prefab("P", () =>
        {
            var o = new SceneObject("tmp");
            // Awake waits until the factory has returned, so it logs "a" and not the empty default
            // name.
            o.AddComponent<Recorder>().tagName = "a"; // set after AddComponent, seen by Awake
            return o;
        });
        var obj = prefab.Instantiate();
        Assert.Equal("P", obj.name);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, calls);

        // A frame of 0.02 s holds exactly one fixed step, hence one FixedUpdate, which runs after
        // Start and before Update.
        engine.Frame(0.02f);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update" }, calls);

        calls.Clear();
        SceneObject.Destroy(obj);
        Assert.False(obj.IsAlive);
        Assert.Empty(calls); // deferred to the end of the frame
        // No "a.Update" appears in this frame: a destroyed object gets its closing callbacks but
        // no further updates.
        engine.Frame(0.02f);
        Assert.Equal(new[] { "a.OnDisable", "a.OnDestroy" }, calls);
    }

    [Fact]
    public void InactiveObjectCreatesItsBehavioursAtFirstActivation()
    {
        var engine = NewEngine();
        var obj = new SceneObject("o");
        obj.SetActive(false);
        obj.AddComponent<Recorder>().tagName = "b";
        // Even a full frame wakes nothing on an inactive object; Awake comes from SetActive below.
        engine.Frame(1 / 60f);
        Assert.Empty(calls);

        obj.SetActive(true);
        Assert.Equal(new[] { "b.Awake", "b.OnEnable" }, calls);
        engine.Frame(1 / 60f);
        Assert.Contains("b.Start", calls);
        Assert.True(calls.IndexOf("b.Start") < calls.IndexOf("b.Update"));
    }

    [Fact]
    public void ChildOfInactiveParentWakesWithParent()
    {
        var engine = NewEngine();
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        // The child's own flag is untouched; the inactive parent alone holds back its Awake.
        var child = new SceneObject("child", parent);
        child.AddComponent<Recorder>().tagName = "c";
        Assert.False(child.activeInHierarchy);
        Assert.Empty(calls);
        parent.SetActive(true);
        Assert.True(child.activeInHierarchy);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, calls);
        parent.SetActive(false);
        Assert.Equal("c.OnDisable", calls[^1]);
        engine.Frame(1 / 60f);
        Assert.DoesNotContain("c.Update", calls);
    }

    [Fact]
    public void DeactivationStopsRoutines()
    {
        var engine = NewEngine();
        var obj = new SceneObject("o");
        var looper = obj.AddComponent<Looper>();
        engine.Frame(1 / 60f);
        var routine = looper.Begin();
        Assert.Equal(1, looper.ticks); // first step runs at once
        engine.Frame(1 / 60f);
        engine.Frame(1 / 60f);
        // One step at the start plus one for each of two frames makes 3. Deactivation ends the
        // routine for good, so the count stays 3 after the object is active again.
        Assert.Equal(3, looper.ticks);
        obj.SetActive(false);
        Assert.True(routine.IsDone);
        obj.SetActive(true);
        engine.Frame(1 / 60f);
        Assert.Equal(3, looper.ticks);
    }

    [Fact]
    public void RoutineWaitsForSecondsOtherRoutinesAndConditions()
    {
        var engine = NewEngine();
        var host = new SceneObject("o").AddComponent<Looper>();
        engine.Frame(0.1f);
        var marks = new List<string>();
        var wait = new WaitSeconds(0.25f);
        IEnumerator Inner() { yield return wait; marks.Add("inner"); }
        bool flag = false;
        IEnumerator Outer()
        {
            yield return host.StartRoutine(Inner());
            marks.Add("after inner");
            yield return new WaitUntil(() => flag);
            marks.Add("after flag");
            yield return WaitEndOfFrame.Instance;
            marks.Add("end of frame");
        }
        // Outer runs at once up to its first yield and so starts Inner too; the 0.25 s wait is
        // counted from here.
        host.StartRoutine(Outer());
        engine.Frame(0.1f);
        engine.Frame(0.1f);
        Assert.Empty(marks);
        // The wait is over in the first frame that passes 0.25 s. Outer resumes one frame after
        // Inner has finished, not in the same one.
        engine.Frame(0.1f); // 0.3 s passed
        Assert.Equal(new[] { "inner" }, marks);
        engine.Frame(0.1f);
        Assert.Equal(new[] { "inner", "after inner" }, marks);
        flag = true;
        // The condition and the end-of-frame wait both complete within this single frame, so two
        // marks are added.
        engine.Frame(0.1f);
        Assert.Equal(new[] { "inner", "after inner", "after flag", "end of frame" }, marks);
    }

    [Fact]
    public void SharedScaledWaitRunsSlowerUnderTimeScale_RealTimeWaitDoesNot()
    {
        var engine = NewEngine();
        var host = new SceneObject("o").AddComponent<Looper>();
        engine.Frame(1 / 60f);
        var one = new WaitSeconds(1f);
        var real = new WaitRealSeconds(1f);
        // A value of -1 means not finished yet; the loop below runs until the scaled wait has
        // replaced it.
        double scaledDoneAt = -1, realDoneAt = -1, secondDoneAt = -1;
        IEnumerator Scaled(Action done) { yield return one; done(); }
        IEnumerator Real() { yield return real; realDoneAt = GameTime.realtimeAsDouble; }
        // At a pace of 0.05, one scaled second takes 1 / 0.05 = 20 real seconds.
        GameTime.pace = 0.05f;
        double start = GameTime.realtimeAsDouble;
        host.StartRoutine(Scaled(() => scaledDoneAt = GameTime.realtimeAsDouble));
        // The wait object must not hold the progress of one routine, or two routines sharing it
        // would disturb each other and end at different times.
        host.StartRoutine(Scaled(() => secondDoneAt = GameTime.realtimeAsDouble)); // same wait object, shared
        host.StartRoutine(Real());
        // The bound of 25 s lies above the expected 20 s, so a wait that does not end fails the
        // range check instead of looping on.
        for (int i = 0; i < 60 * 25 && scaledDoneAt < 0; i++) engine.Frame(1 / 60f);
        Assert.InRange(realDoneAt - start, 1.0, 1.05);
        Assert.InRange(scaledDoneAt - start, 19.9, 20.1);
        Assert.Equal(scaledDoneAt, secondDoneAt);
    }

    [Fact]
    public void FixedStepsFollowTheStepLength()
    {
        var engine = NewEngine();
        new SceneObject("o").AddComponent<Recorder>().tagName = "f";
        // A frame of zero length gets Awake, OnEnable and Start out of the way before counting
        // begins.
        engine.Frame(0);
        calls.Clear();
        for (int i = 0; i < 60; i++) engine.Frame(1 / 60f);
        // 60 frames of 1/60 s make 1 s, which holds 50 steps of 0.02 s; the remainder of a frame
        // has to carry over to reach exactly 50.
        Assert.Equal(50, calls.Count(c => c == "f.FixedUpdate"));
        Assert.Equal(60, calls.Count(c => c == "f.Update"));

        calls.Clear();
        // Uncapped, 5 s would need 250 steps in a single frame.
        engine.Frame(5f); // a long hitch is capped
        Assert.InRange(calls.Count(c => c == "f.FixedUpdate"), 1, GameTime.maximumStepsPerFrame);
    }

    [Fact]
    public void DestroyedObjectReadsAsGoneAtOnceAndChildrenWithIt()
    {
        var engine = NewEngine();
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent);
        var rec = child.AddComponent<Recorder>();
        SceneObject.Destroy(parent);
        Assert.False(child.IsAlive);
        Assert.False(rec.Exists());
        engine.Frame(1 / 60f);
        Assert.DoesNotContain(parent, engine.Roots);
        // The recorder was given no name, so its entry is the bare ".OnDestroy".
        Assert.Contains(".OnDestroy", calls);
    }

    private sealed class Greeter : Behaviour
    {
        public int greetings;
        public bool addsAnother;

        public void Greet()
        {
            greetings++;
            // Adds a receiver while the message is still being delivered. The new one has
            // addsAnother false, so the chain ends there.
            if (addsAnother) gameObject.AddComponent<Greeter>();
        }
    }

    [Fact]
    public void SendMessageReachesTheBehavioursThereWhenSent_NotOnesAReceiverAdds_NorDestroyedOnes()
    {
        NewEngine();
        var obj = new SceneObject("o");
        var first = obj.AddComponent<Greeter>();
        first.addsAnother = true;
        var gone = obj.AddComponent<Greeter>();
        var last = obj.AddComponent<Greeter>();
        SceneObject.Destroy(gone);

        // Delivery covers the receivers present at the call: walking the live list would greet the
        // newly added one as well.
        obj.SendMessage(nameof(Greeter.Greet));

        Assert.Equal((1, 0, 1), (first.greetings, gone.greetings, last.greetings));
        var added = obj.GetComponents<Greeter>();
        Assert.Equal(3, added.Count);                 // first, last and the one first added
        Assert.Equal(0, added[2].greetings);
    }
}
