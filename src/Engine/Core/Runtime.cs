using System.Runtime.CompilerServices;

namespace TetherGlide.Engine;

/// <summary>
/// The engine: owns the scene's objects and runs frames. Engines in different flows of work run side by side (<see cref="Current"/>).
///
/// One frame, <see cref="Frame"/>:
/// 1. input sampled by the host becomes this frame's presses and releases;
/// 2. behaviours created or enabled since the last frame get Start;
/// 3. fixed steps: scaled time accumulates; per whole step, every FixedUpdate, then one physics step
///    (integration, contacts, trigger and contact callbacks); at most <see cref="GameTime.maximumStepsPerFrame"/>;
/// 4. UI pointer events and focus keys, then every active behaviour's Update in creation order;
/// 5. routines resume (next frame, elapsed waits, finished routines, conditions); tweens advance;
/// 6. the host renders (<see cref="Render"/>);
/// 7. end of frame: end-of-frame routines resume, destroyed objects are torn down, a requested scene load runs;
///    settings changed a while ago are saved (<see cref="SettingsStore.Tick"/>).
///
/// Which engine is current: the one made last in the running flow of work, and while an engine runs a frame,
/// that engine for what the frame calls on its thread (making an engine current, or a new one, during a frame
/// hands the rest of it to that one). The flow's engine is kept in an <see cref="AsyncLocal{T}"/>, so it follows
/// the flow that made the engine into every task and await it starts (a picture decoded in the background, a web
/// request's completion) and no further: two tests on two threads each see their own engine. Work that must outlive its flow (a signal handler, a callback from a thread the
/// engine did not start) is handed the engine it belongs to instead of asking for the current one.
/// Everything engine-wide is a member of the current engine or of an object it owns (<see cref="State{T}"/>
/// for the game's own), so a new engine is a fresh start and there is nothing else to reset.
/// </summary>
public sealed class Runtime
{
    private static readonly AsyncLocal<Runtime?> current = new();

    /// <summary>The engine running a frame on this thread, else the current engine of the calling flow (see above).</summary>
    public static Runtime? Current => framing ?? current.Value;

    /// <summary>The current engine, for what has no meaning without one.</summary>
    internal static Runtime Running => Current ?? NoEngine();

    // The engine whose frame runs on this thread: a thread-local read, where an AsyncLocal costs a lookup at
    // each of the thousands of reads a frame (every behaviour's GameTime.deltaTime).
    [ThreadStatic] private static Runtime? framing;

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static Runtime NoEngine() => throw new InvalidOperationException("No engine is running in this flow of work.");

    /// <summary>Makes this engine the current one of the calling flow: a host takes over an engine made on a worker.</summary>
    public void MakeCurrent()
    {
        current.Value = this;
        framing = null;
    }

    internal readonly List<SceneObject> roots = new();
    // Room from the start for a crowded street's behaviours (the game's most seen in a long session: under
    // 400): grown on demand, the list doubled (4 KB) at a swing start in play, when a platform's hooks were
    // switched on for the first time.
    internal readonly List<Behaviour> behaviours = new(1024);
    internal readonly List<Behaviour> startQueue = new();
    internal readonly List<Routine> routines = new();
    private readonly List<IAlive> destroyQueue = new();
    private readonly List<SceneObject> pendingBuild = new();
    private readonly Dictionary<Type, object> sets = new();
    private readonly Dictionary<Type, object> states = new();
    private int buildDepth;
    private int requestedScene = -1;
    private double stepAccumulator;
    internal int sceneLoads;

    public PhysicsWorld physics { get; }
    public UiSystem ui { get; }
    public TweenRunner tweens { get; }
    /// <summary>Calls made in a later frame without a scene object each (step 4, after the updates).</summary>
    public DelayedCalls delayed { get; }

