namespace Plunge.Core;

/// <summary>
/// Copies of one template node tree. When every component of the template is <see cref="IReusable"/> (particle
/// effects, sound cues), a copy that is destroyed whole is kept, and <see cref="Take"/> hands it out again put back
/// to the template's state, so an effect spawned again and again stops allocating. Whoever spawned a copy lets go
/// of it once it is destroyed: the node may come back as another spawn. Main thread only.
/// </summary>
public sealed class NodePool
{
    // The template's nodes depth first, and where each one's parent stands in that order (-1: the root).
    readonly SceneNode[] _order;
    readonly int[] _parents;
    readonly bool _reusable;
    readonly Stack<PooledCopy> _kept = new();
    int _made;

    public NodePool(SceneNode template)
    {
        var order = new List<SceneNode>();
        var parents = new List<int>();
        Walk(template, -1, order, parents);
        _order = order.ToArray();
        _parents = parents.ToArray();
        _reusable = true;
        foreach (var node in _order)
            foreach (var c in node.Components)
                if (c is not IReusable) _reusable = false;
    }

    static void Walk(SceneNode node, int parent, List<SceneNode> order, List<int> parents)
    {
        int at = order.Count;
        order.Add(node);
        parents.Add(parent);
        foreach (var child in node.Children) Walk(child, at, order, parents);
    }

    public SceneNode Template => _order[0];

    /// <summary>Destroyed copies waiting to be handed out again.</summary>
    public int KeptCount => _kept.Count;

    /// <summary>
    /// Makes copies until <paramref name="count"/> have been made, kept for <see cref="Take"/>: a level reserves
    /// what it spawns at once as it loads, so its first splash allocates nothing. A template that cannot be
    /// put back keeps nothing.
    /// </summary>
    public void Reserve(int count)
    {
        if (!_reusable) return;
        while (_made < count)
        {
            var copy = NodeCloner.CloneLoose(Template);
            var pooled = copy.Pooled = new PooledCopy(this, copy, _order.Length);
            // Loose as a destroyed copy is: Take puts the tree together again.
            for (int i = pooled.Nodes.Length - 1; i > 0; i--) pooled.Nodes[i].DetachFromParent();
            foreach (var node in pooled.Nodes)
                foreach (var c in node.Components) ((IReusable)c).Reserve();
            _kept.EnsureCapacity(++_made);
            _kept.Push(pooled);
        }
    }

    /// <summary>
    /// A copy of the template placed as the template is, a root of the running scene as <see cref="SceneNode.Clone"/>
    /// makes it: a kept copy when there is one, else a new clone.
    /// </summary>
    public SceneNode Take()
    {
        if (!_kept.TryPop(out var kept))
        {
            var copy = Template.Clone();
            if (_reusable)
            {
                copy.Pooled = new PooledCopy(this, copy, _order.Length);
                // Room to keep every copy ever made, taken now: the frame a copy is destroyed allocates nothing.
                _kept.EnsureCapacity(++_made);
            }
            return copy;
        }
        var nodes = kept.Nodes;
        for (int i = 0; i < nodes.Length; i++)
        {
            var node = nodes[i];
            var template = _order[i];
            node.Revive(template);
            if (_parents[i] >= 0) nodes[_parents[i]].AppendChildSilently(node);
            var components = node.Components;
            var settings = template.Components;
            for (int k = 0; k < components.Count; k++) components[k].Revive(settings[k]);
        }
        Runtime.Current?.AddRoot(nodes[0]);
        return nodes[0];
    }

    /// <summary>The root of the copy was destroyed: the copy is kept if it is still whole, as the template made it.</summary>
    internal void Release(PooledCopy copy)
    {
        var nodes = copy.Nodes;
        for (int i = 0; i < nodes.Length; i++)
        {
            var node = nodes[i];
            // A node moved out of the copy and still alive, or a component added or removed, and it is not kept.
            if (!node.IsDestroyed || node.Parent != null || node.ChildCount != 0 ||
                node.Components.Count != _order[i].Components.Count) return;
        }
        foreach (var node in nodes) node.SetRuntime(null);
        _kept.Push(copy);
    }
}

/// <summary>Every node of one pooled copy, in the template's depth-first order.</summary>
sealed class PooledCopy
{
    readonly NodePool _pool;

    public PooledCopy(NodePool pool, SceneNode root, int count)
    {
        _pool = pool;
        Nodes = new SceneNode[count];
        int n = 0;
        Collect(root, ref n);
    }

    public SceneNode[] Nodes { get; }

    void Collect(SceneNode node, ref int n)
    {
        Nodes[n++] = node;
        foreach (var child in node.Children) Collect(child, ref n);
    }

    public void Release() => _pool.Release(this);
}
