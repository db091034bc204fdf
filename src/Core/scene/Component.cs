namespace Plunge.Core;

/// <summary>Anything attached to a <see cref="SceneNode"/>.</summary>
public abstract class Component
{
    bool _enabled = true;

    /// <summary>The node this component is attached to; set by <see cref="SceneNode.AddComponent{T}()"/>.</summary>
    public SceneNode Node { get; internal set; } = null!;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            OnEnabledChanged();
        }
    }

    /// <summary>Enabled and on a node that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && Node is { ActiveInHierarchy: true, IsDestroyed: false } && !IsDestroyed;

    public bool IsDestroyed { get; internal set; }

    /// <summary>Removed at the end of the frame, after which its destruction phase has run.</summary>
    public void Destroy() => Node.Runtime?.DestroyComponent(this);

    public Runtime Runtime => Node.Runtime ?? throw new InvalidOperationException($"'{Node.Name}' is not in a running scene");
    public Clock Time => Runtime.Time;
    public GameRandom Random => Runtime.Random;

    public string Name => Node.Name;

    /// <summary>The node entered a running scene (or this component was added to one that is in it).</summary>
    protected internal virtual void OnRegister(Runtime runtime) { }

    /// <summary>The component leaves its scene: destroyed, or the scene is torn down.</summary>
    protected internal virtual void OnUnregister(Runtime runtime) { }

    /// <summary>Enabled flag or the node's active-in-hierarchy changed.</summary>
    protected internal virtual void OnEnabledChanged() { }

    /// <summary>
    /// The shallow copy made by <see cref="SceneNode.Clone"/>; fields that point into the cloned tree are
    /// remapped afterwards. Override to reset per-instance state that must not be shared.
    /// </summary>
    protected internal virtual Component CloneShallow() => (Component)MemberwiseClone();

    /// <summary>A copy a <see cref="NodePool"/> kept comes back as a fresh clone of <paramref name="template"/> would be.</summary>
    internal virtual void Revive(Component template)
    {
        _enabled = template._enabled;
        IsDestroyed = false;
        ((IReusable)this).ResetTo(template);
    }

    public override string ToString() => $"{GetType().Name} on '{Node?.Name}'";
}
