using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// Points kept in a cube around the world origin and advanced once per frame by a damped Verlet step;
/// velocity is only the difference of the two positions. A point that leaves the cube re-enters on its
/// −x face, so with a push along +x the points stream through.
/// </summary>
public sealed class Particles : Behaviour, IDigestState
{
    public ParticleModifier? modifier;
    [Range(0, 100_000)]
    public int numParticles = 100;
    public float startingRadius = 0.5f;
    public float startingRandomVelocityMultiplier = 0.01f;
    public float drag;

    // World positions now and one frame earlier; read by the renderer and tests.
    internal Vec3[]? particles;
    internal Vec3[]? prevParticles;

    protected override void Start()
    {
        base.Start();
        int n = Math.Max(0, numParticles);
        particles = new Vec3[n];
        prevParticles = new Vec3[n];
        var random = Random;
        for (int i = 0; i < n; i++)
        {
            particles[i] = random.InsideUnitSphere * startingRadius;
            prevParticles[i] = particles[i] + random.InsideUnitSphere * startingRandomVelocityMultiplier;
        }
    }

    protected override void Update()
    {
        base.Update();
        Step();
    }

    /// <summary>One frame: respawn, modify and integrate each particle before the next one.</summary>
    internal void Step()
    {
        if (particles == null || prevParticles == null) return;
        var random = Random;
        float r = startingRadius;
        var mod = modifier != null && modifier.Enabled ? modifier : null;
        float keep = 1f - drag;
        for (int i = 0; i < particles.Length; i++)
        {
            ref Vec3 p = ref particles[i];
            ref Vec3 q = ref prevParticles[i];
            bool reset = false;
            if (MathF.Abs(p.x) > r || MathF.Abs(p.y) > r || MathF.Abs(p.z) > r)
            {
                float r1 = random.Range(-r, r);
                float r2 = random.Range(-r, r);
                p = new Vec3(-r, r1, r2);
                q = p + random.InsideUnitSphere * startingRandomVelocityMultiplier;
                reset = true;
            }
            mod?.ModifierOffset(i, ref p, ref q, reset);
            Vec3 current = p;
            p = current + (current - q) * keep;
            q = current;
        }
    }

    void IDigestState.AddTo(StateDigest digest)
    {
        digest.Add(particles);
        digest.Add(prevParticles);
    }

    protected override void OnDrawGizmos(DebugDraw draw)
    {
        base.OnDrawGizmos(draw);
        if (particles == null) return;
        for (int i = 0; i < particles.Length; i++) draw.DrawSphere(particles[i], 0.01f, Color.white);
    }
}
