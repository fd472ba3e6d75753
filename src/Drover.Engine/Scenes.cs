namespace Drover.Engine;

/// <summary>A loaded scene: its name, build index and root objects.</summary>
public sealed class Scene
{
    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; }
    internal List<GameObject> Roots { get; } = new();
    public IReadOnlyList<GameObject> RootObjects => Roots;
}

/// <summary>What a scene holds, built by code when the scene loads.</summary>
public sealed record SceneDefinition(string Name, Action<SceneBuilder> Build);

/// <summary>Handed to a scene's content code: creates the scene's objects before any of them wakes.</summary>
public sealed class SceneBuilder
{
    internal SceneBuilder(Runtime runtime, Scene scene)
    {
        Runtime = runtime;
        Scene = scene;
    }

    public Runtime Runtime { get; }
    public Scene Scene { get; }

    public GameObject Create(string name, GameObject? parent = null) => Runtime.CreateObject(name, Scene, parent);
}

/// <summary>Scenes by name and build index. A load asked for during a frame happens at the start of the next one.</summary>
public sealed class SceneManager
{
    readonly Runtime runtime;
    readonly List<SceneDefinition> definitions = new();
    int pendingIndex = -1;

    internal SceneManager(Runtime runtime) => this.runtime = runtime;

    public Scene? Active { get; private set; }
    public IReadOnlyList<SceneDefinition> Definitions => definitions;
    public bool HasPendingLoad => pendingIndex >= 0;

    /// <summary>Raised after a scene has been built and woken.</summary>
    public event Action<Scene>? Loaded;

    /// <summary>The build list, in build-index order.</summary>
    public void Register(IEnumerable<SceneDefinition> scenes)
    {
        foreach (var s in scenes)
        {
            if (definitions.Exists(d => d.Name == s.Name)) throw new ArgumentException($"scene '{s.Name}' is listed twice");
            definitions.Add(s);
        }
    }

    public int IndexOf(string name) => definitions.FindIndex(d => d.Name == name);

    public void LoadScene(string name)
    {
        int i = IndexOf(name);
        if (i < 0) { runtime.Log.Error($"scene '{name}' is not in the build list"); return; }
        pendingIndex = i;
    }

    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= definitions.Count) { runtime.Log.Error($"no scene at build index {buildIndex}"); return; }
        pendingIndex = buildIndex;
    }

    /// <summary>
    /// Room in the runtime's lists for everything the scene holds hidden, made while it loads: otherwise what it shows
    /// later (a truck at the end of an opening, check points, dust) grew the lists in the frame it came.
    /// </summary>
    void Reserve(Scene scene)
    {
        int scripts = 0, renderers = 0, colliders = 0, bodies = 0, sounds = 0;
        for (int i = 0; i < scene.Roots.Count; i++) Count(scene.Roots[i]);
        runtime.Lifecycle.Reserve(scripts);
        runtime.Rendering.Reserve(renderers);
        runtime.Triggers.Warm(colliders, bodies);
        var playing = runtime.Audio.sources;
        if (playing.Capacity < playing.Count + sounds) playing.Capacity = playing.Count + sounds;

        void Count(GameObject o)
        {
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
            {
                switch (components[i])
                {
                    case Behaviour: scripts++; break;
                    case MeshRenderer: renderers++; break;
                    case Collider: colliders++; break;
                    case Rigidbody: bodies++; break;
                    case AudioSource: sounds++; break;
                }
            }
            for (int i = 0; i < o.ChildCount; i++) Count(o.GetChild(i));
        }
    }

    /// <summary>Unloads the active scene (ending its sequences and scheduled calls) and builds the pending one.</summary>
    internal void ApplyPending()
    {
        if (pendingIndex < 0) return;
        int index = pendingIndex;
        pendingIndex = -1;

        var old = Active;
        if (old is not null)
        {
            old.IsLoaded = false;
            var roots = old.Roots.ToArray();
            foreach (var r in roots) runtime.DestroyNow(r);
            old.Roots.Clear();
            runtime.Scheduler.DropGone();
        }

        var def = definitions[index];
        var scene = new Scene(def.Name, index);
        Active = scene;
        runtime.Input.SceneOpened();
        runtime.Rendering.ResetForScene();
        // Like the renderers' grid in its reset: nothing may query the trigger grid until a body moves, so it lets go of removed colliders now.
        runtime.Triggers.DropRemoved();
        runtime.Lifecycle.Deferred = true;
        try { def.Build(new SceneBuilder(runtime, scene)); }
        finally { runtime.Lifecycle.Deferred = false; }
        scene.IsLoaded = true;
        foreach (var r in scene.Roots.ToArray()) r.RefreshActive();
        runtime.Lifecycle.RunStarts();
        Reserve(scene);
        if (Loaded is { } listeners)
            foreach (var listener in listeners.GetInvocationList())
            {
                try { ((Action<Scene>)listener).Invoke(scene); }
                catch (Exception e) when (e is not OutOfMemoryException) { runtime.ReportError($"listener of the scene load '{scene.Name}'", e); }
            }
    }
}
