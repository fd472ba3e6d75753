namespace Drover.Engine;

/// <summary>Everything one running game holds. Knows no window: a host feeds it input and draws what it holds.</summary>
public sealed class Runtime
{
    // Room from the start: the first volume a truck destroys in a run (a stop point) grew it while driving.
    readonly List<GameObject> pendingDestroy = new(32);
    readonly List<GameObject> persistentRoots = new();
    readonly Dictionary<Type, object> services = new();
    readonly List<IPhysicsStep> physicsSteps = new();
    readonly List<IBackgroundService> backgroundServices = new();

    static readonly AsyncLocal<Runtime?> current = new();

    /// <summary>The runtime made or last run on this flow of control: whose state a process-wide name of the game reads.</summary>
    public static Runtime? Current => current.Value;

    public Runtime(RuntimeOptions? options = null)
    {
        current.Value = this;
        options ??= new RuntimeOptions();
        Log = options.Log ?? new GameLog(null, echoToStderr: false);
        Time = new GameTime();
        Lifecycle = new Lifecycle(this);
        Scheduler = new Scheduler(this);
        Scenes = new SceneManager(this);
        Prefs = options.Prefs ?? new MemoryPreferenceStore();
        Device = options.Device ?? new DeviceInfo(4096, true);
        App = new AppShell(this, options.UrlOpener);
        Audio = new AudioListener();
        Input = new InputState();
        Ui = new UiSystem(this);
        Rendering = new RenderState(this);
        Triggers = new TriggerSystem(this);
        DataDirectory = options.DataDirectory;
    }

    public GameLog Log { get; }
    public GameTime Time { get; }
    public Lifecycle Lifecycle { get; }
    public Scheduler Scheduler { get; }
    public SceneManager Scenes { get; }
    public IPreferenceStore Prefs { get; }
    public DeviceInfo Device { get; }
    public AppShell App { get; }
    public AudioListener Audio { get; }
    public InputState Input { get; }
    public UiSystem Ui { get; }
    public RenderState Rendering { get; }
    public TriggerSystem Triggers { get; }

    /// <summary>Folder for the game's own files (null: nothing is written).</summary>
    public string? DataDirectory { get; }

    /// <summary>Bumped whenever any object's active-in-hierarchy changes or an object is destroyed.</summary>
    public int ActivityVersion { get => activityVersion; internal set { activityVersion = value; StructureVersion++; } }
    int activityVersion;

    /// <summary>
    /// Bumped whenever what a walk of a subtree would meet may have changed: an object shown, hidden, created,
    /// destroyed or moved to another parent, or a component added. Caches of such walks keep it beside them.
    /// </summary>
    internal int StructureVersion;

    public IReadOnlyList<GameObject> PersistentRoots => persistentRoots;

    /// <summary>Whether the app is in the background.</summary>
    public bool InBackground { get; private set; }

    // ----- services of the platform room, one instance per runtime -----

