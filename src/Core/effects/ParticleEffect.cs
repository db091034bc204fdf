namespace Plunge.Core;

/// <summary>
/// A simple particle effect: a burst when it plays, an optional steady rate while it emits, particles
/// thrown out in a cone around the node's up direction, falling under gravity, sized and coloured over
/// their life. Plays by itself whenever its node becomes active (when <see cref="PlayOnAwake"/>), and a
/// one-shot effect can remove its node once its last particle is gone. The renderer reads
/// <see cref="Particles"/>; nothing here draws.
/// </summary>
public sealed class ParticleEffect : Behaviour, IReusable
{
    const float GravityAcceleration = 9.81f;

    /// <summary>Seconds it emits after Play; a looping effect starts over after each.</summary>
    [Range(0, 3600)]
    public float Duration = 1f;
    public bool Loop;
    public bool PlayOnAwake = true;

    /// <summary>Particles emitted at once when it plays (and at each loop).</summary>
    [Range(0, 10_000)]
    public int Burst = 30;

    /// <summary>Particles per second while it emits.</summary>
    [Range(0, 10_000)]
    public float Rate;

    /// <summary>Most particles alive at once; emission beyond it is dropped.</summary>
    [Range(0, 100_000)]
    public int MaxParticles = 1000;

    [Range(0, 600)]
    public float Lifetime = 1f;
    [Range(0, 1)]
    public float LifetimeRandomness = 0.3f;
    [Range(0, 1000)]
    public float Speed = 3f;
    [Range(0, 1)]
    public float SpeedRandomness = 0.5f;

    /// <summary>Half-angle in degrees of the cone of directions around the node's up (180: every direction).</summary>
    [Range(0, 180)]
    public float ConeAngle = 30f;

    /// <summary>Radius of the sphere around the node particles start in.</summary>
    [Range(0, 1000)]
    public float Radius = 0.1f;

    [Range(0, 100)]
    public float StartSize = 0.15f;
    [Range(0, 100)]
    public float EndSize = 0.05f;
    public Color StartColor = new(1f, 1f, 1f, 1f);
    public Color EndColor = new(1f, 1f, 1f, 0f);

    /// <summary>Multiple of 9.81 downward.</summary>
    [Range(-100, 100)]
    public float GravityScale = 1f;

    /// <summary>Once it has stopped emitting and its last particle is gone, the node is destroyed.</summary>
    public bool DestroyWhenDone;

    /// <summary>
    /// Drawn as flat pieces of paper that spin and tumble, slowed by the air as they fall (confetti), in place
    /// of soft round dots.
    /// </summary>
    public bool Flat;

    /// <summary>When set, each particle takes one of these colours at random; its alpha follows the start and end colours.</summary>
    public Color[]? Palette;

    EffectParticle[] _particles = Array.Empty<EffectParticle>();
    int _count;
    float _time, _rateDebt;
    bool _burstPending, _played;
    GameRandom? _random;
    // Whether _random holds this appearance's stream; a reused copy keeps the object and seeds it again.
    bool _seeded;

    public bool IsPlaying { get; private set; }

    public int ParticleCount => _count;

    /// <summary>Particles emitted since the node entered the scene, through any path.</summary>
    public int EmittedTotal { get; private set; }

    /// <summary>The live particles, for drawing.</summary>
    public ReadOnlySpan<EffectParticle> Particles => new(_particles, 0, _count);

    /// <summary>
    /// Starts emitting from the beginning: the burst on the next step (so a freshly spawned effect that is
    /// moved into place right after bursts where it was put), then the rate for the duration.
    /// </summary>
    public void Play()
    {
        IsPlaying = true;
        _played = true;
        _time = 0f;
        _rateDebt = 0f;
        _burstPending = true;
    }

    /// <summary>Stops emitting; particles already out live on.</summary>
    public void Stop()
    {
        IsPlaying = false;
        _burstPending = false;
    }

