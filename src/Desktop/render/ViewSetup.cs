using System.Numerics;
using Plunge.Core;

namespace Plunge.Desktop;

/// <summary>
/// The camera of a frame: the scene's main camera, or a fixed default looking at the origin from the front.
/// Core space is left-handed (z forward) and GL's right-handed, so the view mirrors z; faces that wind
/// clockwise in Core then face the viewer in GL's counter-clockwise sense reversed, which the renderer
/// answers by culling GL front faces.
/// </summary>
readonly struct ViewSetup
{
    public readonly Vec3 Position;
    public readonly Quat Rotation;
    public readonly Mat4 View;
    public readonly Matrix4x4 Projection;
    public readonly Core.Color Background;
    public readonly float FieldOfView, Aspect, Near;
    /// <summary>The size in pixels of the picture the view is drawn into.</summary>
    public readonly int Width, Height;

    public ViewSetup(Runtime runtime, int width, int height)
    {
        float fov = 60f, near = 0.3f, far = 1000f;
        Background = new Core.Color(0.45f, 0.72f, 0.9f);
        if (runtime.MainCamera is { } cam)
        {
            Position = cam.ViewPosition;
            Rotation = cam.Node.Rotation;
            fov = cam.FieldOfView;
            near = cam.NearClip;
            far = cam.FarClip;
            Background = cam.BackgroundColor;
        }
        else
        {
            Position = new Vec3(0f, 1.5f, -8f);
            Rotation = Quat.LookRotation(new Vec3(0f, 1f, 0f) - Position);
        }
        var flip = Mat4.Scale(new Vec3(1f, 1f, -1f));
        View = flip * Mat4.TRS(Position, Rotation, Vec3.one).Inverse;
        FieldOfView = fov;
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Aspect = width / (float)Math.Max(1, height);
        Near = near;
        Projection = Raylib_cs.Raymath.MatrixPerspective(fov * Mathx.Deg2Rad, width / (float)Math.Max(1, height), near, far);
    }

    public Vec3 Forward => Rotation * Vec3.forward;
    public Vec3 Right => Rotation * Vec3.right;
    public Vec3 Up => Rotation * Vec3.up;
}
