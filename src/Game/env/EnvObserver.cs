using System.Globalization;
using System.Text;
using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// What a player of the loaded scene can see, as the fields of an observation line. Only what the screen
/// shows: the dive's arrow, area clock and handles (never the hidden targets), the aquarium's creatures;
/// every scene adds its summary fields. Points are fractions of the screen, x right and y up, as touches are given.
/// </summary>
public sealed class EnvObserver
{
    readonly List<GameCreature> _creatures = new();
    Runtime _runtime = null!;

    /// <summary>Takes the scene as it was just loaded (the aquarium's creatures are counted once, as its summary does).</summary>
    public void Begin(Runtime runtime)
    {
        _runtime = runtime;
        _creatures.Clear();
        foreach (var root in runtime.Roots) root.GetComponentsInChildren(_creatures);
    }

    /// <summary>The dive's controller when the dive is loaded (a reload replaces it), else null.</summary>
    GameWorld? World => GameWorld._instance is { IsDestroyed: false, VHS: null } w && w.Runtime == _runtime ? w : null;

    /// <summary>The level is over: its result is in, or every creature is out of the water's game.</summary>
    public bool Done
    {
        get
        {
            if (_runtime.Summary.Get("result") is { } result) return result != "none";
            return _creatures.Count > 0 && Alive == 0;
        }
    }

    /// <summary>The dive's points; the aquarium's creatures still in play; the shape's growth steps.</summary>
    public int Score
    {
        get
        {
            if (World is { } world) return world.Score;
            if (_creatures.Count > 0) return Alive;
            return int.TryParse(_runtime.Summary.Get("steps"), NumberStyles.None, CultureInfo.InvariantCulture, out int steps) ? steps : 0;
        }
    }

    int Alive
    {
        get
        {
            int alive = 0;
            foreach (var c in _creatures)
                if (!c.IsDead && c is not GameFish { IsEaten: true }) alive++;
            return alive;
        }
    }

    /// <summary>How many handles the player can drag in the dive (0 elsewhere).</summary>
    public int HandleCount => World?.Controls.Count ?? 0;

    /// <summary>Where handle <paramref name="index"/> is on the screen.</summary>
    public Vec2 HandlePoint(int index) => ScreenFraction(World!.Controls[index].Node.Position);

    /// <summary>The centre of the dive's start button, or null when there is none on the screen.</summary>
    public Vec2? StartPoint
    {
        get
        {
            if (World == null) return null;
            foreach (var button in _runtime.Ui.Buttons)
                if (button.Node.Name == "Start" && _runtime.Ui.ScreenCenter(button.Node) is { } p)
                    return new Vec2(p.x / _runtime.ScreenWidth, p.y / _runtime.ScreenHeight);
            return null;
        }
    }

    /// <summary>
    /// The level's own fields after frame, done and score: its summary fields, then what its screen shows. The
    /// player's balance and best are left out: they are the store's, not the level's, and follow from the scores.
    /// </summary>
    public void AppendFields(StringBuilder text)
    {
        foreach (var (key, value) in _runtime.Summary.Fields)
            if (key is not ("score" or "coins" or "best")) text.Append(' ').Append(key).Append('=').Append(value);
        if (World is { } world) AppendDive(text, world);
        else if (_creatures.Count > 0) AppendCreatures(text);
    }

    void AppendDive(StringBuilder text, GameWorld world)
    {
        text.Append(" started=").Append(world.Started ? '1' : '0');
        text.Append(" arrow=");
        LearnerText.Append(text, world.Arrow.EulerAngles.z);
        var area = world.ActiveArea;
        int index = area == null ? -1 : area == world.Area0 ? 0 : area == world.Area1 ? 1 : 2;
        text.Append(" area=").Append(index).Append(" left=");
        LearnerText.Append(text, area == null ? 0f : MathF.Max(world.AreaTimeLeft, 0f));
        text.Append(" handles=");
        var controls = world.Controls;
        for (int i = 0; i < controls.Count; i++)
        {
            var control = controls[i];
            if (i > 0) text.Append(';');
            AppendPoint(text, ScreenFraction(control.Node.Position));
            bool scored = control.Girl is { } girl && (control.Node == girl.C0 ? world._c0Good : world._c1Good);
            text.Append(',').Append(control.Shown ? '1' : '0').Append(',').Append(scored ? '1' : '0');
        }
    }

    void AppendCreatures(StringBuilder text)
    {
        text.Append(" creatures=");
        for (int i = 0; i < _creatures.Count; i++)
        {
            var c = _creatures[i];
            if (i > 0) text.Append(';');
            text.Append(c switch { GameShark => "shark", GameFish { Mermaid: true } => "mermaid", _ => "fish" }).Append(',');
            AppendPoint(text, ScreenFraction(c.Node.Position));
            text.Append(',').Append(c switch
            {
                GameFish { IsEaten: true } => "eaten",
                { IsHooked: true } => "hooked",
                { IsDead: true } => "fallen",
                { IsSwimming: true, InWater: false } => "leaping",
                { IsSwimming: true } => "swimming",
                _ => "waiting",
            });
        }
    }

    static void AppendPoint(StringBuilder text, Vec2 p)
    {
        LearnerText.Append(text, p.x);
        text.Append(',');
        LearnerText.Append(text, p.y);
    }

    /// <summary>A world point as a fraction of the screen through the main camera (behind it, where it projects).</summary>
    Vec2 ScreenFraction(Vec3 world)
    {
        if (_runtime.MainCamera is not { } camera) return Vec2.zero;
        var p = camera.WorldToScreenPoint(world);
        return new Vec2(p.x / _runtime.ScreenWidth, p.y / _runtime.ScreenHeight);
    }
}
