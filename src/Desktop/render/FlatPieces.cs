using Plunge.Core;
using Raylib_cs;

namespace Plunge.Desktop;

/// <summary>
/// Confetti: each particle of a flat effect is a solid paper rectangle turned in the view's plane and
/// squashed by its tumble, a little darker when it shows its edge, so a cloud of them flickers as it falls.
/// </summary>
static class FlatPieces
{
    // Width over length of a piece of paper.
    const float Aspect = 0.55f;

    public static void Draw(ReadOnlySpan<ParticleEffect> effects, Vec3 right, Vec3 up)
    {
        Rlgl.Begin(DrawMode.Quads);
        foreach (var effect in effects)
        {
            if (!effect.Flat) continue;
            foreach (ref readonly var p in effect.Particles)
            {
                float face = MathF.Cos(p.Flip);
                float shade = 0.6f + 0.4f * MathF.Abs(face);
                var c = Convert.ToColor(new Core.Color(p.Color.r * shade, p.Color.g * shade, p.Color.b * shade, p.Color.a));
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.TexCoord2f(0.5f, 0.5f);
                float cs = MathF.Cos(p.Spin), sn = MathF.Sin(p.Spin);
                Vec3 along = (right * cs + up * sn) * (p.Size * 0.5f);
                Vec3 across = (up * cs - right * sn) * (p.Size * 0.5f * Aspect * MathF.Max(0.12f, MathF.Abs(face)));
                Vec3 a = p.Position - along - across, b = p.Position + along - across;
                Vec3 d = p.Position + along + across, e = p.Position - along + across;
                Rlgl.Vertex3f(a.x, a.y, a.z);
                Rlgl.Vertex3f(b.x, b.y, b.z);
                Rlgl.Vertex3f(d.x, d.y, d.z);
                Rlgl.Vertex3f(e.x, e.y, e.z);
            }
        }
        Rlgl.End();
    }
}