    // The engine-wide values: each reached class-wide through the current engine (GameTime, Input, Settings...).
    public GameClock time { get; } = new();
    public InputState input { get; }
    public ScreenSize screen { get; } = new();
    public SettingsStore settings { get; }
    public LogMemory log { get; } = new();
    public AppLife application { get; }
    public RandomSource random { get; } = new();
    public SceneRegistry scenes { get; } = new();
    public DataFolderChoice dataFolder { get; } = new();
    public SceneLook render { get; } = new();
    public AudioLevels audio { get; } = new();
    public TextMetrics fonts { get; } = new();
    public WebClient web { get; } = new();
    internal readonly Dictionary<string, Prefab> resources = new();
    internal readonly Dictionary<(float, float), Mesh> tori = new();

    /// <summary>Step 6: the host draws the frame here.</summary>
    public Action? Render;

    public Runtime()
    {
        // A fresh start in the same flow: the engine it replaces lets go of its objects, which read as destroyed.
        Current?.Abandon();
        MakeCurrent();
        settings = new SettingsStore(time, log);
        application = new AppLife(settings, log);
        input = new InputState(this);
        delayed = new DelayedCalls(time);
        physics = new PhysicsWorld(this);
        ui = new UiSystem(this);
        tweens = new TweenRunner(time);
    }

    /// <summary>
    /// A fresh start at the engine's level: the current engine's unsaved settings reach their file and its log
    /// file closes, then a new engine, which starts with every engine-wide value fresh. Hosts and tests reach
    /// this through the game's app reset.
    /// </summary>
    public static Runtime FreshStart()
    {
        var last = Current;
        if (last != null)
        {
            last.settings.Flush();
            last.log.CloseFile();
        }
        return new Runtime();
    }

    /// <summary>
    /// The one object of type <typeparamref name="T"/> this engine owns, made at first use: state of a layer above
    /// the engine (the game's) that lives exactly as long as this engine, so a fresh start makes it anew.
    /// </summary>
    public T State<T>() where T : class, new()
    {
        if (!states.TryGetValue(typeof(T), out var state)) states[typeof(T)] = state = new T();
        return (T)state;
    }

    public IReadOnlyList<SceneObject> Roots => roots;
    public int BehaviourCount => behaviours.Count;

    /// <summary>The live components of one kind, kept up to date by the components themselves.</summary>
    public ActiveSet<T> Set<T>() where T : Component
    {
        if (!sets.TryGetValue(typeof(T), out var set)) sets[typeof(T)] = set = new ActiveSet<T>();
        return (ActiveSet<T>)set;
    }

