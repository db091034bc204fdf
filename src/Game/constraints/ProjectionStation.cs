namespace Plunge.Game;

/// <summary>The shapes the projections demo shows, one station each.</summary>
public enum ProjectionStation
{
    Segment,
    Plane,
    Capsule,
    TaperedCapsule,
    Triangle,
    Cone,
    SegmentToSegment,
}
