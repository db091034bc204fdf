using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// The effect prefabs: particle bursts with a sound that play as soon as they are spawned and remove their
/// node once the last particle has faded, and the confetti a level keeps for its moment. Each load builds a
/// fresh template; <see cref="CResources"/> keeps one.
/// </summary>
public sealed class EffectTemplates : IResourceSource
{
    public void Register(ResourceStore store)
    {
        store.Register("Fx/Splash", Splash);
        store.Register("Fx/SplashBig", SplashBig);
        store.Register("Fx/Poof", Poof);
        store.Register("Fx/Poof2", Poof2);
        store.Register("Fx/Confetti", Confetti);
    }

    // Opaque white crowns over darker, saturated droplets, so a splash reads against pale water and sky.
    static readonly Color Foam = new(1f, 1f, 1f, 1f);
    static readonly Color FoamFade = new(0.9f, 0.97f, 1f, 0f);
    static readonly Color Droplet = new(0.08f, 0.42f, 0.85f, 1f);
    static readonly Color DropletFade = new(0.2f, 0.55f, 0.95f, 0f);

    /// <summary>A short column of droplets thrown up and falling back.</summary>
    static SceneNode Splash()
    {
        var node = new SceneNode("Splash");
        Cue(node, Sound.Plop);
        Burst(node, count: 50, cone: 22f, speed: 4.5f, lifetime: 0.8f, radius: 0.15f, size: (0.2f, 0.06f), Foam, FoamFade, gravity: 1f);
        return node;
    }

    /// <summary>A tall white column with a ring of deep-blue spray around its foot.</summary>
    static SceneNode SplashBig()
    {
        var node = new SceneNode("SplashBig");
        Cue(node, Sound.Splash);
        Burst(node, count: 180, cone: 16f, speed: 10f, lifetime: 1.5f, radius: 0.4f, size: (0.34f, 0.1f), Foam, FoamFade, gravity: 1f);
        var ring = new SceneNode("Spray");
        ring.SetParent(node, worldPositionStays: false);
        Burst(ring, count: 70, cone: 75f, speed: 4.5f, lifetime: 0.9f, radius: 0.5f, size: (0.16f, 0.05f), Droplet, DropletFade, gravity: 0.8f);
        return node;
    }

    /// <summary>A soft white cloud that swells and drifts up as it fades.</summary>
    static SceneNode Poof()
    {
        var node = new SceneNode("Poof");
        Cue(node, Sound.Swell);
        Burst(node, count: 24, cone: 180f, speed: 1.2f, lifetime: 0.6f, radius: 0.2f, size: (0.25f, 0.55f),
            new Color(1f, 1f, 1f, 0.85f), new Color(0.92f, 0.92f, 0.95f, 0f), gravity: -0.05f);
        return node;
    }

    /// <summary>A puff with golden sparkles flung out of it.</summary>
    static SceneNode Poof2()
    {
        var node = Poof();
        node.Name = "Poof2";
        node.GetComponent<SoundCue>()!.Sound = Sound.Ding;
        var sparkles = new SceneNode("Sparkles");
        sparkles.SetParent(node, worldPositionStays: false);
        Burst(sparkles, count: 30, cone: 180f, speed: 2.8f, lifetime: 0.45f, radius: 0.1f, size: (0.09f, 0.02f),
            new Color(1f, 0.88f, 0.3f, 1f), new Color(1f, 1f, 0.85f, 0f), gravity: 0.3f);
        return node;
    }

    /// <summary>The colours every confetti throws, so a win looks the same wherever it happens.</summary>
    static readonly Color[] ConfettiColors =
    {
        Color.FromHex("#FF4081"), Color.FromHex("#FFD740"), Color.FromHex("#69F0AE"),
        Color.FromHex("#40C4FF"), Color.FromHex("#E040FB"),
    };

    /// <summary>
    /// Paper pieces in the confetti colours that tumble and flutter down, fading a little. It never removes
    /// itself: a level keeps it hidden until its moment and sets how it is thrown (how many, how fast, how
    /// wide, for how long).
    /// </summary>
    static SceneNode Confetti()
    {
        var node = new SceneNode("Confetti");
        var fx = node.AddComponent<ParticleEffect>();
        fx.Flat = true;
        fx.Palette = ConfettiColors;
        fx.StartColor = Color.white;
        fx.EndColor = Color.white.WithAlpha(0.8f);
        // Paper-sized: flat pieces read at a third of the size the round dots needed.
        fx.StartSize = 0.16f;
        fx.EndSize = 0.12f;
        fx.GravityScale = 0.4f;
        return node;
    }

    static void Cue(SceneNode node, string sound) => node.AddComponent<SoundCue>().Sound = sound;

    static void Burst(SceneNode node, int count, float cone, float speed, float lifetime, float radius,
        (float Start, float End) size, Color start, Color end, float gravity)
    {
        var fx = node.AddComponent<ParticleEffect>();
        fx.Burst = count;
        fx.MaxParticles = count;
        fx.Rate = 0f;
        fx.Loop = false;
        fx.Duration = 0.05f;
        fx.ConeAngle = cone;
        fx.Speed = speed;
        fx.Lifetime = lifetime;
        fx.Radius = radius;
        fx.StartSize = size.Start;
        fx.EndSize = size.End;
        fx.StartColor = start;
        fx.EndColor = end;
        fx.GravityScale = gravity;
        fx.DestroyWhenDone = true;
    }
}
