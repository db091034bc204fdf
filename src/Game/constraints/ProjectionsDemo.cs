using System.Globalization;
using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// Projects each station's handle onto its shape every frame and shows the result: a marker on the shape,
/// a rod from the handle to it and a label with the distance. Labels are rewritten only when a handle moved.
/// </summary>
public sealed class ProjectionsDemo : Behaviour
{
    public ProjectionStation[] stations = [];
    public Vec3[] centres = [];
    public SceneNode[] handles = [];
    public SceneNode[] markers = [];
    public SceneNode[] links = [];
    public Label[] labels = [];
    /// <summary>The second marker and the moving segment of the segment-to-segment station.</summary>
    public SceneNode secondMarker = null!;
    public SceneNode movingSegment = null!;

    Vec3[] _seen = [];
    // "Segment\nd = " and so on, made once: a label then only needs its distance written.
    string[] _prefixes = [];

    public const float CapsuleRadius = 0.4f;
    public const float TaperStart = 0.6f, TaperEnd = 0.25f;
    public const float ConeAngle = 30f;

    protected override void Start()
    {
        base.Start();
        _seen = new Vec3[stations.Length];
        _prefixes = Array.ConvertAll(stations, s => s + "\nd = ");
        for (int i = 0; i < _seen.Length; i++) _seen[i] = new Vec3(float.NaN, 0f, 0f);
    }

    protected override void Update()
    {
        base.Update();
        // Written in place: a handle held moving rewrites its label every frame.
        Span<char> text = stackalloc char[LabelLength];
        for (int i = 0; i < stations.Length; i++)
        {
            Vec3 h = handles[i].Position;
            if (h.Equals(_seen[i])) continue;
            _seen[i] = h;
            Vec3 result = Project(stations[i], centres[i], h);
            markers[i].Position = result;
            Rods.Place(links[i], h, result, 0.02f);
            string prefix = _prefixes[i];
            prefix.CopyTo(text);
            Vec3.Distance(h, result).TryFormat(text[prefix.Length..], out int digits, "0.00", CultureInfo.InvariantCulture);
            labels[i].SetText(text[..(prefix.Length + digits)]);
        }
    }

    // The longest station name, the line break and any float to two places.
    const int LabelLength = 64;

    /// <summary>Where the station's operation puts <paramref name="h"/>; shape geometry is relative to the centre.</summary>
    public Vec3 Project(ProjectionStation station, Vec3 c, Vec3 h)
    {
        switch (station)
        {
            case ProjectionStation.Segment:
                return Constraints.ConstrainToSegment(h, c + SegmentA, c + SegmentB);
            case ProjectionStation.Plane:
                return Constraints.ConstrainToPlane(h, c, PlaneNormal);
            case ProjectionStation.Capsule:
                return Constraints.ConstrainToCapsule(h, c + AxisA, c + AxisB, CapsuleRadius, true);
            case ProjectionStation.TaperedCapsule:
                return Constraints.closestPointToBiCapsule(h, c + AxisA, c + AxisB, TaperStart, TaperEnd);
            case ProjectionStation.Triangle:
                return Constraints.ConstrainToTriangle(h, c + TriangleA, c + TriangleB, c + TriangleC);
            case ProjectionStation.Cone:
                return Constraints.ConstrainToCone(h, c + ConeApex, Vec3.up, ConeAngle);
            default:
                Constraints.ClosestPointSegmentToSegment(c + SegmentA, c + SegmentB, h, c + OtherEnd, out Vec3 p1, out Vec3 p2);
                secondMarker.Position = p2;
                Rods.Place(movingSegment, h, c + OtherEnd, 0.05f);
                return p1;
        }
    }

    public static readonly Vec3 SegmentA = new(-1f, -0.5f, 0f), SegmentB = new(1f, 0.5f, 0f);
    public static readonly Vec3 PlaneNormal = new Vec3(0f, 1f, -0.9f).Normalized;
    public static readonly Vec3 AxisA = new(-0.8f, 0f, 0f), AxisB = new(0.8f, 0f, 0f);
    public static readonly Vec3 TriangleA = new(-1f, -0.6f, 0.2f), TriangleB = new(1f, -0.6f, -0.2f), TriangleC = new(0f, 0.8f, 0.4f);
    public static readonly Vec3 ConeApex = new(0f, -0.9f, 0f);
    public static readonly Vec3 OtherEnd = new(0.6f, -0.9f, 0f);
}
