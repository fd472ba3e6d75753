/*
 * Keeps one node's local placement, active flag, children and components, and derives its world
 * values on demand. Placement setters write the local fields and then call Moved, which marks this
 * node and its descendants stale and notifies components; LocalToWorld and Rotation recompute
 * through the parent chain when next read. SetActive and SetParent end in RefreshActive, which
 * compares the wanted state with the cached one and has Runtime.Lifecycle run the component hooks
 * down the tree. Structural changes bump Runtime.StructureVersion, which TriggerSystem compares to
 * tell when a body's collider list is out of date.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Drover.Engine;

/// <summary>A scene object: a node of the hierarchy with a placement, an active flag and components.</summary>
public sealed class GameObject
{
    readonly List<GameObject> children = new();
    readonly List<Component> components = new();
    GameObject? parent;
    bool activeSelf = true;
    /// <summary>
    /// Cached result of RefreshActive. It starts false, so the first refresh that finds the object
    /// live counts as a change and activates its components.
    /// </summary>
    bool activeInHierarchy;
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    // World placement, made when first read after a move of this object or one above it.
    Matrix4x4 world;
    Quaternion worldRotation;
    bool worldStale = true, rotationStale = true;

    internal GameObject(Runtime runtime, string name, Scene? scene)
    {
        Runtime = runtime;
        Name = name;
        Scene = scene;
    }

    public Runtime Runtime { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";

    /// <summary>The scene the object belongs to; null once it survives loads.</summary>
    public Scene? Scene { get; internal set; }
    public bool SurvivesLoads { get; internal set; }
    public bool IsDestroyed { get; private set; }
    /// <summary>Destroy was asked for; the object goes at the end of this frame.</summary>
    public bool DestroyPending { get; internal set; }

    public GameObject? Parent => parent;
    public IReadOnlyList<GameObject> Children => children;
    public int ChildCount => children.Count;
    public GameObject GetChild(int index) => children[index];
    public IReadOnlyList<Component> Components => components;

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>Bumped whenever placement changes, so caches of world matrices know when to refresh.</summary>
    public int PlacementVersion { get; private set; }

    /// <summary>Bumped when this object's own placement under its parent changes (not when an ancestor moves).</summary>
    public int LocalPlacementVersion { get; private set; }

    /// <summary>
    /// The field is written before Moved runs, so components read the new placement when notified.
    /// Setting an equal value still counts as a move.
    /// </summary>
    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; LocalPlacementVersion++; Moved(); } }
    public Quaternion LocalRotation { get => localRotation; set { localRotation = Quaternion.Normalize(value); LocalPlacementVersion++; Moved(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; LocalPlacementVersion++; Moved(); } }

    /// <summary>Scale, then rotation, then translation under the parent.</summary>
    public Matrix4x4 LocalMatrix => Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    public Vector3 Position
    {
        get => parent is null ? localPosition : Vector3.Transform(localPosition, parent.LocalToWorld);
        set
        {
            if (parent is null) LocalPosition = value;
            else
            {
                // Undoes the parent's whole placement: under an unrotated parent at (10,0,0) with
                // scale 2, world (14,0,0) becomes local (2,0,0).
                Matrix4x4.Invert(parent.LocalToWorld, out var inv);
                LocalPosition = Vector3.Transform(value, inv);
            }
        }
    }

    public Quaternion Rotation
    {
        get
        {
            if (parent is null) return localRotation;
            // Quaternion products apply the right factor first, so the local turn comes before the
            // parent's. Scale plays no part here.
            if (rotationStale) { worldRotation = Quaternion.Normalize(parent.Rotation * localRotation); rotationStale = false; }
            return worldRotation;
        }
        // Removes the parent's turn from the left: with the parent at yaw 90 and a wanted world
        // yaw of 120, the local yaw becomes 30.
        set => LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    /// <summary>Sets the world position and rotation in one move: one placement change where setting each would make two.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (parent is null) SetLocalPositionAndRotation(position, rotation);
        else
        {
            Matrix4x4.Invert(parent.LocalToWorld, out var inv);
            SetLocalPositionAndRotation(Vector3.Transform(position, inv), Quaternion.Inverse(parent.Rotation) * rotation);
        }
    }

    /// <summary>Sets the position and rotation under the parent in one move.</summary>
    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        LocalPlacementVersion++;
        Moved();
    }

    /// <summary>Euler angles in degrees (pitch about X, yaw about Y, roll about Z).</summary>
    public Vector3 EulerAngles
    {
        // Angles come back wrapped to 0..360 and may differ from those set: -30 reads as 330, and
        // a root set to (100,0,0) reads as about (80,180,180), the same rotation.
        get => MathUtil.ToEulerDegrees(Rotation);
        set => Rotation = MathUtil.FromEulerDegrees(value);
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (worldStale)
            {
                var m = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
                // Row-vector order, the reverse of the quaternion product: the local matrix stands
                // on the left and applies first. Reading the parent's property refreshes any stale
                // ancestors on the way.
                world = parent is null ? m : m * parent.LocalToWorld;
                worldStale = false;
            }
            return world;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Turns the object about its own up axis.</summary>
    public void RotateAroundUp(float degrees) =>
        LocalRotation = localRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    /// <summary>
    /// The stale flags are set before components hear of the move, so a component reading this
    /// object's world placement gets the new one; children are marked only afterwards. A node that
    /// is already stale is not skipped, because its components must hear of each move. HotPath
    /// finds this method by its attribute and compiles it early.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Moved()
    {
        worldStale = true;
        rotationStale = true;
        PlacementVersion++;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // A renderer that is not indexed, or already waits to be re-binned, would ignore the news: its touch of
            // the renderers' grid returns at once in that case. Most of a moving truck's parts are such renderers.
            if (c is MeshRenderer r && ((IGridItem)r).Slot is { } slot && (!slot.inGrid || slot.dirty)) continue;
            // Colliders update their grid entry here, and a Rigidbody stops and counts a teleport
            // unless its WriteBack is making the move.
            c.OnPlacementChanged();
        }
        for (int i = 0; i < children.Count; i++) children[i].Moved();
    }

    /// <summary>
    /// The new parent must lie outside this object's own subtree, since Moved and LocalToWorld
    /// follow the links until they end. With keepWorld, position and rotation are kept but the
    /// local scale is not adjusted, so world size can change.
    /// </summary>
    public void SetParent(GameObject? newParent, bool keepWorld = false)
    {
        if (newParent == parent) return;
        // Read before relinking, because both are computed through the old parent.
        var worldPos = Position;
        var worldRot = Rotation;
        if (parent is not null) parent.children.Remove(this);
        else Scene?.Roots.Remove(this);
        parent = newParent;
        Runtime.StructureVersion++;
        LocalPlacementVersion++;
        if (parent is not null) parent.children.Add(this);
        else Scene?.Roots.Add(this);
        if (keepWorld) { Position = worldPos; Rotation = worldRot; }
        else Moved();
        // Runs last, so hooks fired by a change of active state see the final parent and
        // placement.
        RefreshActive();
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        activeSelf = value;
        RefreshActive();
    }

    internal void RefreshActive()
    {
        // A child trusts its parent's cached flag, so parents must be refreshed before their
        // children.
        bool should = activeSelf && !IsDestroyed && (parent is null ? Runtime.IsLive(this) : parent.activeInHierarchy);
        // Descendants depend on this flag and their own switches, so an unchanged flag lets the
        // whole subtree be skipped.
        if (should == activeInHierarchy) return;
        // Set before the hooks, because Lifecycle.Activated ignores components of inactive
        // objects. If an Awake switches the object off, the remaining calls in the loop below
        // therefore do nothing.
        activeInHierarchy = should;
        Runtime.ActivityVersion++;
        if (should)
        {
            for (int i = 0; i < components.Count; i++) Runtime.Lifecycle.Activated(components[i]);
        }
        else
        {
            for (int i = 0; i < components.Count; i++) Runtime.Lifecycle.Deactivated(components[i]);
        }
        for (int i = 0; i < children.Count; i++) children[i].RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    /// <summary>
    /// Takes a ready-made component, so its fields can be set before Awake, which may run inside
    /// this call.
    /// </summary>
    public T AddComponent<T>(T component) where T : Component
    {
        Attach(component);
        return component;
    }

    void Attach(Component c)
    {
        // Attaching is allowed once per component. The back reference and list entry are made
        // before Lifecycle.Added, which reads the object and may run Awake at once.
        if (c.gameObject is not null) throw new InvalidOperationException("component already attached");
        c.gameObject = this;
        components.Add(c);
        Runtime.StructureVersion++;
        Runtime.Lifecycle.Added(c);
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++) if (components[i] is T t) return t;
        return null;
    }

    /// <summary>
    /// The search starts with this object itself and ignores active state.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o.parent)
        {
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>
    /// Depth first, parents before children. An inactive node ends its branch, since nothing below
    /// it can be active.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var c = GetComponent<T>();
        if (c is not null) return c;
        for (int i = 0; i < children.Count; i++)
        {
            var r = children[i].GetComponentInChildren<T>(includeInactive);
            if (r is not null) return r;
        }
        return null;
    }

    /// <summary>
    /// Appends without clearing, so callers reusing a list must empty it first.
    /// </summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        for (int i = 0; i < components.Count; i++) if (components[i] is T t) into.AddClearingOld(t);
        for (int i = 0; i < children.Count; i++) children[i].GetComponentsInChildren(into, includeInactive);
    }

    /// <summary>
    /// Direct children win over deeper ones; after that each child's subtree is searched in full,
    /// so A/C/Wheel is found before B/Wheel. The object itself is not tested.
    /// </summary>
    public GameObject? Find(string childName)
    {
        for (int i = 0; i < children.Count; i++) if (children[i].Name == childName) return children[i];
        for (int i = 0; i < children.Count; i++)
        {
            var r = children[i].Find(childName);
            if (r is not null) return r;
        }
        return null;
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Creates a child object in the same scene.</summary>
    public GameObject CreateChild(string name)
    {
        var child = Runtime.CreateObject(name, Scene, this);
        return child;
    }

    /// <summary>
    /// Makes only the parent's half of the link; InitParent makes the child's half. Neither
    /// refreshes active state nor notifies components.
    /// </summary>
    internal void AddChildInternal(GameObject child)
    {
        children.Add(child);
        Runtime.StructureVersion++;
    }

    internal void InitParent(GameObject? p)
    {
        parent = p;
        worldStale = rotationStale = true;
    }

    /// <summary>
    /// Descendants go first, and on each object all components are disabled before any is
    /// destroyed. IsDestroyed is set last, so the hooks still read it as false. Links to the parent
    /// stay until DetachFromParent.
    /// </summary>
    internal void MarkDestroyed()
    {
        // Runs backwards so that a child leaving the list during its own hooks does not shift
        // those still to be visited.
        for (int i = children.Count - 1; i >= 0; i--) children[i].MarkDestroyed();
        if (activeInHierarchy)
        {
            activeInHierarchy = false;
            Runtime.ActivityVersion++;
            for (int i = 0; i < components.Count; i++) Runtime.Lifecycle.Deactivated(components[i]);
        }
        for (int i = 0; i < components.Count; i++) Runtime.Lifecycle.Destroyed(components[i]);
        IsDestroyed = true;
    }

    internal void DetachFromParent()
    {
        if (parent is not null) parent.children.Remove(this);
        else Scene?.Roots.Remove(this);
        parent = null;
        Runtime.StructureVersion++;
        worldStale = rotationStale = true;
    }

    public override string ToString() => Name;
}
