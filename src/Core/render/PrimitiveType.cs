namespace Plunge.Core;

/// <summary>The built-in mesh shapes; sizes follow the usual one-unit conventions (see <see cref="Mesh"/>).</summary>
public enum PrimitiveType
{
    Cube,
    Sphere,
    Capsule,
    Cylinder,
    Plane,
}
