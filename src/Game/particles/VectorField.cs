using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// A ring field (a vortex round the vertical axis through the box's centre plus a pull towards the centre)
/// baked once into a grid that then follows the node, acting as an acceleration on <see cref="Particles"/>.
/// </summary>
public sealed class VectorField : ParticleModifier
{
    static readonly Vec3 Center = new(0.5f, 0.5f, 0.5f);

    public VectorFieldStruct field;
    public Vec3 dimension = Vec3.one;
    [Range(1, 100)]
    public int resolution = 10;
    public bool hasStarted;

    /// <summary>Builds the grid once; later calls do nothing.</summary>
    public void SetUp()
    {
        if (hasStarted) return;
        field = new VectorFieldStruct(dimension, Node.LocalToWorld, Node.WorldToLocal, resolution, ringField);
        hasStarted = true;
    }

    protected override void Start()
    {
        base.Start();
        SetUp();
    }

    protected override void Update()
    {
        base.Update();
        if (!hasStarted) return;
        field.localToWorld = Node.LocalToWorld;
        field.worldToLocal = Node.WorldToLocal;
    }

    public Vec3 trilinearSample(Vec3 position) => field.trilinearSample(position);

    public override void ModifierOffset(int index, ref Vec3 particlePosition, ref Vec3 previousParticlePosition, bool reset) =>
        particlePosition += trilinearSample(particlePosition) * 0.1f;

    static Vec3 ringField(Vec3 coordinate)
    {
        Vec3 d = coordinate - Center;
        var t = new Vec3(d.z, 0f, -d.x);
        float length = t.Length;
        // On the axis itself the vortex has no direction; only the pull remains there.
        Vec3 vortex = length > 0f ? t.Normalized * (1f / length) : Vec3.zero;
        return vortex * 0.001f - d * 0.1f;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        field.Dispose();
    }

    protected override void OnDrawGizmos(DebugDraw draw)
    {
        base.OnDrawGizmos(draw);
        DrawArrows(draw);
    }

    /// <summary>One line per grid point along its stored vector, through the node's live transform.</summary>
    public void DrawArrows(DebugDraw draw)
    {
        if (!hasStarted) return;
        Mat4 toWorld = Node.LocalToWorld;
        var grid = field.field;
        int nx = grid.GetLength(0), ny = grid.GetLength(1), nz = grid.GetLength(2);
        for (int i = 0; i < nx; i++)
            for (int j = 0; j < ny; j++)
                for (int k = 0; k < nz; k++)
                {
                    var c = new Vec3((float)i / (nx - 1) * dimension.x, (float)j / (ny - 1) * dimension.y, (float)k / (nz - 1) * dimension.z);
                    draw.DrawLine(toWorld.MultiplyPoint(c), toWorld.MultiplyPoint(c + grid.Get(i, j, k)), Color.white);
                }
    }

    protected override Component CloneShallow()
    {
        // A copy bakes its own grid rather than sharing (and later freeing) this one.
        var copy = (VectorField)base.CloneShallow();
        copy.field = default;
        copy.hasStarted = false;
        return copy;
    }
}