    public T GetService<T>(Func<Runtime, T> create) where T : class
    {
        if (services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create(this);
        services[typeof(T)] = made;
        return made;
    }

    public T? FindService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void SetService<T>(T service) where T : class => services[typeof(T)] = service;

    public void AddPhysicsStep(IPhysicsStep step)
    {
        if (!physicsSteps.Contains(step)) physicsSteps.Add(step);
    }

    public void RemovePhysicsStep(IPhysicsStep step) => physicsSteps.Remove(step);

    public void AddBackgroundService(IBackgroundService service)
    {
        if (!backgroundServices.Contains(service)) backgroundServices.Add(service);
    }

    // ----- objects -----

    /// <summary>Creates an object in the active scene (or under a parent).</summary>
    public GameObject CreateObject(string name, GameObject? parent = null) => CreateObject(name, parent?.Scene ?? Scenes.Active, parent);

    internal GameObject CreateObject(string name, Scene? scene, GameObject? parent)
    {
        var go = new GameObject(this, name, scene);
        if (parent is not null) parent.AddChildInternal(go);
        else if (scene is not null) scene.Roots.Add(go);
        else persistentRoots.Add(go);
        go.InitParent(parent);
        go.RefreshActive();
        return go;
    }

    internal bool IsLive(GameObject root) => root.SurvivesLoads || (root.Scene is not null && root.Scene.IsLoaded);

    internal void KeepThroughLoads(GameObject go)
    {
        var root = go;
        while (root.Parent is not null) root = root.Parent;
        if (root.SurvivesLoads) return;
        root.Scene?.Roots.Remove(root);
        root.SurvivesLoads = true;
        persistentRoots.Add(root);
    }

    /// <summary>Destroys the object at the end of this frame.</summary>
    public void Destroy(GameObject obj)
    {
        if (obj.IsDestroyed || obj.DestroyPending) return;
        obj.DestroyPending = true;
        pendingDestroy.Add(obj);
        Triggers.SubtreeChanged(obj);
    }

    internal void DestroyNow(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        obj.MarkDestroyed();
        obj.DetachFromParent();
        persistentRoots.Remove(obj);
        ActivityVersion++;
    }

    void ApplyDestroys()
    {
        for (int i = 0; i < pendingDestroy.Count; i++) DestroyNow(pendingDestroy[i]);
        pendingDestroy.Clear();
    }

    /// <summary>Visits every live root: the active scene's, then those that survive loads.</summary>
    public void ForEachRoot(Action<GameObject> visit)
    {
        var scene = Scenes.Active;
        if (scene is not null) for (int i = 0; i < scene.Roots.Count; i++) visit(scene.Roots[i]);
        for (int i = 0; i < persistentRoots.Count; i++) visit(persistentRoots[i]);
    }

    /// <summary>Live scripts in scene order (scene roots first, then survivors), each object's components in order.</summary>
    public List<Behaviour> LiveScripts()
    {
        var list = new List<Behaviour>();
        void Walk(GameObject o)
        {
            if (!o.ActiveInHierarchy) return;
            foreach (var c in o.Components) if (c is Behaviour b && b.IsLive) list.Add(b);
            foreach (var ch in o.Children) Walk(ch);
        }
        ForEachRoot(Walk);
        return list;
    }

    public T? FindFirst<T>() where T : Behaviour
    {
        foreach (var b in LiveScripts()) if (b is T t) return t;
        return null;
    }

    /// <summary>Applies a pending scene load now, without running a frame.</summary>
    public void ApplyPendingLoad() => Scenes.ApplyPending();

    /// <summary>At the start of every frame, with its input in and before anything of it runs (for keeping a run's input).</summary>
    public event Action? FrameStarting;

    /// <summary>After everything of a frame has run.</summary>
    public event Action? FrameEnded;

    // ----- the frame -----

    /// <summary>
    /// One frame of the given real duration, in the documented order; background services hand over what has
    /// arrived after the due sequences and scheduled calls, just before the per-frame hooks.
    /// </summary>
    public void Frame(double realDelta)
    {
        current.Value = this;
        FrameStarting?.Invoke();
        Scenes.ApplyPending();
        Time.Advance(realDelta);
        Ui.Focus.Step();

        int steps = 0;
        while (Time.PhysicsAccumulator >= GameTime.FixedStep - 1e-9)
        {
            if (steps == GameTime.MaxStepsPerFrame) { Time.PhysicsAccumulator = 0; break; }
            Time.PhysicsAccumulator -= GameTime.FixedStep;
            PhysicsStep();
            steps++;
        }

        Scheduler.RunDue();
        for (int i = 0; i < backgroundServices.Count; i++)
        {
            try { backgroundServices[i].Deliver(); }
            catch (Exception e) when (e is not OutOfMemoryException) { ReportError(backgroundServices[i].GetType().Name, e); }
        }

        Lifecycle.RunStarts();
        var updates = Lifecycle.Updates;
        int n = updates.Count;
        for (int i = 0; i < n; i++)
        {
            var b = updates[i];
            if (b is null || !b.started) continue;
            try { b.CallUpdate(); }
            catch (Exception e) when (e is not OutOfMemoryException) { ReportScriptError(b, e, "Update"); }
        }
        var lates = Lifecycle.LateUpdates;
        n = lates.Count;
        for (int i = 0; i < n; i++)
        {
            var b = lates[i];
            if (b is null || !b.started) continue;
            try { b.CallLateUpdate(); }
            catch (Exception e) when (e is not OutOfMemoryException) { ReportScriptError(b, e, "LateUpdate"); }
        }
        Lifecycle.Sweep();

        ApplyDestroys();
        Input.EndFrame();
        FrameEnded?.Invoke();
    }

    void PhysicsStep()
    {
        Lifecycle.RunStarts();
        var fixedUpdates = Lifecycle.FixedUpdates;
        int n = fixedUpdates.Count;
        for (int i = 0; i < n; i++)
        {
            var b = fixedUpdates[i];
            if (b is null || !b.started) continue;
            try { b.CallFixedUpdate(); }
            catch (Exception e) when (e is not OutOfMemoryException) { ReportScriptError(b, e, "FixedUpdate"); }
        }
        for (int i = 0; i < physicsSteps.Count; i++) physicsSteps[i].Step(GameTime.FixedStep);
        Triggers.Step();
    }

    /// <summary>The app goes to the background (true) or comes back (false).</summary>
    public void SetBackground(bool background)
    {
        if (InBackground == background) return;
        InBackground = background;
        foreach (var b in LiveScripts()) Lifecycle.Guard(b, background ? static x => x.CallApplicationPause(true) : static x => x.CallApplicationPause(false), "OnApplicationPause");
    }

    /// <summary>
    /// The one way a script's exception is reported, whatever ran it (a hook, a button, a listener, a timed sequence,
    /// a scheduled call): one error line naming the script and the operation, and the frame goes on.
    /// </summary>
    public void ReportScriptError(Behaviour b, Exception e, string? operation = null)
    {
        string where = b.gameObject_ is { } go ? $" on '{go.Name}'" : "";
        ReportError($"{b.GetType().Name}{(operation is null ? "" : "." + operation)}{where}", e);
    }

    /// <summary>The same for code that is not a script (a listener of the platform's own).</summary>
    public void ReportError(string who, Exception e)
    {
        while (e is System.Reflection.TargetInvocationException { InnerException: { } inner }) e = inner;
        Log.Error($"{who}: {e.GetType().Name}: {e.Message}");
    }
}

public sealed class RuntimeOptions
{
    public GameLog? Log { get; init; }
    public IPreferenceStore? Prefs { get; init; }
    public DeviceInfo? Device { get; init; }
    public IUrlOpener? UrlOpener { get; init; }
    public string? DataDirectory { get; init; }
}

/// <summary>
/// A service that works beside the frame (the ad network, analytics) and hands its results to scripts in one slot of
/// the frame, on the main thread. <see cref="Deliver"/> never waits: what is not ready waits for a later frame.
/// </summary>
public interface IBackgroundService
{
    void Deliver();
}

/// <summary>Work the runtime runs in each physics step, after the scripts' own physics hooks.</summary>
public interface IPhysicsStep
{
    void Step(float dt);
}
