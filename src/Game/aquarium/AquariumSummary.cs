using Plunge.Core;

namespace Plunge.Game;

/// <summary>Keeps the run's summary fields alive=, eaten= and hooked= up to date.</summary>
public sealed class AquariumSummary : Behaviour
{
    readonly List<GameFish> _fish = new();
    readonly List<GameHook> _hooks = new();
    readonly List<GameShark> _sharks = new();
    int _alive = -1, _eaten = -1, _hooked = -1;

    public int Alive => _alive;
    public int Eaten => _eaten;
    public int Hooked => _hooked;

    protected override void LateUpdate()
    {
        int alive = 0, eaten = 0, hooked = 0;
        _fish.Clear();
        _hooks.Clear();
        _sharks.Clear();
        var roots = Runtime.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            roots[i].GetComponentsInChildren(_fish);
            roots[i].GetComponentsInChildren(_hooks);
            roots[i].GetComponentsInChildren(_sharks);
        }
        foreach (var f in _fish)
            if (!f.IsDead && !f.IsEaten) alive++;
        foreach (var s in _sharks)
        {
            eaten += s.Bites;
            if (!s.IsDead) alive++;
        }
        foreach (var h in _hooks)
            if (h.Caught) hooked++;
        if (alive == _alive && eaten == _eaten && hooked == _hooked) return;
        _alive = alive;
        _eaten = eaten;
        _hooked = hooked;
        Runtime.Summary.Set("alive", alive);
        Runtime.Summary.Set("eaten", eaten);
        Runtime.Summary.Set("hooked", hooked);
    }
}
