using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// Keeps the run's summary fields alive=, eaten=, hooked= and fallen= up to date. Every creature of the scene is
/// in exactly one of them: eaten before hooked (a hooked fish can still be bitten), hooked before fallen.
/// </summary>
public sealed class AquariumSummary : Behaviour
{
    // Taken once: an eaten fish's node is destroyed, but it still counts as eaten.
    readonly List<GameCreature> _creatures = new();
    int _alive = -1, _eaten = -1, _hooked = -1, _fallen = -1;

    protected override void Start()
    {
        var roots = Runtime.Roots;
        for (int i = 0; i < roots.Count; i++) roots[i].GetComponentsInChildren(_creatures);
    }

    protected override void LateUpdate()
    {
        int alive = 0, eaten = 0, hooked = 0, fallen = 0;
        foreach (var c in _creatures)
        {
            if (c is GameFish { IsEaten: true }) eaten++;
            else if (c.IsHooked) hooked++;
            else if (c.IsDead) fallen++;
            else alive++;
        }
        if (alive == _alive && eaten == _eaten && hooked == _hooked && fallen == _fallen) return;
        _alive = alive;
        _eaten = eaten;
        _hooked = hooked;
        _fallen = fallen;
        Runtime.Summary.Set("alive", alive);
        Runtime.Summary.Set("eaten", eaten);
        Runtime.Summary.Set("hooked", hooked);
        Runtime.Summary.Set("fallen", fallen);
    }
}
