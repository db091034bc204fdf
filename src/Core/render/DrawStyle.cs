namespace Plunge.Core;

/// <summary>How the window draws an instanced batch; the component that asks for the draw chooses.</summary>
public enum DrawStyle
{
    /// <summary>The mesh itself at each transform (a shared round shape at low detail).</summary>
    Mesh,

    /// <summary>
    /// Each transform as a lit sphere of its scale drawn on one point (the material's colour, no texture): a point
    /// in place of a hundred triangles. Instances too large on screen for a point are drawn as the full mesh.
    /// </summary>
    PointSprites,

    /// <summary>
    /// Each transform as the outline of a unit cylinder along its y axis, two unlit triangles facing the eye in
    /// place of thirty (thin rods such as a field's arrows); the mesh is not drawn.
    /// </summary>
    OutlineQuads,
}
