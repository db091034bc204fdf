/*
 * Lays out one station per ProjectionStation value and hands the nodes to a single ProjectionsDemo
 * component. Build fills that component's arrays in parallel, so index i names the same station in
 * all of them. BuildShape draws the station's shape from the offsets, radii and angles that
 * ProjectionsDemo exposes, which keeps a drawn shape in step with those values when they change. A
 * new enum value gets a handle, marker, link and label automatically, but needs its own case in
 * BuildShape to have a shape.
 */
using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// "constraints": seven stations, each a shape with a handle to drag; the marker shows where the projection
/// puts the handle (segment, plane, capsule, tapered capsule, triangle, cone, closest points of two segments).
/// </summary>
public sealed class ConstraintsScene : ISceneBuilder
{
    public string Name => "constraints";

    public void Build(Runtime runtime)
    {
        SceneKit.Demo(runtime, "Projections\nDrag a handle; red shows its projection", new Vec3(0f, 0f, -17f), Vec3.zero);

        var stations = Enum.GetValues<ProjectionStation>();
        int n = stations.Length;
        var demo = runtime.CreateNode("Projections").AddComponent<ProjectionsDemo>();
        demo.stations = stations;
        demo.centres = new Vec3[n];
        demo.handles = new SceneNode[n];
        demo.markers = new SceneNode[n];
        demo.links = new SceneNode[n];
        demo.labels = new Label[n];
        // Even indices go left and odd ones right, with i / 2 as an integer row 3 units below the
        // last. The final station is shifted by 2.1 to sit centred: with seven, i = 6 gives x =
        // -2.1 + 2.1 = 0 and y = 4.2 - 9 = -4.8. That shift relies on an odd count; with an even
        // one the last station would land at x = 4.2.
        for (int i = 0; i < n; i++)
        {
            // Two columns, four rows, in a portrait window.
            Vec3 c = new((i % 2 == 0 ? -2.1f : 2.1f) + (i == n - 1 ? 2.1f : 0f), 4.2f - 3f * (i / 2), 0f);
            demo.centres[i] = c;
            BuildShape(runtime, demo, stations[i], c);
            demo.handles[i] = SceneKit.Handle(runtime, $"{stations[i]} Handle", c + new Vec3(0.6f, 1.1f, 0f));
            demo.markers[i] = SceneKit.Ball(runtime, $"{stations[i]} Marker", c, 0.2f, SceneKit.MarkerColor);
            demo.links[i] = SceneKit.Rod(runtime, $"{stations[i]} Link", c, c + Vec3.up, 0.02f, Color.white);
            demo.labels[i] = SceneKit.WorldLabel(runtime, $"{stations[i]} Label", c + new Vec3(0f, -1.25f, 0f), stations[i].ToString(), 360f, 26f);
        }
    }

    static void BuildShape(Runtime runtime, ProjectionsDemo demo, ProjectionStation station, Vec3 c)
    {
        Color color = SceneKit.ShapeColor;
        switch (station)
        {
            case ProjectionStation.Segment:
                SceneKit.Rod(runtime, "Segment", c + ProjectionsDemo.SegmentA, c + ProjectionsDemo.SegmentB, 0.05f, color);
                break;
            case ProjectionStation.Plane:
                var plane = SceneKit.Primitive(runtime, "Plane", PrimitiveType.Cube, c, new Vec3(2.4f, 0.03f, 1.6f), color.WithAlpha(0.8f));
                // The slab is thin along its own y axis, so turning up onto the normal lays its
                // broad face in the plane.
                plane.Rotation = Quat.FromToRotation(Vec3.up, ProjectionsDemo.PlaneNormal);
                break;
            case ProjectionStation.Capsule:
                Capsule(runtime, c, ProjectionsDemo.CapsuleRadius, ProjectionsDemo.CapsuleRadius, color);
                break;
            case ProjectionStation.TaperedCapsule:
                Capsule(runtime, c, ProjectionsDemo.TaperStart, ProjectionsDemo.TaperEnd, color);
                break;
            case ProjectionStation.Triangle:
                var tri = runtime.CreateNode("Triangle");
                tri.Position = c;
                // The corners stay relative to the station because the node itself sits at c.
                Vec3 a = ProjectionsDemo.TriangleA, b = ProjectionsDemo.TriangleB, d = ProjectionsDemo.TriangleC;
                // Both windings, so the triangle shows from either side.
                var mesh = new Mesh([a, b, d, a, d, b], [0, 1, 2, 3, 4, 5], name: "Triangle");
                // The two faces have separate vertices, so their opposite normals do not cancel
                // out when averaged.
                mesh.RecalculateNormals();
                var renderer = tri.AddComponent<MeshRenderer>();
                renderer.Mesh = mesh;
                renderer.Material = new Material(Material.LitShader, color);
                break;
            case ProjectionStation.Cone:
                Vec3 apex = c + ProjectionsDemo.ConeApex;
                // Radius of the rim 1.8 above the apex, with ConeAngle in degrees measured from
                // the axis to the side: 45 would give a radius of 1.8.
                float r = MathF.Tan(ProjectionsDemo.ConeAngle * Mathx.Deg2Rad) * 1.8f;
                for (int k = 0; k < 12; k++)
                {
                    // Twelve edges 30 degrees apart; k = 3 points along +z.
                    float ang = k * MathF.PI * 2f / 12f;
                    SceneKit.Rod(runtime, "Cone Edge", apex, apex + new Vec3(MathF.Cos(ang) * r, 1.8f, MathF.Sin(ang) * r), 0.02f, color);
                }
                break;
            case ProjectionStation.SegmentToSegment:
                SceneKit.Rod(runtime, "Segment", c + ProjectionsDemo.SegmentA, c + ProjectionsDemo.SegmentB, 0.05f, color);
                // This station alone sets movingSegment and secondMarker, so they remain unset if
                // its enum value is absent.
                demo.movingSegment = SceneKit.Rod(runtime, "Moving Segment", c, c + ProjectionsDemo.OtherEnd, 0.05f, SceneKit.HandleColor);
                demo.secondMarker = SceneKit.Ball(runtime, "Second Marker", c, 0.2f, SceneKit.MarkerColor);
                break;
        }
    }

    /// <summary>A capsule from spheres at both ends and a body of short cylinders whose radius runs from r1 to r2.</summary>
    static void Capsule(Runtime runtime, Vec3 c, float r1, float r2, Color color)
    {
        Vec3 a = c + ProjectionsDemo.AxisA, b = c + ProjectionsDemo.AxisB;
        // Ball takes a diameter, hence the doubling, while Rod below takes the radius as it is.
        SceneKit.Ball(runtime, "Cap A", a, r1 * 2f, color);
        SceneKit.Ball(runtime, "Cap B", b, r2 * 2f, color);
        const int slices = 8;
        for (int k = 0; k < slices; k++)
        {
            // The cast avoids integer division, which would make t0 zero for every slice.
            float t0 = k / (float)slices, t1 = (k + 1) / (float)slices;
            // Each slice uses the radius at its middle: from 0.4 to 0.2, the first (t = 0.0625)
            // gets 0.3875 and the last 0.2125. Equal radii give a plain cylinder.
            SceneKit.Rod(runtime, "Body", Vec3.Lerp(a, b, t0), Vec3.Lerp(a, b, t1), Mathx.Lerp(r1, r2, (t0 + t1) * 0.5f), color);
        }
    }
}
