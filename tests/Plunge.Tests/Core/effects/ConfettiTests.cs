/*
 * Compares flat, palette-coloured particles with plain ones launched by the same settings.
 * Randomness, cone and gravity are all set to zero, so a difference in speed between the two can
 * only come from the flat mode. Both effects run in one headless scene and are read after the
 * first frame and again a second later.
 */
using Plunge.Core;

namespace Plunge.Tests;

public class ConfettiTests
{
    static readonly Color[] Palette = { new(1f, 0f, 0f), new(0f, 1f, 0f), new(0f, 0f, 1f) };

    static ParticleEffect Effect(Runtime r, bool flat)
    {
        var fx = r.CreateNode(flat ? "Confetti" : "Dots").AddComponent<ParticleEffect>();
        fx.Burst = 300;
        fx.MaxParticles = 300;
        fx.Duration = 0.1f;
        fx.Lifetime = 2f;
        fx.LifetimeRandomness = 0f;
        fx.Speed = 5f;
        fx.SpeedRandomness = 0f;
        fx.ConeAngle = 0f;
        fx.GravityScale = 0f;
        // White start and end colours leave the palette's red, green and blue unchanged, so the
        // test can compare them exactly; only alpha runs from 1 to 0.
        fx.StartColor = new Color(1f, 1f, 1f, 1f);
        fx.EndColor = new Color(1f, 1f, 1f, 0f);
        fx.Flat = flat;
        fx.Palette = flat ? Palette : null;
        return fx;
    }

    [Fact]
    public void Flat_pieces_take_every_palette_colour_fade_by_the_alphas_tumble_and_are_slowed_by_the_air()
    {
        ParticleEffect confetti = null!, dots = null!;
        using var h = new Headless(r => { confetti = Effect(r, flat: true); dots = Effect(r, flat: false); });
        h.Step();
        var spins = confetti.Particles.ToArray().Select(p => (p.Spin, p.Flip)).ToArray();
        foreach (var colour in Palette)
            Assert.Contains(confetti.Particles.ToArray(), p => p.Color.r == colour.r && p.Color.g == colour.g && p.Color.b == colour.b);

        h.Step(60); // half their life
        var pieces = confetti.Particles.ToArray();
        Assert.All(pieces, p => Assert.InRange(p.Color.a, 0.4f, 0.6f));
        Assert.All(pieces, p => Assert.Contains(Palette, c => c.r == p.Color.r && c.g == p.Color.g && c.b == p.Color.b));
        // Pieces are matched by index, which works because none has died: one second has passed of
        // a two-second life.
        Assert.True(pieces.Select((p, i) => p.Flip != spins[i].Flip && p.Spin != spins[i].Spin).Count(t => t) > 250, "the pieces do not tumble");
        // After a second a dot still flies at 5; paper has lost most of its speed to the air.
        Assert.All(dots.Particles.ToArray(), p => Assert.Equal(5f, p.Velocity.Length, 3));
        Assert.All(pieces, p => Assert.True(p.Velocity.Length < 1.5f, $"a piece still flies at {p.Velocity.Length}"));
    }
}
