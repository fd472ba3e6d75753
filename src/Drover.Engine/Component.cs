namespace Drover.Engine;

/// <summary>Something attached to a scene object. Behaviours add hooks; others are plain data the host reads.</summary>
public abstract class Component
{
    internal GameObject gameObject_ = null!;
    internal bool awoken;
    internal bool started;
    internal bool enabledHooked;
    /// <summary>Slot in the one runtime list that holds this component while it is shown (-1: none).</summary>
    internal int listIndex = -1;

    public GameObject gameObject { get => gameObject_; internal set => gameObject_ = value; }
    public Runtime Runtime => gameObject_.Runtime;

    /// <summary>True when the component takes part: its object is active in the hierarchy (and, for behaviours, it is enabled).</summary>
    public virtual bool IsLive => gameObject_.ActiveInHierarchy && !gameObject_.IsDestroyed;

    internal protected virtual void OnPlacementChanged() { }
    internal virtual void EngineAwake() { }
    internal virtual void EngineEnable() { }
    internal virtual void EngineDisable() { }
    internal virtual void EngineDestroy() { }
}
