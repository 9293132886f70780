namespace TetherGlide.Engine;

/// <summary>A state of an <see cref="Animator"/>: a clip and the transitions that leave it, checked in the order added.</summary>
public sealed class AnimatorState
{
    private readonly Animator animator;
    internal readonly List<AnimatorTransition> transitions = new();

    public string name { get; }
    public AnimationClip clip { get; }

    internal AnimatorState(Animator animator, string name, AnimationClip clip)
    {
        this.animator = animator;
        this.name = name;
        this.clip = clip;
    }

    /// <summary>A transition to another state; give it conditions, all of which must hold.</summary>
    public AnimatorTransition To(AnimatorState target)
    {
        var t = new AnimatorTransition(animator, target);
        transitions.Add(t);
        return t;
    }

    public override string ToString() => name;
}

/// <summary>
/// Leaves for its target when all its conditions hold. Triggers among them are consumed when it fires.
/// A transition without conditions fires at once: give it one (for example <see cref="AtExitTime"/>).
/// </summary>
public sealed class AnimatorTransition
{
    internal enum Test { BoolIs, Trigger, ExitTime }

    internal readonly struct Condition(Test test, Animator.Parameter? parameter, float threshold, bool expected)
    {
        public readonly Test test = test;
        public readonly Animator.Parameter? parameter = parameter;
        public readonly float threshold = threshold;
        public readonly bool expected = expected;
    }

    private readonly Animator animator;
    internal readonly List<Condition> conditions = new();
    internal bool usesTrigger;

    public AnimatorState target { get; }

    internal AnimatorTransition(Animator animator, AnimatorState target)
    {
        this.animator = animator;
        this.target = target;
    }

    public AnimatorTransition WhenBool(string name, bool value)
        => Add(new Condition(Test.BoolIs, animator.Declare(name, Animator.ParameterKind.Bool), 0f, value));

    public AnimatorTransition WhenTrigger(string name)
    {
        usesTrigger = true;
        return Add(new Condition(Test.Trigger, animator.Declare(name, Animator.ParameterKind.Trigger), 0f, true));
    }

    /// <summary>Once the state has played this much of its clip (1 = to its end; above 1 counts loop passes).</summary>
    public AnimatorTransition AtExitTime(float normalizedTime = 1f)
        => Add(new Condition(Test.ExitTime, null, normalizedTime, true));

    private AnimatorTransition Add(Condition c)
    {
        conditions.Add(c);
        return this;
    }

    internal bool Holds(float normalizedTime)
    {
        for (int i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            bool ok = c.test switch
            {
                Test.BoolIs => c.parameter!.value == c.expected,
                Test.Trigger => c.parameter!.value,
                _ => normalizedTime >= c.threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    internal void ConsumeTriggers()
    {
        for (int i = 0; i < conditions.Count; i++)
            if (conditions[i].test == Test.Trigger) conditions[i].parameter!.value = false;
    }
}
