/*
 * Soaks trigger contact tracking with random motion and checks that begins and ends stay paired.
 * Five rotated water boxes and twenty kinematic fish each carry a checker, which keeps a count per
 * other collider that may only go from 0 to 1 and back. For 600 frames the test moves or teleports
 * bodies, toggles colliders, trigger flags and nodes, and replaces destroyed fish, stepping the
 * headless runtime after each round. It then turns everything off and expects no faults and no
 * contact left open.
 */
using Plunge.Core;

namespace Plunge.Tests;

public class TriggerPairingSoakTests
{
    /// <summary>Counts open contacts per other collider and notes any begin that doubles or end that has no begin.</summary>
    sealed class PairChecker : Behaviour
    {
        public readonly Dictionary<Collider, int> Open = new();
        public int Faults, Begins;
        public System.Random? SwitchOffOnEnter; // the way a diver drops out of contacts on touching the water

        protected internal override void OnTriggerEnter(Collider other)
        {
            Begins++;
            // The switch-off comes before the begin is written to Open, so an exit raised from
            // inside the Enabled setter would find 0 open and count as a fault.
            if (SwitchOffOnEnter?.Next(10) == 0) Node.GetComponent<Collider>()!.Enabled = false;
            Open.TryGetValue(other, out int n);
            if (n != 0) Faults++;
            Open[other] = n + 1;
        }

        protected internal override void OnTriggerExit(Collider other)
        {
            Open.TryGetValue(other, out int n);
            // An end without a begin finds 0, counts a fault and leaves -1, so the next begin from
            // the same collider is a fault too.
            if (n != 1) Faults++;
            Open[other] = n - 1;
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Random_moves_switches_and_destruction_never_double_or_orphan_a_contact(int seed)
    {
        var rng = new System.Random(seed);
        var checkers = new List<PairChecker>();
        var movers = new List<Rigidbody>();
        using var h = new Headless(r =>
        {
            for (int i = 0; i < 5; i++)
            {
                var water = r.CreateNode("Water");
                water.Position = new Vec3(i * 4f, 0f, 0f);
                water.Rotation = Quat.Euler(0f, i * 20f, 0f);
                var box = water.AddComponent<BoxCollider>();
                box.Size = new Vec3(3f, 3f, 3f);
                box.IsTrigger = true;
                checkers.Add(water.AddComponent<PairChecker>());
            }
        });
        var r = h.Runtime;

        SceneNode NewFish()
        {
            var fish = r.CreateNode("Fish");
            // x falls in -2 to 18, about the stretch the water boxes cover: centres at 0, 4, 8, 12
            // and 16, each 3 wide.
            fish.Position = new Vec3((float)rng.NextDouble() * 20f - 2f, 0f, 0f);
            fish.AddComponent<CapsuleCollider>().Direction = rng.Next(3);
            var body = fish.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            movers.Add(body);
            var checker = fish.AddComponent<PairChecker>();
            // The callbacks draw from the same generator as the moves, so a seed repeats its run
            // only while begins arrive in the same order.
            checker.SwitchOffOnEnter = rng;
            checkers.Add(checker);
            return fish;
        }
        for (int i = 0; i < 20; i++) NewFish();

        for (int frame = 0; frame < 600; frame++)
        {
            int count = movers.Count; // fish born in this frame move from the next
            for (int i = 0; i < count; i++)
            {
                var body = movers[i];
                // Destroyed bodies stay in the list and are skipped, which keeps the indices
                // steady while NewFish appends.
                if (body.IsDestroyed) continue;
                var step = new Vec3((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, 0f);
                if (rng.Next(50) == 0) body.Position = new Vec3((float)rng.NextDouble() * 20f - 2f, 0f, 0f); // teleport
                else body.MovePosition(body.Position + step);
                var node = body.Node;
                switch (rng.Next(40))
                {
                    case 0: node.GetComponent<Collider>()!.Enabled ^= true; break;
                    case 1: node.SetActive(!node.ActiveSelf); break;
                    case 2: node.GetComponent<Collider>()!.IsTrigger ^= true; break;
                    // Both draws must hit, so a fish dies with a chance of 1 in 160 per frame. A
                    // replacement is made at once, which keeps twenty alive.
                    case 3 when rng.Next(4) == 0: node.Destroy(); NewFish(); break;
                }
            }
            // The five water nodes were created first and are never destroyed, so indices 0 to 4
            // reach them as long as Roots keeps creation order.
            var water = r.Roots[rng.Next(5)].GetComponent<Collider>()!;
            switch (rng.Next(100))
            {
                case 0: water.Enabled ^= true; break;
                case 1: water.IsTrigger ^= true; break;
            }
            h.Step();
        }
        // Without this floor a run in which nothing ever touched would pass the fault check.
        Assert.True(checkers.Sum(c => c.Begins) > 100, "the soak made contacts");
        Assert.Equal(0, checkers.Sum(c => c.Faults));

        // Everything off: every contact still open ends exactly once.
        foreach (var root in r.Roots.ToList()) root.SetActive(false);
        h.Step(3);
        Assert.Equal(0, checkers.Sum(c => c.Faults));
        // Destroyed checkers may still hold an open count and are left out here, though their
        // faults are in the sums above.
        Assert.All(checkers.Where(c => !c.IsDestroyed), c => Assert.All(c.Open.Values, n => Assert.Equal(0, n)));
        Assert.Equal(0, r.Physics.ContactCount);
    }
}
