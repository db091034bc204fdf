using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// A ring of foam that spreads and fades where a finger touches the tank's front glass over the water,
/// so every tap is answered on the spot. A few rings are built once and reused, the oldest first.
/// </summary>
public sealed class WaterRipples : Behaviour
{
    const int Rings = 3;

    /// <summary>The water box whose camera-facing side takes the touches.</summary>
    public SceneNode Water = null!;
    [Range(0, 1000)]
    public int Dots = 28;
    [Range(0, 100)]
    public float DotSize = 0.08f;
    [Range(0, 1000)]
    public float StartRadius = 0.1f;
    [Range(0, 1000)]
    public float EndRadius = 0.9f;
    [Range(0.01f, 600)]
    public float Seconds = 0.6f;
    public Color Foam = new(1f, 1f, 1f, 0.8f);

    readonly SceneNode[] _rings = new SceneNode[Rings];
    readonly Material[] _materials = new Material[Rings];
    readonly float[] _age = new float[Rings];
    int _next;

    protected override void Awake()
    {
        base.Awake();
        for (int i = 0; i < Rings; i++)
        {
            var ring = Runtime.CreateNode("Ripple " + (i + 1), Node);
            var material = new Material(Material.UnlitShader, Foam) { Transparent = true };
            for (int d = 0; d < Dots; d++)
            {
                var dot = Runtime.CreateNode("Dot", ring);
                dot.LocalScale = Vec3.one * DotSize;
                MeshRenderer.Add(dot, PrimitiveType.Sphere, Foam).Material = material;
            }
            ring.SetActive(false);
            _rings[i] = ring;
            _materials[i] = material;
            _age[i] = Seconds;
        }
        Runtime.Input.FingerDown += OnFingerDown;
    }

    void OnFingerDown(Finger finger)
    {
        if (finger.StartedOverUi || Runtime.MainCamera is not { } camera) return;
        if (FrontHit(camera.ScreenPointToRay(finger.ScreenPosition)) is not { } point) return;
        var ring = _rings[_next];
        ring.Position = point;
        ring.SetActive(true);
        _age[_next] = 0f;
        Spread(_next);
        _next = (_next + 1) % Rings;
    }

    /// <summary>Where the ray meets the water box's side towards +z, or null beside it.</summary>
    Vec3? FrontHit(Ray ray)
    {
        Vec3 c = Water.Position, half = Water.LocalScale * 0.5f;
        float front = c.z + half.z;
        if (MathF.Abs(ray.direction.z) < 1e-6f) return null;
        float t = (front - ray.origin.z) / ray.direction.z;
        if (t <= 0f) return null;
        Vec3 p = ray.origin + ray.direction * t;
        if (MathF.Abs(p.x - c.x) > half.x || MathF.Abs(p.y - c.y) > half.y) return null;
        // Just in front of the glass, so the ring is not hidden in it.
        return new Vec3(p.x, p.y, front + 0.02f);
    }

    protected override void Update()
    {
        base.Update();
        for (int i = 0; i < Rings; i++)
        {
            if (_age[i] >= Seconds) continue;
            _age[i] += Time.DeltaTime;
            if (_age[i] >= Seconds) _rings[i].SetActive(false);
            else Spread(i);
        }
    }

    void Spread(int i)
    {
        float k = _age[i] / Seconds;
        float radius = Mathx.Lerp(StartRadius, EndRadius, 1f - (1f - k) * (1f - k));
        _materials[i].Color = Foam.WithAlpha(Foam.a * (1f - k));
        var dots = _rings[i].Children;
        for (int d = 0; d < dots.Count; d++)
        {
            float a = d * (2f * MathF.PI / dots.Count);
            dots[d].LocalPosition = new Vec3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0f);
        }
    }
}
