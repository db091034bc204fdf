namespace Plunge.Core;

/// <summary>A component with lifecycle phases the runtime calls in the frame order.</summary>
public abstract class Behaviour : Component
{
    bool _awoken;
    bool _started;
    bool _registered;

    internal bool IsAwake => _awoken;
    internal bool HasStarted => _started;

    /// <summary>True the first time only: the creation phase is due.</summary>
    internal bool MarkAwake() => !_awoken && (_awoken = true);

    /// <summary>True the first time only: the first-frame phase is due.</summary>
    internal bool MarkStarted() => !_started && (_started = true);

    /// <summary>True the first time only: the runtime adds it to its phase list.</summary>
    internal bool MarkRegistered() => !_registered && (_registered = true);

    internal void MarkUnregistered() => _registered = false;

    /// <summary>Creation: once, when the scene loads or the node first becomes active.</summary>
    protected internal virtual void Awake() { }

    /// <summary>First frame: once, before the first physics step or <see cref="Update"/> that follows creation.</summary>
    protected internal virtual void Start() { }

    protected internal virtual void Update() { }

    protected internal virtual void LateUpdate() { }

    protected internal virtual void FixedUpdate() { }

    protected internal virtual void OnTriggerEnter(Collider other) { }

    protected internal virtual void OnTriggerExit(Collider other) { }

    protected internal virtual void OnDestroy() { }

    /// <summary>Debug drawing, shown when the debug overlay is on.</summary>
    protected internal virtual void OnDrawGizmos(DebugDraw draw) { }

    /// <summary>Calls the named parameterless operation of this behaviour after a delay of scaled time.</summary>
    public void Invoke(string methodName, float delay) => Runtime.Delayed.Add(this, methodName, delay);

    /// <summary>Finds the named operation now (as the scene loads), so its first <see cref="Invoke"/> late in a run allocates nothing.</summary>
    protected void PrepareInvoke(string methodName) => DelayedCalls.Prepare(GetType(), methodName);

    /// <summary>Cancels pending delayed calls of this behaviour (all, or those of one operation).</summary>
    public void CancelInvoke(string? methodName = null) => Node.Runtime?.Delayed.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => Node.Runtime?.Delayed.IsPending(this, methodName) ?? false;

    protected internal override void OnRegister(Runtime runtime) => runtime.RegisterBehaviour(this);

    protected internal override void OnUnregister(Runtime runtime) => runtime.UnregisterBehaviour(this);

    protected internal override Component CloneShallow()
    {
        var copy = (Behaviour)base.CloneShallow();
        copy._awoken = copy._started = copy._registered = false;
        return copy;
    }

    internal override void Revive(Component template)
    {
        _awoken = _started = _registered = false;
        base.Revive(template);
    }
}