    /// <summary>Removes every particle at once.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        EnsureCapacity();
        var runtime = Node.Runtime;
        if (runtime == null) return;
        if (!_seeded) Seed(runtime);
        var random = _random!;
        Vec3 origin = Node.Position;
        Quat rotation = Node.Rotation;
        float scale = Node.LossyScale.x;
        float cosCone = MathF.Cos(Mathx.Clamp(ConeAngle, 0f, 180f) * Mathx.Deg2Rad);
        for (int n = 0; n < count && _count < _particles.Length; n++)
        {
            ref var p = ref _particles[_count++];
            float cos = Mathx.Lerp(cosCone, 1f, random.Value);
            float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
            float phi = random.Value * MathF.PI * 2f;
            Vec3 direction = rotation * new Vec3(sin * MathF.Cos(phi), cos, sin * MathF.Sin(phi));
            float speed = Speed * (1f + SpeedRandomness * random.Range(-1f, 1f));
            p._position = origin + random.InsideUnitSphere * (Radius * scale);
            p._velocity = direction * (speed * scale);
            p._age = 0f;
            p._lifetime = MathF.Max(0.01f, Lifetime * (1f + LifetimeRandomness * random.Range(-1f, 1f)));
            p._scale = scale;
            p.Size = StartSize * scale;
            p._tint = Palette is { Length: > 0 } palette ? palette[random.Range(0, palette.Length)] : StartColor;
            if (Flat)
            {
                p.Spin = random.Value * MathF.Tau;
                p.Flip = random.Value * MathF.Tau;
                p._spinRate = random.Range(-6f, 6f);
                p._flipRate = random.Range(5f, 12f) * (random.Value < 0.5f ? -1f : 1f);
            }
            p.Color = Tinted(p._tint, 0f);
            EmittedTotal++;
        }
    }

    protected internal override void Awake()
    {
        base.Awake();
        Prepare();
        if (PlayOnAwake) Play();
    }

    /// <summary>
    /// Makes the particle store and the random stream now rather than at the first emission, so an effect
    /// kept hidden until a moment (the confetti of a result) plays then without allocating.
    /// </summary>
    public void Prepare()
    {
        EnsureCapacity();
        if (!_seeded && Node?.Runtime is { } runtime) Seed(runtime);
    }

    // Its own stream, so what an effect shows never shifts the game's random draws; numbered, so effects
    // that start in the same frame (the confetti's colours, twin splashes) do not throw identical particles.
    void Seed(Runtime runtime)
    {
        int seed = unchecked(runtime.Time.FrameCount * 7919 + 17 + ++runtime.EffectStreams * 104729);
        if (_random == null) _random = new GameRandom(seed);
        else _random.Reseed(seed);
        _seeded = true;
    }

    protected internal override void OnEnabledChanged()
    {
        base.OnEnabledChanged();
        if (Node?.Runtime == null || !IsAwake) return;
        // Hiding the node hides its particles; showing it again replays a play-on-awake effect.
        if (!IsActiveAndEnabled) { Clear(); Stop(); }
        else if (PlayOnAwake) Play();
    }

    protected internal override void Update()
    {
        base.Update();
        Step(Time.DeltaTime);
    }

    /// <summary>Advances emission and every particle by <paramref name="dt"/> seconds.</summary>
    void Step(float dt)
    {
        if (_burstPending)
        {
            _burstPending = false;
            Emit(Burst);
        }
        if (IsPlaying)
        {
            _time += dt;
            float emitting = MathF.Min(dt, MathF.Max(0f, Duration - (_time - dt)));
            _rateDebt += Rate * emitting;
            int due = (int)_rateDebt;
            _rateDebt -= due;
            Emit(due);
            if (_time >= Duration)
            {
                if (Loop) { _time -= MathF.Max(Duration, 1e-3f); Emit(Burst); }
                else IsPlaying = false;
            }
        }
        Simulate(dt);
        if (DestroyWhenDone && _played && !IsPlaying && _count == 0) Node.Destroy();
    }

    // Paper meets the air: a flat piece loses this share of its speed a second, so it flutters down.
    const float FlatDrag = 1.6f;

    Color Tinted(Color tint, float t) =>
        Palette is { Length: > 0 } ? tint.WithAlpha(Mathx.Lerp(StartColor.a, EndColor.a, t)) : Color.Lerp(StartColor, EndColor, t);

    void Simulate(float dt)
    {
        Vec3 gravity = new(0f, -GravityAcceleration * GravityScale * dt, 0f);
        float keep = Flat ? MathF.Max(0f, 1f - FlatDrag * dt) : 1f;
        int kept = 0;
        for (int i = 0; i < _count; i++)
        {
            var p = _particles[i];
            p._age += dt;
            if (p._age >= p._lifetime) continue;
            p._velocity = (p._velocity + gravity) * keep;
            p._position += p._velocity * dt;
            float t = p._age / p._lifetime;
            p.Size = Mathx.Lerp(StartSize, EndSize, t) * p._scale;
            p.Color = Tinted(p._tint, t);
            if (Flat)
            {
                p.Spin += p._spinRate * dt;
                p.Flip += p._flipRate * dt;
            }
            _particles[kept++] = p;
        }
        _count = kept;
    }

    void EnsureCapacity()
    {
        int capacity = Math.Max(0, MaxParticles);
        if (_particles.Length == capacity) return;
        var grown = new EffectParticle[capacity];
        _count = Math.Min(_count, capacity);
        Array.Copy(_particles, grown, _count);
        _particles = grown;
    }

    protected internal override void OnRegister(Runtime runtime)
    {
        base.OnRegister(runtime);
        runtime.AddParticleEffect(this);
    }

    protected internal override void OnUnregister(Runtime runtime)
    {
        base.OnUnregister(runtime);
        runtime.RemoveParticleEffect(this);
    }

    protected internal override Component CloneShallow()
    {
        var copy = (ParticleEffect)base.CloneShallow();
        copy._particles = Array.Empty<EffectParticle>();
        copy._random = null;
        copy.ClearState();
        return copy;
    }

    /// <summary>The particle store and a random stream, seeded again as the copy awakes.</summary>
    void IReusable.Reserve()
    {
        EnsureCapacity();
        _random ??= new GameRandom(0);
    }

    /// <summary>The template's settings, and no particles or emission, as a fresh clone has; the buffers stay.</summary>
    void IReusable.ResetTo(Component template)
    {
        var t = (ParticleEffect)template;
        Duration = t.Duration;
        Loop = t.Loop;
        PlayOnAwake = t.PlayOnAwake;
        Burst = t.Burst;
        Rate = t.Rate;
        MaxParticles = t.MaxParticles;
        Lifetime = t.Lifetime;
        LifetimeRandomness = t.LifetimeRandomness;
        Speed = t.Speed;
        SpeedRandomness = t.SpeedRandomness;
        ConeAngle = t.ConeAngle;
        Radius = t.Radius;
        StartSize = t.StartSize;
        EndSize = t.EndSize;
        StartColor = t.StartColor;
        EndColor = t.EndColor;
        GravityScale = t.GravityScale;
        DestroyWhenDone = t.DestroyWhenDone;
        Flat = t.Flat;
        Palette = t.Palette;
        ClearState();
    }

    void ClearState()
    {
        _count = 0;
        _time = _rateDebt = 0f;
        IsPlaying = _burstPending = _played = _seeded = false;
        EmittedTotal = 0;
    }

    /// <summary>Every effect active in the runtime's scene, appended to <paramref name="into"/>.</summary>
    public static void Collect(Runtime runtime, List<ParticleEffect> into)
    {
        var roots = runtime.Roots;
        for (int i = 0; i < roots.Count; i++) roots[i].GetComponentsInChildren(into);
    }
}
