using System.Runtime.CompilerServices;

namespace Plunge.Core;

/// <summary>
/// A node of the scene graph. Transforms are stored locally and world values are derived through the
/// parents on every read, so writes take effect at once.
/// </summary>
public sealed class SceneNode
{
    readonly List<SceneNode> _children = new();
    readonly List<Component> _components = new();
    SceneNode? _parent;
    bool _activeSelf = true;
    Vec3 _localPosition;
    Quat _localRotation = Quat.identity;
    Vec3 _localScale = Vec3.one;

    public SceneNode(string name = "Node") { Name = name; }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }

    public string LayerName
    {
        get => Layers.LayerToName(Layer);
        set => Layer = Layers.NameToLayer(value);
    }

    /// <summary>The running scene this node belongs to; null while detached (templates, nodes being built).</summary>
    public Runtime? Runtime { get; private set; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>On the root of a copy its <see cref="NodePool"/> may keep once the copy is destroyed.</summary>
    internal PooledCopy? Pooled { get; set; }

    /// <summary>Counts the node's returns from a pool, so work queued for its earlier life is not done to the next.</summary>
    internal int Incarnation { get; private set; }

    // ---- activity

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeSelf && (_parent == null || _parent.ActiveInHierarchy);

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        bool before = ActiveInHierarchy;
        _activeSelf = active;
        if (before != ActiveInHierarchy) ActivityChanged();
    }

    void ActivityChanged()
    {
        if (Runtime != null && ActiveInHierarchy) Runtime.OnNodeActivated(this);
        NotifyEnabledChanged();
    }

    void NotifyEnabledChanged()
    {
        foreach (var c in _components) c.OnEnabledChanged();
        foreach (var child in _children)
            if (child._activeSelf) child.NotifyEnabledChanged();
    }

    // ---- hierarchy

    public SceneNode? Parent => _parent;
    public IReadOnlyList<SceneNode> Children => _children;
    public int ChildCount => _children.Count;
    public SceneNode GetChild(int index) => _children[index];
    public IReadOnlyList<Component> Components => _components;

    public SceneNode Root
    {
        get
        {
            var n = this;
            while (n._parent != null) n = n._parent;
            return n;
        }
    }

    public void SetParent(SceneNode? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant");
        Vec3 pos = Position;
        Quat rot = Rotation;
        Vec3 scale = LossyScale;
        bool wasActive = ActiveInHierarchy;
        if (_parent != null) _parent._children.RemoveByReference(this);
        else Runtime?.RemoveRoot(this);
        _parent = parent;
        parent?._children.Add(this);
        if (worldPositionStays)
        {
            Position = pos;
            Rotation = rot;
            Vec3 ps = parent?.LossyScale ?? Vec3.one;
            _localScale = new Vec3(Div(scale.x, ps.x), Div(scale.y, ps.y), Div(scale.z, ps.z));
        }
        var runtime = parent?.Runtime;
        if (parent == null) Runtime?.AddRootInternal(this);
        else if (runtime != Runtime)
        {
            if (Runtime != null) throw new InvalidOperationException("a node cannot move between runtimes");
            runtime!.Attach(this);
        }
        if (wasActive != ActiveInHierarchy) ActivityChanged();
    }

    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>A direct child by name, or a path of names separated by '/'.</summary>
    public SceneNode? Find(string path)
    {
        SceneNode? node = this;
        // Read in place: a button that looks its card up as it is clicked allocates nothing.
        foreach (var range in path.AsSpan().Split('/'))
        {
            var part = path.AsSpan(range);
            SceneNode? next = null;
            foreach (var c in node!._children)
                if (part.SequenceEqual(c.Name)) { next = c; break; }
            if (next == null) return null;
            node = next;
        }
        return node;
    }

    /// <summary>This node or a descendant with the given name, depth first.</summary>
    public SceneNode? FindInDescendants(string name)
    {
        if (Name == name) return this;
        foreach (var c in _children)
            if (c.FindInDescendants(name) is { } n) return n;
        return null;
    }

    public int SiblingIndex => _parent?._children.IndexOf(this) ?? Runtime?.RootIndex(this) ?? 0;

    // ---- transform

    public Vec3 LocalPosition { get => _localPosition; set => _localPosition = value; }
    public Quat LocalRotation { get => _localRotation; set => _localRotation = value.Normalized; }
    public Vec3 LocalScale { get => _localScale; set => _localScale = value; }

    public Vec3 LocalEulerAngles
    {
        get => _localRotation.EulerAngles;
        set => _localRotation = Quat.Euler(value);
    }

    // A root's world transform is its local one; only that path is inlined. The parent's path, inlined too, used
    // up the JIT's inlining budget of a caller, which then called even the smallest vector operations.
    public Vec3 Position
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => _parent == null ? _localPosition : PositionUnderParent();
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        set
        {
            if (_parent == null) _localPosition = value;
            else SetPositionUnderParent(value);
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    Vec3 PositionUnderParent() => _parent!.TransformPoint(_localPosition);

    [MethodImpl(MethodImplOptions.NoInlining)]
    void SetPositionUnderParent(Vec3 value) => _localPosition = _parent!.InverseTransformPoint(value);

    public Quat Rotation
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => _parent == null ? _localRotation : RotationUnderParent();
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        set
        {
            if (_parent == null) _localRotation = value.Normalized;
            else SetRotationUnderParent(value);
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    Quat RotationUnderParent() => _parent!.Rotation * _localRotation;

    [MethodImpl(MethodImplOptions.NoInlining)]
    void SetRotationUnderParent(Quat value) => _localRotation = (Quat.Inverse(_parent!.Rotation) * value).Normalized;

    public Vec3 EulerAngles
    {
        get => Rotation.EulerAngles;
        set => Rotation = Quat.Euler(value);
    }

    /// <summary>World scale as seen through the parents (component-wise product; exact without skew).</summary>
    public Vec3 LossyScale => _parent == null ? _localScale : Vec3.Scale(_parent.LossyScale, _localScale);

    public Vec3 Forward
    {
        get => Rotation * Vec3.forward;
        set => Rotation = Quat.LookRotation(value);
    }

    public Vec3 Up
    {
        get => Rotation * Vec3.up;
        set => Rotation = Quat.FromToRotation(Vec3.up, value);
    }

    public Vec3 Right
    {
        get => Rotation * Vec3.right;
        set => Rotation = Quat.FromToRotation(Vec3.right, value);
    }

    public Mat4 LocalMatrix => Mat4.TRS(_localPosition, _localRotation, _localScale);

    public Mat4 LocalToWorld => _parent == null ? LocalMatrix : _parent.LocalToWorld * LocalMatrix;

    public Mat4 WorldToLocal => LocalToWorld.Inverse;

    /// <summary>Local point to world, with scale.</summary>
    public Vec3 TransformPoint(Vec3 p) => LocalToWorld.MultiplyPoint(p);

    public Vec3 InverseTransformPoint(Vec3 p) => WorldToLocal.MultiplyPoint(p);

    /// <summary>Local direction to world, rotation only.</summary>
    public Vec3 TransformDirection(Vec3 d) => Rotation * d;

    public Vec3 InverseTransformDirection(Vec3 d) => Quat.Inverse(Rotation) * d;

    /// <summary>Local vector to world, with rotation and scale, without translation.</summary>
    public Vec3 TransformVector(Vec3 v) => LocalToWorld.MultiplyVector(v);

    public Vec3 InverseTransformVector(Vec3 v) => WorldToLocal.MultiplyVector(v);

    public void LookAt(Vec3 worldPoint) => LookAt(worldPoint, Vec3.up);

    public void LookAt(Vec3 worldPoint, Vec3 up)
    {
        Vec3 d = worldPoint - Position;
        if (d.LengthSquared > 1e-12f) Rotation = Quat.LookRotation(d, up);
    }

    /// <summary>Turns by Euler degrees about the node's own axes, or the world's.</summary>
    public void Rotate(Vec3 eulerDegrees, bool worldSpace = false)
    {
        Quat q = Quat.Euler(eulerDegrees);
        if (worldSpace) Rotation = q * Rotation;
        else _localRotation = (_localRotation * q).Normalized;
    }

    public void RotateAround(Vec3 point, Vec3 axis, float degrees)
    {
        Quat q = Quat.AngleAxis(degrees, axis);
        Position = point + q * (Position - point);
        Rotation = q * Rotation;
    }

    public void Translate(Vec3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    // ---- components

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (component.Node != null) throw new InvalidOperationException($"{component} is already attached");
        component.Node = this;
        _components.Add(component);
        Runtime?.AttachComponent(component);
        return component;
    }

    internal void RemoveComponent(Component component) => _components.RemoveByReference(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>On this node or a descendant, depth first; inactive nodes only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        if (GetComponent<T>() is { } self) return self;
        foreach (var child in _children)
            if (child.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        foreach (var child in _children) child.GetComponentsInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>On this node or an ancestor, nearest first.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = this; n != null; n = n._parent)
            if (n.GetComponent<T>() is { } found) return found;
        return null;
    }

    // ---- lifetime

    /// <summary>Removed with its subtree at the end of the frame (or after a delay of scaled time).</summary>
    public void Destroy(float delay = 0f)
    {
        if (Runtime == null) { DetachFromParent(); return; }
        Runtime.DestroyNode(this, delay);
    }

    /// <summary>A deep copy: children and components, with references inside the tree pointing to the copies.</summary>
    public SceneNode Clone(SceneNode? parent = null) => NodeCloner.Clone(this, parent);

    internal void SetRuntime(Runtime? runtime)
    {
        Runtime = runtime;
        foreach (var c in _children) c.SetRuntime(runtime);
    }

    /// <summary>Makes room for <paramref name="count"/> children now, for a node that takes children in play (a hook, a mouth).</summary>
    public void ReserveChildren(int count) => _children.EnsureCapacity(count);

    internal void DetachFromParent()
    {
        _parent?._children.RemoveByReference(this);
        _parent = null;
    }

    internal void SetActiveSelfSilently(bool active) => _activeSelf = active;

    /// <summary>A destroyed, loose node of a pooled copy takes <paramref name="template"/>'s place and settings again.</summary>
    internal void Revive(SceneNode template)
    {
        Name = template.Name;
        Tag = template.Tag;
        Layer = template.Layer;
        _activeSelf = template._activeSelf;
        SetLocalTransform(template._localPosition, template._localRotation, template._localScale);
        IsDestroyed = false;
        Incarnation++;
    }

    internal void SetLocalTransform(Vec3 position, Quat rotation, Vec3 scale)
    {
        _localPosition = position;
        _localRotation = rotation;
        _localScale = scale;
    }

    internal void AppendChildSilently(SceneNode child)
    {
        child._parent = this;
        _children.Add(child);
    }

    public override string ToString() => $"SceneNode '{Name}'";
}
