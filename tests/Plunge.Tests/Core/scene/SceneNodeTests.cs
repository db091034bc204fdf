/*
 * Checks the scene tree's transforms, component searches and cloning on small trees built in
 * memory. Each test makes its own nodes, links them with SetParent and reads the results back
 * through the nodes' public members, so no state passes between tests. Near compares vectors
 * within a tolerance, while Same and NotSame compare object identity, which is what the searches
 * and the clone have to get right.
 */
using Plunge.Core;

namespace Plunge.Tests;

public class SceneNodeTests
{
    /// <summary>
    /// Compares by distance because turning by a quaternion leaves small float residue, so an exact
    /// comparison could fail on a correct result.
    /// </summary>
    static void Near(Vec3 expected, Vec3 actual) =>
        Assert.True(Vec3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_and_local_transforms_agree_through_parents()
    {
        var parent = new SceneNode("P")
        {
            LocalPosition = new Vec3(10f, 0f, 0f), LocalScale = new Vec3(2f, 2f, 2f), LocalRotation = Quat.AngleAxis(90f, Vec3.up)
        };
        var child = new SceneNode("C");
        // With false the child keeps its local scale of 1 and takes on the parent's 2. Keeping the
        // world pose instead would make the local scale 0.5, and the checks below would see a
        // world scale of 1.
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vec3(1f, 0f, 0f);

        // Local (1, 0, 0) is scaled to (2, 0, 0), turned 90 degrees about up to (0, 0, -2), then
        // moved by the parent's (10, 0, 0).
        Near(new Vec3(10f, 0f, -2f), child.Position);                      // scaled, turned, moved
        Near(new Vec3(2f, 2f, 2f), child.LossyScale);
        Near(new Vec3(0f, 0f, -1f), child.TransformDirection(Vec3.right)); // rotation only
        Near(new Vec3(0f, 0f, -2f), child.TransformVector(Vec3.right));

        child.Position = new Vec3(10f, 4f, 0f);                             // a write takes effect at once
        // The inverse path: (10, 4, 0) less the parent's position is (0, 4, 0), the turn about up
        // leaves it alone, and dividing by the scale of 2 gives (0, 2, 0).
        Near(new Vec3(0f, 2f, 0f), child.LocalPosition);
        Near(new Vec3(10f, 4f, 0f), child.Position);

        child.SetParent(null);                                              // world pose kept
        Near(new Vec3(10f, 4f, 0f), child.Position);
        Near(new Vec3(2f, 2f, 2f), child.LocalScale);
    }

    [Fact]
    public void Components_are_found_on_self_descendants_and_ancestors()
    {
        var root = new SceneNode("Root");
        var mid = new SceneNode("Mid");
        var leaf = new SceneNode("Leaf");
        mid.SetParent(root);
        leaf.SetParent(mid);
        var onLeaf = leaf.AddComponent<Probe>();
        var onRoot = root.AddComponent<Probe>();

        // Both root and leaf hold a Probe, so this passes only if the search looks at the node
        // itself before its descendants.
        Assert.Same(onRoot, root.GetComponentInChildren<Probe>());
        Assert.Same(onLeaf, leaf.GetComponentInParent<Probe>()); // self first
        Assert.Same(onLeaf, mid.GetComponentInChildren<Probe>());
        Assert.Same(onRoot, mid.GetComponentInParent<Probe>());
        Assert.Same(leaf, root.Find("Mid/Leaf"));
        Assert.Same(mid, root.GetChild(0));

        // Comes after the searches above because they skip inactive nodes by default. The leaf's
        // own flag stays true; it is inactive only through its parent.
        mid.SetActive(false);
        Assert.False(leaf.ActiveInHierarchy);
        Assert.True(leaf.ActiveSelf);
        Assert.Null(mid.GetComponentInChildren<Probe>());
        Assert.Same(onLeaf, mid.GetComponentInChildren<Probe>(includeInactive: true));
    }

    /// <summary>
    /// Holds one field for each kind of reference a clone must treat: a node, a component, a node
    /// outside the tree, and collections both writable and readonly.
    /// </summary>
    sealed class Linker : Behaviour
    {
        public SceneNode? Target;
        public Linker? Peer;
        public SceneNode? Outside;
        public List<SceneNode> Nodes = new();
        public float[] Numbers = { 1f };
        public readonly List<SceneNode> Scratch = new();
    }

    [Fact]
    public void A_clone_copies_components_and_points_references_inside_the_tree_at_the_copies()
    {
        var outside = new SceneNode("Outside");
        var root = new SceneNode("Root") { Tag = "Fish" };
        var child = new SceneNode("Child") { LocalPosition = new Vec3(0f, 1f, 0f) };
        child.SetParent(root);
        var a = root.AddComponent<Linker>();
        var b = child.AddComponent<Linker>();
        a.Target = child; a.Peer = b; a.Outside = outside; a.Nodes.Add(child);
        // Closes a cycle between the two components, so the clone cannot finish one completely
        // before it meets the other.
        b.Peer = a;

        var copy = root.Clone();
        var ca = copy.GetComponent<Linker>()!;
        var cb = copy.GetChild(0).GetComponent<Linker>()!;

        Assert.Equal("Fish", copy.Tag);
        Assert.Equal(new Vec3(0f, 1f, 0f), copy.GetChild(0).LocalPosition);
        Assert.Same(copy.GetChild(0), ca.Target);
        Assert.Same(cb, ca.Peer);
        Assert.Same(ca, cb.Peer);
        Assert.Same(outside, ca.Outside);               // outside the tree: shared
        Assert.Same(copy.GetChild(0), ca.Nodes[0]);
        Assert.NotSame(a.Nodes, ca.Nodes);              // per-instance collections are not shared
        Assert.NotSame(a.Numbers, ca.Numbers);
        Assert.NotSame(a.Scratch, ca.Scratch);         // readonly collections too
        // Cloning must not move the source's component over to the copy.
        Assert.Same(root, a.Node);
    }
}