    public void Frame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0) realDelta = 0;
        if (realDelta > GameTime.maximumDeltaTime) realDelta = GameTime.maximumDeltaTime;
        var outer = framing;
        framing = this;
        try
        {
            time.BeginFrame(realDelta);
            input.BeginFrame(time.unscaledDeltaTime);
            RunStarts();
            RunFixedSteps();
            ui.Process();
            ui.focus.Process();
            RunUpdates();
            ResumeRoutines();
            tweens.Advance(time.frameDelta);
            Render?.Invoke();
            EndOfFrame();
        }
        finally
        {
            framing = outer;
        }
    }

    private void RunStarts()
    {
        for (int i = 0; i < startQueue.Count; i++)
        {
            var b = startQueue[i];
            if (!b.isLive || !b.IsAlive || b.isStarted) continue;
            try { b.RunStart(); } catch (Exception e) { Report(b, "Start", e); }
        }
        startQueue.Clear();
    }

    private void RunFixedSteps()
    {
        double step = time.fixedDeltaTime;
        stepAccumulator += time.frameDelta;
        int steps = 0;
        while (stepAccumulator >= step - 1e-9)
        {
            if (steps == GameTime.maximumStepsPerFrame) { stepAccumulator = 0; break; }
            stepAccumulator -= step;
            steps++;
            time.inFixedStep = true;
            time.fixedTime += (float)step;
            int count = behaviours.Count;
            for (int i = 0; i < count; i++)
            {
                var b = behaviours[i];
                if (!b.isLive || !b.isStarted || !b.IsAlive) continue;
                try { b.FixedUpdate(); } catch (Exception e) { Report(b, "FixedUpdate", e); }
            }
            physics.Step((float)step);
            time.inFixedStep = false;
            step = time.fixedDeltaTime;
        }
    }

    private void RunUpdates()
    {
        int count = behaviours.Count;
        for (int i = 0; i < count; i++)
        {
            var b = behaviours[i];
            if (!b.isLive || !b.isStarted || !b.IsAlive) continue;
            try { b.Update(); } catch (Exception e) { Report(b, "Update", e); }
        }
        delayed.Run();
    }

    private void ResumeRoutines()
    {
        int count = routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = routines[i];
            if (!r.IsDone && !r.WaitsForEndOfFrame && r.lastStepFrame != time.frameCount && r.IsReady()) r.Step();
        }
        CompactRoutines();
    }

    private void EndOfFrame()
    {
        int count = routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = routines[i];
            if (!r.IsDone && r.WaitsForEndOfFrame) r.Step();
        }
        CompactRoutines();
        TearDownDestroyed();
        if (requestedScene >= 0)
        {
            int index = requestedScene;
            requestedScene = -1;
            LoadScene(index);
        }
        settings.Tick();
    }

    private void CompactRoutines()
    {
        int kept = 0;
        for (int i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (r.IsDone) { r.owner.routines.Remove(r); continue; }
            routines[kept++] = r;
        }
        if (kept < routines.Count) routines.RemoveRange(kept, routines.Count - kept);
    }

    // ---- scene loading ----

    internal void RequestLoad(int index) => requestedScene = index;

    internal void LoadScene(int index)
    {
        var build = scenes.Builder(index);
        if (build == null)
        {
            log.Error($"Scene {index} does not exist.");
            return;
        }
        foreach (var root in roots.ToArray())
            if (!root.survivesLoads) Destroy(root);
        TearDownDestroyed();
        sceneLoads++;
        using (Building()) build();
        foreach (var b in behaviours.ToArray())
            if (b.IsAlive && b.gameObject.transform.root.gameObject.survivesLoads) Guard(b, "OnSceneLoaded", b.OnSceneLoaded);
    }

    // ---- building: behaviours of a tree under construction are created once it is complete ----

    /// <summary>While the returned scope is open, new objects and components wait; closing it creates them in order.</summary>
    public BuildScope Building()
    {
        buildDepth++;
        return new BuildScope(this);
    }

    public readonly struct BuildScope(Runtime engine) : IDisposable
    {
        public void Dispose() => engine.EndBuild();
    }

    private void EndBuild()
    {
        if (--buildDepth > 0) return;
        for (int i = 0; i < pendingBuild.Count; i++)
        {
            var obj = pendingBuild[i];
            obj.pendingBuild = false;
            if (obj.IsAlive && obj.activeInHierarchy) ActivateComponents(obj);
        }
        pendingBuild.Clear();
    }

    internal void OnObjectCreated(SceneObject obj)
    {
        if (buildDepth > 0) MarkPending(obj);
    }

    internal void OnComponentAdded(Component c)
    {
        var obj = c.gameObject;
        if (buildDepth > 0) { MarkPending(obj); return; }
        if (obj.activeInHierarchy) ActivateComponent(c);
    }

    private void MarkPending(SceneObject obj)
    {
        if (obj.pendingBuild) return;
        obj.pendingBuild = true;
        pendingBuild.Add(obj);
    }

    // ---- activation ----

    internal void OnHierarchyChanged(SceneObject obj, bool wasActive)
    {
        bool now = obj.activeSelf && obj.ParentActive;
        if (now != wasActive || now != obj.activeInHierarchy) RefreshActivation(obj);
    }

    internal void RefreshActivation(SceneObject obj)
    {
        bool now = obj.activeSelf && obj.ParentActive;
        if (now == obj.activeInHierarchyValue) return;
        obj.activeInHierarchyValue = now;
        if (buildDepth > 0) MarkPending(obj);
        else if (now) ActivateComponents(obj);
        else DeactivateComponents(obj);
        var children = obj.transform.children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].gameObject.activeSelf) RefreshActivation(children[i].gameObject);
    }

    private void ActivateComponents(SceneObject obj)
    {
        var list = obj.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (!obj.activeInHierarchy || !obj.IsAlive) return;
            ActivateComponent(list[i]);
        }
    }

    private void ActivateComponent(Component c)
    {
        if (!c.IsAlive || c is Transform) return;
        if (!c.isCreated)
        {
            c.isCreated = true;
            Created(c);
        }
        RefreshLive(c);
    }

    private static void DeactivateComponents(SceneObject obj)
    {
        var list = obj.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.isLive)
            {
                c.isLive = false;
                Deactivated(c);
            }
        }
    }

    internal void RefreshLive(Component c)
    {
        if (!c.isCreated || buildDepth > 0 && c.gameObject.pendingBuild) return;
        bool live = c.enabled && c.IsAlive && c.gameObject.activeInHierarchy;
        if (live == c.isLive) return;
        c.isLive = live;
        if (live) Activated(c);
        else Deactivated(c);
    }

    // ---- destruction ----

    internal void Destroy(SceneObject obj)
    {
        if (!obj.IsAlive) return;
        MarkDead(obj);
        destroyQueue.Add(obj);
    }

    internal void Destroy(Component c)
    {
        if (c is Transform) { Destroy(c.gameObject); return; }
        if (!c.IsAlive) return;
        c.IsAlive = false;
        destroyQueue.Add(c);
    }

    private static void MarkDead(SceneObject obj)
    {
        obj.IsAlive = false;
        foreach (var c in obj.components) c.IsAlive = false;
        foreach (var child in obj.transform.children) MarkDead(child.gameObject);
    }

    private void TearDownDestroyed()
    {
        if (destroyQueue.Count == 0) return;
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            switch (destroyQueue[i])
            {
                case SceneObject obj:
                    TearDown(obj);
                    obj.transform.DetachForDestroy();
                    break;
                case Component c:
                    TearDown(c);
                    c.gameObject.components.Remove(c);
                    break;
            }
        }
        destroyQueue.Clear();
        behaviours.RemoveAll(b => !b.IsAlive);
        startQueue.RemoveAll(b => !b.IsAlive);
        for (int i = 0; i < routines.Count; i++)
            if (!routines[i].owner.IsAlive) routines[i].Finish();
        CompactRoutines();
    }

    private static void TearDown(SceneObject obj)
    {
        foreach (var c in obj.components) TearDown(c);
        foreach (var child in obj.transform.children) TearDown(child.gameObject);
    }

    private static void TearDown(Component c)
    {
        if (c.isLive)
        {
            c.isLive = false;
            Deactivated(c);
        }
        if (c.isCreated)
        {
            c.isCreated = false;
            Guard(c, "OnDestroy", c.OnRemoved);
        }
    }

    private void Abandon()
    {
        foreach (var root in roots) MarkDead(root);
        roots.Clear();
        behaviours.Clear();
        startQueue.Clear();
        foreach (var r in routines) r.Finish();
        routines.Clear();
        destroyQueue.Clear();
    }

    internal SceneObject? FindNamed(string name)
    {
        foreach (var root in roots)
        {
            var found = FindIn(root, name);
            if (found != null) return found;
        }
        return null;
    }

    private static SceneObject? FindIn(SceneObject obj, string name)
    {
        if (!obj.IsAlive || !obj.activeInHierarchy) return null;
        if (obj.name == name) return obj;
        foreach (var child in obj.transform.children)
        {
            var found = FindIn(child.gameObject, name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>A failing callback is logged and the frame goes on: one broken behaviour must not stop the game.</summary>
    // Creating, enabling and disabling happen all through play (pooled objects): these call the hooks directly,
    // because a method group turned into an Action allocates a delegate on every call.
    private static void Created(Component c)
    {
        try { c.OnCreated(); }
        catch (Exception e) { Report(c, "Awake", e); }
    }

    private static void Activated(Component c)
    {
        try { c.OnActivated(); }
        catch (Exception e) { Report(c, "OnEnable", e); }
    }

    private static void Deactivated(Component c)
    {
        try { c.OnDeactivated(); }
        catch (Exception e) { Report(c, "OnDisable", e); }
    }

    private static void Guard(Component c, string callback, Action action)
    {
        try { action(); }
        catch (Exception e) { Report(c, callback, e); }
    }

    private static void Report(Component c, string callback, Exception e)
        => Log.Error($"{c.GetType().Name}.{callback} on '{c.gameObject?.name}' threw: {e}");
}
