using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// Lets the player handle a node with one finger (the mouse): a sideways drag turns it about the world's
/// vertical axis, an up-and-down drag moves it up and down.
/// </summary>
public sealed class FieldDragControl : Behaviour
{
    public float degreesPerPixel = 0.4f;
    public float unitsPerPixel = 0.004f;

    protected override void Update()
    {
        base.Update();
        var finger = Runtime.Input.GetFinger(0);
        if (finger == null || finger.Down) return;
        Vec2 delta = finger.ScreenDelta;
        if (delta.x != 0f) Node.RotateAround(Node.TransformPoint(new Vec3(0.5f, 0.5f, 0.5f)), Vec3.up, -delta.x * degreesPerPixel);
        if (delta.y != 0f) Node.Position += new Vec3(0f, delta.y * unitsPerPixel, 0f);
    }
}
