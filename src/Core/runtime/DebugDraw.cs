/*
 * Collects debug lines and spheres, to be read through Lines and Spheres. Each line is stamped
 * with the game time it lasts until; EndFrame drops the lines whose time has come and all the
 * spheres. It must run after the frame is drawn, or shapes meant for one frame are gone before
 * they are seen.
 */
namespace Plunge.Core;

/// <summary>Debug lines that live for a duration of game time, and the gizmos the components draw.</summary>
public sealed class DebugDraw
{
    public readonly struct Line
    {
        public readonly Vec3 A, B;
        public readonly Color Color;
        /// <summary>
        /// In seconds of Clock.TimeSinceStart, so a line stays longer in real time while the game
        /// is slowed.
        /// </summary>
        public readonly float Until;
        public Line(Vec3 a, Vec3 b, Color color, float until) { A = a; B = b; Color = color; Until = until; }
    }

    public readonly struct Sphere
    {
        public readonly Vec3 Center;
        public readonly float Radius;
        public readonly Color Color;
        public readonly bool Wire;
        public Sphere(Vec3 center, float radius, Color color, bool wire) { Center = center; Radius = radius; Color = color; Wire = wire; }
    }

    readonly List<Line> _lines = new();
    readonly List<Sphere> _spheres = new();
    readonly Clock _clock;

    internal DebugDraw(Clock clock) { _clock = clock; }

    /// <summary>Lines still alive, gizmos of this frame included.</summary>
    public IReadOnlyList<Line> Lines => _lines;
    public IReadOnlyList<Sphere> Spheres => _spheres;

    /// <summary>A line shown for <paramref name="duration"/> seconds of game time (0: this frame only).</summary>
    public void DrawLine(Vec3 a, Vec3 b, Color color, float duration = 0f) =>
        _lines.Add(new Line(a, b, color, _clock.TimeSinceStart + duration));

    public void DrawRay(Vec3 origin, Vec3 direction, Color color, float duration = 0f) =>
        DrawLine(origin, origin + direction, color, duration);

    public void DrawSphere(Vec3 center, float radius, Color color) => _spheres.Add(new Sphere(center, radius, color, false));

    public void DrawWireSphere(Vec3 center, float radius, Color color) => _spheres.Add(new Sphere(center, radius, color, true));

    public void DrawWireCube(Vec3 center, Vec3 size, Color color)
    {
        Vec3 h = size * 0.5f;
        // Bits 0 and 1 of i pick the signs on two axes while each line spans the third, so four
        // turns of three lines make the 12 edges.
        for (int i = 0; i < 4; i++)
        {
            float sx = (i & 1) == 0 ? -1f : 1f, sy = (i & 2) == 0 ? -1f : 1f;
            DrawLine(center + new Vec3(sx * h.x, sy * h.y, -h.z), center + new Vec3(sx * h.x, sy * h.y, h.z), color);
            DrawLine(center + new Vec3(sx * h.x, -h.y, sy * h.z), center + new Vec3(sx * h.x, h.y, sy * h.z), color);
            DrawLine(center + new Vec3(-h.x, sx * h.y, sy * h.z), center + new Vec3(h.x, sx * h.y, sy * h.z), color);
        }
    }

    /// <summary>Drops what has expired; called once per frame after drawing.</summary>
    internal void EndFrame()
    {
        float now = _clock.TimeSinceStart;
        int kept = 0;
        // The test is strict: a line drawn at 2 for 0.5 s goes once the clock reads 2.5, and one
        // of duration 0 goes even when time stands still. kept never passes i, so no unread entry
        // is overwritten.
        for (int i = 0; i < _lines.Count; i++)
            if (_lines[i].Until > now) _lines[kept++] = _lines[i];
        _lines.RemoveRange(kept, _lines.Count - kept);
        _spheres.Clear();
    }

    internal void Clear()
    {
        _lines.Clear();
        _spheres.Clear();
    }
}
