namespace Plunge.Core;

/// <summary>
/// Steps bodies and delivers trigger contacts once per fixed step. A trigger contact begins when two enabled
/// colliders on active nodes start to overlap, at least one is a trigger and at least one has a body (not
/// the same one). It ends when they stop overlapping, or when either collider is disabled, deactivated or
/// destroyed (delivered in the step under way or the next one), so every begin has exactly one end.
/// </summary>
public sealed class PhysicsWorld
{
    const int SolidPasses = 2;

    readonly Runtime _runtime;
    readonly List<Collider> _colliders = new();
    readonly List<Rigidbody> _bodies = new();
    // Room for a scene's usual contacts from the start: a set or list growing the first time many touch
    // at once (the dolphins of a dive result) would allocate in that step.
    const int ContactCapacity = 64;
    readonly List<TriggerContact> _contacts = new(ContactCapacity);
    // The comparer is named so the runtime makes its shared default for keys now: left to itself it makes it
    // the first time a lookup meets a stored key, in the step of a process's first lasting contact.
    readonly HashSet<long> _contactKeys = new(ContactCapacity, EqualityComparer<long>.Default);
    readonly HashSet<long> _overlapKeys = new(ContactCapacity, EqualityComparer<long>.Default);
    readonly List<TriggerContact> _begins = new(ContactCapacity);
    readonly List<TriggerContact> _ends = new(ContactCapacity);
    bool _delivering;

    internal PhysicsWorld(Runtime runtime) { _runtime = runtime; }

    public Vec3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Trigger contacts that have begun and not ended.</summary>
    public int ContactCount => _contacts.Count;

    // ---- registry

    internal void AddCollider(Collider c) => _colliders.Add(c);

    internal void RemoveCollider(Collider c)
    {
        EndContacts(c);
        _colliders.RemoveByReference(c);
    }

    internal void AddBody(Rigidbody b) => _bodies.Add(b);

    internal void RemoveBody(Rigidbody b) => _bodies.RemoveByReference(b);

    /// <summary>Ends the collider's contacts now; they are delivered in the current or the next physics step.</summary>
    internal void EndContacts(Collider c)
    {
        for (int i = _contacts.Count - 1; i >= 0; i--)
        {
            var contact = _contacts[i];
            if (!contact.Involves(c)) continue;
            _contacts[i] = _contacts[^1];
            _contacts.RemoveAt(_contacts.Count - 1);
            _contactKeys.Remove(contact.Key);
            _ends.Add(contact);
        }
    }

    static bool Live(Collider c) => !c.IsDestroyed && c.IsActiveAndEnabled;

    // ---- the step

