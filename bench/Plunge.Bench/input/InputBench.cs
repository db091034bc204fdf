/*
 * Times Input.Update alone, with no other part of the frame. Build creates the camera and a row of
 * draggable handles and makes _fingers the input source. Setup presses both fingers and runs 100
 * frames, so the presses are over and the drag is under way when measuring begins; the fingers are
 * never lifted.
 */
using BenchmarkDotNet.Attributes;
using Plunge.Core;

namespace Plunge.Bench;

/// <summary>
/// The input phase of one frame: two fingers held and moving, one of them dragging a selected handle,
/// with finger-down and finger-up listeners and twenty selectables in the scene.
/// </summary>
[MemoryDiagnoser]
public class InputBench
{
    Runtime _runtime = null!;
    readonly ScriptedInput _fingers = new();
    Camera _camera = null!;
    SceneNode _handle = null!;
    int _heard;
    float _t;

    [GlobalSetup]
    public void Setup()
    {
        var catalog = new SceneCatalog();
        catalog.Register("bench", Build);
        _runtime = new Runtime(catalog, seed: 1, dataDir: Path.Combine(Path.GetTempPath(), "plunge-bench"));
        _runtime.LoadScene("bench");
        _runtime.Input.FingerDown += f => _heard++;
        _runtime.Input.FingerUp += f => _heard++;
        // Projects the handle to the screen, so that finger 0 comes down right on it.
        Vec3 s = _camera.WorldToScreenPoint(_handle.Position);
        _fingers.Down(0, s.x, s.y);
        _fingers.Down(1, 100f, 100f);
        for (int i = 0; i < 100; i++) Frame();
    }

    void Build(Runtime r)
    {
        var cameraNode = r.CreateNode("Camera");
        cameraNode.Position = new Vec3(0f, 0f, -10f);
        _camera = cameraNode.AddComponent<Camera>();
        r.Input.Source = _fingers;
        for (int i = 0; i < 20; i++)
        {
            var node = r.CreateNode("Handle");
            node.Position = new Vec3(i - 10f, 0f, 5f);
            node.AddComponent<SphereCollider>().Radius = 0.3f;
            var selectable = node.AddComponent<Selectable>();
            selectable.DeselectOnUp = true;
            node.AddComponent<DragTranslate>().RequiredSelectable = selectable;
            // Handle 10 sits at x = 0, straight ahead of the camera. Handles are 1 apart with
            // radius 0.3, so they do not overlap.
            if (i == 10) _handle = node;
        }
    }

    [Benchmark]
    public int Frame()
    {
        _t += 0.1f;
        // The drag moves the handle, so its screen point is taken anew each frame; finger 0 then
        // circles 3 pixels around it and keeps moving.
        Vec3 s = _camera.WorldToScreenPoint(_handle.Position);
        _fingers.Move(0, s.x + MathF.Sin(_t) * 3f, s.y + MathF.Cos(_t) * 3f);
        _fingers.Move(1, 100f + _t % 50f, 100f);
        _runtime.Input.Update();
        return _heard;
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();
}
