using Plunge.Core;

namespace Plunge.Game;

/// <summary>The pieces every toolkit demo scene is made of: a camera, shapes, draggable handles, labels.</summary>
internal static class DemoKit
{
    public static readonly Color HandleColor = Color.FromHex("#FFB000");
    public static readonly Color MarkerColor = Color.FromHex("#FF4F6D");
    public static readonly Color ShapeColor = Color.FromHex("#4FC3F7");
    public static readonly Color BoneColor = Color.FromHex("#E0E0E0");

    /// <summary>The main camera at <paramref name="position"/>, looking at <paramref name="lookAt"/>.</summary>
    public static Camera Camera(Runtime runtime, Vec3 position, Vec3 lookAt, float fieldOfView = 50f)
    {
        var node = runtime.CreateNode("Main Camera");
        node.Tag = Core.Camera.MainCameraTag;
        node.Position = position;
        node.LookAt(lookAt);
        var camera = node.AddComponent<Camera>();
        camera.FieldOfView = fieldOfView;
        camera.BackgroundColor = Color.FromHex("#1E2A3A");
        return camera;
    }

    public static SceneNode Shape(Runtime runtime, string name, PrimitiveType shape, Color color, Vec3 position,
        Vec3 scale, SceneNode? parent = null)
    {
        var node = runtime.CreateNode(name, parent);
        node.Position = position;
        node.LocalScale = scale;
        MeshRenderer.Add(node, shape, color);
        return node;
    }

    public static SceneNode Ball(Runtime runtime, string name, Vec3 position, float diameter, Color color, SceneNode? parent = null) =>
        Shape(runtime, name, PrimitiveType.Sphere, color, position, Vec3.one * diameter, parent);

    /// <summary>A sphere the mouse (or a finger) can drag in the camera's view plane.</summary>
    public static SceneNode Handle(Runtime runtime, string name, Vec3 position, float diameter = 0.35f)
    {
        var node = Ball(runtime, name, position, diameter, HandleColor);
        node.AddComponent<SphereCollider>().Radius = 0.5f;
        var selectable = node.AddComponent<Selectable>();
        selectable.DeselectOnUp = true;
        node.AddComponent<DragTranslate>().RequiredSelectable = selectable;
        return node;
    }

    /// <summary>A cylinder of <paramref name="radius"/> from a to b.</summary>
    public static SceneNode Rod(Runtime runtime, string name, Vec3 a, Vec3 b, float radius, Color color, SceneNode? parent = null)
    {
        var node = Shape(runtime, name, PrimitiveType.Cylinder, color, Vec3.zero, Vec3.one, parent);
        PlaceRod(node, a, b, radius);
        return node;
    }

    /// <summary>Stretches a unit cylinder (height 2 along y) between two world points.</summary>
    public static void PlaceRod(SceneNode rod, Vec3 a, Vec3 b, float radius)
    {
        Vec3 d = b - a;
        rod.Position = (a + b) * 0.5f;
        rod.Rotation = Quat.FromToRotation(Vec3.up, d);
        rod.LocalScale = new Vec3(radius * 2f, MathF.Max(d.Length, 1e-4f) * 0.5f, radius * 2f);
    }

    /// <summary>A world-space text label facing the default camera direction; 1 world unit is 100 canvas units.</summary>
    public static Label Label(Runtime runtime, string name, Vec3 position, string text, float width = 300f, float fontSize = 30f,
        SceneNode? parent = null)
    {
        var node = runtime.CreateNode(name, parent);
        node.Position = position;
        node.LocalScale = Vec3.one * 0.01f;
        node.AddComponent<Canvas>().WorldSpace = true;
        node.AddComponent<RectTransform>().SizeDelta = new Vec2(width, fontSize * 4f);
        var label = node.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        return label;
    }

    /// <summary>A screen label along the top of the window with the scene's title and how to use it.</summary>
    public static Label Title(Runtime runtime, string text)
    {
        var canvas = runtime.CreateNode("Title Canvas");
        canvas.AddComponent<Canvas>();
        var node = runtime.CreateNode("Title", canvas);
        node.AddComponent<RectTransform>().Place(new Vec2(0.5f, 1f), new Vec2(520f, 110f), new Vec2(0f, -70f));
        var label = node.AddComponent<Label>();
        label.Text = text;
        label.FontSize = 26f;
        return label;
    }

    /// <summary>A screen button at the bottom of the window; <paramref name="onClick"/> gets the button's caption.</summary>
    public static Button Button(Runtime runtime, string text, Action<Label> onClick)
    {
        var canvas = runtime.CreateNode("Button Canvas");
        canvas.AddComponent<Canvas>();
        var node = runtime.CreateNode(text, canvas);
        node.AddComponent<RectTransform>().Place(new Vec2(0.5f, 0f), new Vec2(300f, 70f), new Vec2(0f, 60f));
        node.AddComponent<Image>().Color = Color.FromHex("#37474F");
        var captionNode = runtime.CreateNode("Caption", node);
        var caption = captionNode.AddComponent<Label>();
        caption.Text = text;
        caption.FontSize = 28f;
        var button = node.AddComponent<Button>();
        button.OnClick.AddListener(() => onClick(caption));
        return button;
    }
}
