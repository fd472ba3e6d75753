namespace Drover.Engine;

/// <summary>
/// A script: a component with hooks that the runtime calls. Hooks mirror the frame order:
/// Awake (creation), OnEnable, Start (before the first frame hook), FixedUpdate (per physics step),
/// OnTriggerEnter / OnTriggerExit, Update (per frame), LateUpdate (after every Update), OnDisable,
/// OnDestroy, and OnApplicationPause (the app going to the background and coming back).
/// </summary>
// Every script class keeps its public fields through trimming and ahead-of-time builds: the dump reads them.
[System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicFields)]
public abstract class Behaviour : Component
{
    bool enabled = true;
    /// <summary>Which of the per-step and per-frame hooks this script's class overrides (see <see cref="Hooks"/>).</summary>
    internal readonly int hookMask;
    internal bool startQueued;
    // Slots in the physics-step and late-frame lists (the frame list uses the component's own slot).
    internal int fixedIndex = -1, lateIndex = -1;

    protected Behaviour() => hookMask = Hooks.Of(GetType());

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (gameObject_ is null) return;
            if (value) Runtime.Lifecycle.Activated(this);
            else Runtime.Lifecycle.Deactivated(this);
        }
    }

    public override bool IsLive => enabled && base.IsLive;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnApplicationPause(bool paused) { }

    internal void CallAwake() => Awake();
    internal void CallEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallDisable() => OnDisable();
    internal void CallDestroy() => OnDestroy();
    internal void CallTriggerEnter(Collider c) => OnTriggerEnter(c);
    internal void CallTriggerExit(Collider c) => OnTriggerExit(c);
    internal void CallApplicationPause(bool p) => OnApplicationPause(p);

    // Services of the runtime this script lives in.
    protected GameTime Time => Runtime.Time;
    protected IPreferenceStore Prefs => Runtime.Prefs;
    protected SceneManager Scenes => Runtime.Scenes;
    protected DeviceInfo Device => Runtime.Device;
    protected AppShell Application => Runtime.App;
    protected AudioListener Listener => Runtime.Audio;
    protected InputState Input => Runtime.Input;
    protected GameLog Log => Runtime.Log;

    /// <summary>Starts a timed sequence; its first step runs now, up to its first wait.</summary>
    public Sequence StartSequence(IEnumerator<Wait> routine) => Runtime.Scheduler.Start(this, routine);

    /// <summary>
    /// Makes a timed sequence now that <see cref="StartSequence(Sequence)"/> starts later: made as a level opens, a
    /// shot that begins while driving allocates nothing. It starts once.
    /// </summary>
    public Sequence PrepareSequence(IEnumerator<Wait> routine) => Scheduler.Prepare(this, routine);

    /// <summary>Starts a sequence made by <see cref="PrepareSequence"/>; its first step runs now, up to its first wait.</summary>
    public Sequence StartSequence(Sequence prepared) => Runtime.Scheduler.Start(prepared);

    public void StopSequence(Sequence sequence) => Runtime.Scheduler.Stop(sequence);

    /// <summary>Calls the named operation of this script after a delay in seconds of scaled time.</summary>
    public void Invoke(string operation, float delay) => Runtime.Scheduler.Invoke(this, operation, delay);

    public void CancelInvoke(string operation) => Runtime.Scheduler.CancelInvoke(this, operation);

    public bool IsInvoking(string operation) => Runtime.Scheduler.IsInvoking(this, operation);

    /// <summary>Keeps this script's object (and its sequences and scheduled calls) through scene loads.</summary>
    protected void DontDestroyOnLoad() => Runtime.KeepThroughLoads(gameObject);

    protected void Destroy(GameObject obj) => Runtime.Destroy(obj);

    /// <summary>Calls an operation of this script by name, with an optional argument (the button and scheduled-call path).</summary>
    public void CallByName(string operation, object? argument = null)
    {
        var op = OperationTable.Find(GetType(), operation, argument is null ? 0 : 1)
                 ?? throw new MissingMethodException(GetType().Name, operation);
        op.Call(this, argument);
    }

    /// <summary>Whether a button or a scheduled call could reach the named operation with that argument (or none).</summary>
    public bool HasOperation(string operation, object? argument = null) =>
        OperationTable.Find(GetType(), operation, argument is null ? 0 : 1)?.Accepts(argument) == true;
}

/// <summary>The per-step and per-frame hooks a script class overrides: only those scripts are visited by each loop.</summary>
static class Hooks
{
    public const int Update = 1, LateUpdate = 2, FixedUpdate = 4;
    static readonly Dictionary<Type, int> masks = new();

    public static int Of(Type type)
    {
        lock (masks)
        {
            if (masks.TryGetValue(type, out int mask)) return mask;
            mask = OperationTable.HookMask(type);
            masks[type] = mask;
            return mask;
        }
    }
}
