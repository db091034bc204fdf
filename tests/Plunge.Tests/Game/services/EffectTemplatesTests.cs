using Plunge.Core;
using Plunge.Game;

namespace Plunge.Tests;

public class EffectTemplatesTests
{
    [Theory]
    [InlineData("Fx/Splash")]
    [InlineData("Fx/SplashBig")]
    [InlineData("Fx/Poof")]
    [InlineData("Fx/Poof2")]
    public void An_effect_bursts_where_it_was_put_and_removes_itself_when_done(string path)
    {
        using var h = new Headless(_ => { });
        var at = new Vec3(3f, -1f, 2f);
        var node = CResources.Instantiate(path, at, Quat.identity, null)!;
        var effects = node.GetComponentsInChildren<ParticleEffect>();

        h.Step();
        Assert.NotEmpty(effects);
        Assert.All(effects, fx => Assert.True(fx.ParticleCount > 0));
        foreach (var fx in effects)
            foreach (var p in fx.Particles)
                Assert.True(Vec3.Distance(p.Position, at) < 1f, $"{path}: a particle started {Vec3.Distance(p.Position, at)} away");

        Assert.True(h.StepUntil(() => node.IsDestroyed, maxFrames: 180), $"{path} was still there after 3 s");
        Assert.DoesNotContain(node, h.Runtime.Roots);
    }

    [Fact]
    public void The_confetti_is_flat_paper_in_five_colours_that_stays_when_its_pieces_are_gone()
    {
        using var h = new Headless(_ => { });
        var node = CResources.Instantiate("Fx/Confetti", Vec3.zero)!;
        var fx = Assert.Single(node.GetComponentsInChildren<ParticleEffect>());
        fx.Burst = 200;
        fx.Duration = 0.1f;

        h.Step();
        Assert.True(fx.Flat);
        var palette = new[] { "#FF4081", "#FFD740", "#69F0AE", "#40C4FF", "#E040FB" }.Select(Color.FromHex).ToHashSet();
        var colours = fx.Particles.ToArray().Select(p => p.Color.WithAlpha(1f)).ToHashSet();
        Assert.True(palette.SetEquals(colours), string.Join(" ", colours));

        h.Step(60 * 4);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(node.IsDestroyed, "the confetti removed itself: a level could not show it again");
    }

    [Fact]
    public void A_big_splash_scaled_up_right_after_spawning_throws_its_spray_higher()
    {
        static float Highest(float scale)
        {
            using var h = new Headless(_ => { }, seed: 4);
            var node = CResources.Instantiate("Fx/SplashBig", Vec3.zero, Quat.identity, null)!;
            node.LocalScale = Vec3.one * scale;
            float top = 0f;
            for (int i = 0; i < 40; i++)
            {
                h.Step();
                foreach (var p in node.GetComponent<ParticleEffect>()!.Particles) top = MathF.Max(top, p.Position.y);
            }
            return top;
        }

        Assert.True(Highest(2f) > Highest(1f) * 1.5f);
    }

    [Fact]
    public void The_services_scene_shows_each_effect_in_turn()
    {
        var seen = new List<string>();
        using (var h = new Headless("services"))
        {
            for (int frame = 0; frame < 60 * 4 + 5; frame++)
            {
                h.Step();
                foreach (var root in h.Runtime.Roots)
                    if (root.GetComponent<ParticleEffect>() != null && !seen.Contains(root.Name))
                    {
                        seen.Add(root.Name);
                        var p = h.Runtime.MainCamera!.WorldToScreenPoint(root.Position);
                        Assert.True(p.z > 0f && p.x > 0f && p.x < h.Runtime.ScreenWidth && p.y > 0f && p.y < h.Runtime.ScreenHeight,
                            $"{root.Name} shows at {p}");
                    }
            }
            Assert.Equal(0, h.Runtime.ErrorCount);
        }
        AnalyticsChannel.Close();
        Assert.Equal(new[] { "Splash", "SplashBig", "Poof", "Poof2" }, seen);
    }
}
