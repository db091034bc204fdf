using Plunge.Core;

namespace Plunge.Tests;

/// <summary>
/// A headless scene with a main camera at (0, 0, −10) looking along +z (60°, 540 × 960 screen) and a
/// scripted input source, plus helpers to put nodes under fingers.
/// </summary>
public sealed class TouchScene : IDisposable
{
    public readonly Headless H;
    public readonly ScriptedInput Fingers = new();
    public Camera Camera = null!;

    public TouchScene(Action<Runtime>? build = null)
    {
        H = new Headless(r =>
        {
            var cameraNode = r.CreateNode("Camera");
            cameraNode.Tag = Camera.MainCameraTag;
            cameraNode.Position = new Vec3(0f, 0f, -10f);
            Camera = cameraNode.AddComponent<Camera>();
            r.Input.Source = Fingers;
            build?.Invoke(r);
        });
    }

    public Runtime Runtime => H.Runtime;
    public TouchInput Input => H.Runtime.Input;

    public Vec2 ScreenOf(SceneNode node)
    {
        Vec3 s = Camera.WorldToScreenPoint(node.Position);
        return new Vec2(s.x, s.y);
    }

    public void Step(int frames = 1) => H.Step(frames);

    public void Dispose() => H.Dispose();
}
