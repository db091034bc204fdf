/*
 * Takes a snapshot of scene totals: Of walks the tree from each root through Visit, which adds to
 * counters passed by reference, and reads contacts and tweens from the runtime's own counts.
 */
using Plunge.Core;
using Plunge.Game;

namespace Plunge.Desktop;

/// <summary>What the runtime panel counts in the scene now.</summary>
readonly record struct SceneCounts(int Nodes, int Colliders, int Contacts, int Tweens, int Particles)
{
    public static SceneCounts Of(Runtime runtime)
    {
        int nodes = 0, colliders = 0, particles = 0;
        var roots = runtime.Roots;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i], ref nodes, ref colliders, ref particles);
        return new SceneCounts(nodes, colliders, runtime.Physics.ContactCount, runtime.Tweens.Count, particles);
    }

    static void Visit(SceneNode node, ref int nodes, ref int colliders, ref int particles)
    {
        // Inactive nodes count too; only the component totals need an active node and an enabled,
        // undestroyed component.
        nodes++;
        bool active = node.ActiveInHierarchy;
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!active || !c.Enabled || c.IsDestroyed) continue;
            // A node with two live colliders and an effect of 30 particles adds 1 node, 2
            // colliders and 30 particles.
            switch (c)
            {
                case Collider: colliders++; break;
                case ParticleEffect p: particles += p.ParticleCount; break;
                case Particles p: particles += p.numParticles; break;
                case ParticlesJobified p: particles += p.numParticles; break;
            }
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], ref nodes, ref colliders, ref particles);
    }
}