    /// <summary>Advances the bodies by <paramref name="dt"/> seconds and reports contacts; the runtime calls it once a fixed step, a host stepping physics alone may too.</summary>
    public void Step(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (!b.IsDestroyed && b.Node.ActiveInHierarchy) b.Integrate(dt, Gravity);
        }
        RefreshShapes();
        ResolveSolids();
        FindContacts();
        Deliver();
    }

    void RefreshShapes()
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!Live(c)) continue;
            c._shape = c.ComputeWorldShape();
            c._body = c.AttachedRigidbody;
        }
        // Sorted by the low x of their bounds for the sweep; nearly sorted from the last step, so cheap.
        for (int i = 1; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            float key = c._shape.Min.x;
            int j = i - 1;
            while (j >= 0 && _colliders[j]._shape.Min.x > key)
            {
                _colliders[j + 1] = _colliders[j];
                j--;
            }
            _colliders[j + 1] = c;
        }
    }

    /// <summary>Pushes dynamic bodies out of solid colliders and takes away the velocity that drove them in.</summary>
    void ResolveSolids()
    {
        for (int pass = 0; pass < SolidPasses; pass++)
        {
            for (int bi = 0; bi < _bodies.Count; bi++)
            {
                var body = _bodies[bi];
                if (body.IsKinematic || body.IsDestroyed || !body.Node.ActiveInHierarchy) continue;
                for (int i = 0; i < _colliders.Count; i++)
                {
                    var c = _colliders[i];
                    if (c._body != body || c.IsTrigger || !Live(c)) continue;
                    for (int j = 0; j < _colliders.Count; j++)
                    {
                        var o = _colliders[j];
                        if (o._body == body || o.IsTrigger || !Live(o) || !c._shape.BoundsOverlap(o._shape)) continue;
                        if (!ShapeContact.Find(c._shape, o._shape, out Vec3 n, out float depth)) continue;
                        bool shared = o._body is { IsKinematic: false } other && other.Node.ActiveInHierarchy;
                        Push(body, n, shared ? depth * 0.5f : depth);
                    }
                }
            }
        }
    }

    void Push(Rigidbody body, Vec3 normal, float depth)
    {
        body.Position += normal * depth;
        float into = Vec3.Dot(body.Velocity, normal);
        if (into < 0f) body.Velocity -= normal * into;
        for (int i = 0; i < _colliders.Count; i++)
            if (_colliders[i]._body == body && Live(_colliders[i])) _colliders[i]._shape = _colliders[i].ComputeWorldShape();
    }

    void FindContacts()
    {
        _overlapKeys.Clear();
        int n = _colliders.Count;
        for (int i = 0; i < n; i++)
        {
            var a = _colliders[i];
            if (!Live(a)) continue;
            float maxX = a._shape.Max.x;
            for (int j = i + 1; j < n; j++)
            {
                var b = _colliders[j];
                if (b._shape.Min.x > maxX) break;
                if (!Live(b) || !(a.IsTrigger || b.IsTrigger)) continue;
                if (a._body == b._body) continue; // both static, or parts of one body
                if (!a._shape.BoundsOverlap(b._shape) || !ShapeContact.Overlaps(a._shape, b._shape)) continue;
                long key = TriggerContact.KeyOf(a, b);
                _overlapKeys.Add(key);
                if (!_contactKeys.Contains(key)) _begins.Add(new TriggerContact(a, b, key));
            }
        }
        for (int i = _contacts.Count - 1; i >= 0; i--)
        {
            var contact = _contacts[i];
            if (_overlapKeys.Contains(contact.Key)) continue;
            _contacts[i] = _contacts[^1];
            _contacts.RemoveAt(_contacts.Count - 1);
            _contactKeys.Remove(contact.Key);
            _ends.Add(contact);
        }
    }

    void Deliver()
    {
        if (_delivering) return;
        _delivering = true;
        try
        {
            DeliverEnds();
            for (int i = 0; i < _begins.Count; i++)
            {
                var c = _begins[i];
                // An earlier callback of this step may have switched one of them off.
                if (!Live(c.A) || !Live(c.B) || _contactKeys.Contains(c.Key)) continue;
                _contacts.Add(c);
                _contactKeys.Add(c.Key);
                _runtime.DeliverTrigger(c.A, c.B, true);
                _runtime.DeliverTrigger(c.B, c.A, true);
                DeliverEnds();
            }
        }
        finally
        {
            _begins.Clear();
            _delivering = false;
        }
    }

    void DeliverEnds()
    {
        for (int i = 0; i < _ends.Count; i++)
        {
            var c = _ends[i];
            _runtime.DeliverTrigger(c.A, c.B, false);
            _runtime.DeliverTrigger(c.B, c.A, false);
        }
        _ends.Clear();
    }

    // ---- queries

    /// <summary>
    /// The nearest collider the ray enters within <paramref name="maxDistance"/>, among enabled colliders on
    /// active nodes whose layer is in <paramref name="layerMask"/> (see <see cref="Layers.Mask"/>).
    /// A ray that starts inside a collider does not hit that one.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0, bool hitTriggers = true) =>
        Raycast(ray, out hit, maxDistance, layerMask, hitTriggers, null);

    /// <summary>As the public form, among the colliders <paramref name="accept"/> takes only; the others let the ray through.</summary>
    internal bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers, Func<Collider, bool>? accept)
    {
        hit = default;
        Vec3 dir = ray.direction.Normalized;
        if (dir == Vec3.zero) return false;
        float best = maxDistance;
        bool found = false;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!Live(c) || (!hitTriggers && c.IsTrigger) || (layerMask & (1 << c.Node.Layer)) == 0) continue;
            if (accept != null && !accept(c)) continue;
            var shape = c.ComputeWorldShape();
            if (!ShapeRaycast.Cast(shape, ray.origin, dir, out float t, out Vec3 normal) || t > best) continue;
            best = t;
            hit = new RaycastHit(c, ray.origin + dir * t, normal, t);
            found = true;
        }
        return found;
    }

    /// <summary>Whether two colliders' shapes overlap as they stand now (touching is not overlapping).</summary>
    public static bool Overlap(Collider a, Collider b) => ShapeContact.Overlaps(a.ComputeWorldShape(), b.ComputeWorldShape());
}
