using Plunge.Core;

namespace Plunge.Game;

/// <summary>The pieces the toolkit demo scenes are made of: the camera and title, balls, draggable handles, rods, labels.</summary>
static partial class SceneKit
{
    public static readonly Color HandleColor = Color.FromHex("#FFB000");
    public static readonly Color MarkerColor = Color.FromHex("#FF4F6D");
    public static readonly Color ShapeColor = Color.FromHex("#4FC3F7");
    public static readonly Color BoneColor = Color.FromHex("#E0E0E0");

    /// <summary>The main camera at <paramref name="position"/>, looking at <paramref name="lookAt"/> when given.</summary>
    public static Camera MainCamera(Runtime runtime, Vec3 position, Vec3? lookAt = null, string name = "Main Camera")
    {
        var node = runtime.CreateNode(name);
        node.Tag = Core.Camera.MainCameraTag;
        node.Position = position;
        if (lookAt is { } target) node.LookAt(target);
        return node.AddComponent<Camera>();
    }

    /// <summary>A toolkit demo's start: its dark-blue camera and its title with how to use it along the top.</summary>
    public static Camera Demo(Runtime runtime, string title, Vec3 cameraPosition, Vec3 lookAt)
    {
        var camera = MainCamera(runtime, cameraPosition, lookAt);
        camera.FieldOfView = 50f;
        camera.BackgroundColor = Color.FromHex("#1E2A3A");
        Label(Ui(ScreenCanvas(runtime, "Title Canvas"), "Title", new Vec2(0.5f, 1f), new Vec2(520f, 110f), new Vec2(0f, -70f)), title, 26f, Color.white);
        return camera;
    }

    public static SceneNode Ball(Runtime runtime, string name, Vec3 position, float diameter, Color color, SceneNode? parent = null) =>
        Primitive(runtime, name, PrimitiveType.Sphere, position, Vec3.one * diameter, color, parent);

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
        var node = Primitive(runtime, name, PrimitiveType.Cylinder, Vec3.zero, Vec3.one, color, parent);
        Rods.Place(node, a, b, radius);
        return node;
    }

    /// <summary>A view with one rod per segment of <paramref name="chain"/>, kept between the points as they move.</summary>
    public static ChainView Chain(Runtime runtime, string name, SceneNode[] chain, float radius, Color color)
    {
        var view = runtime.CreateNode(name).AddComponent<ChainView>();
        view.points = chain;
        view.radius = radius;
        view.rods = new SceneNode[Math.Max(0, chain.Length - 1)];
        for (int i = 0; i < view.rods.Length; i++)
            view.rods[i] = Rod(runtime, $"{name} Rod {i}", chain[i].Position, chain[i + 1].Position, radius, color);
        return view;
    }

    /// <summary>A world-space text label facing the default camera direction; 1 world unit is 100 canvas units.</summary>
    public static Label WorldLabel(Runtime runtime, string name, Vec3 position, string text, float width = 300f, float fontSize = 30f,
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

    /// <summary>
    /// A flat screen button at the bottom of the window, plainer than <see cref="Button"/>'s so a demo's switch does
    /// not look like a level's action; <paramref name="onClick"/> gets the button's caption.
    /// </summary>
    public static Button BottomButton(Runtime runtime, string text, Action<Label> onClick)
    {
        var node = Ui(ScreenCanvas(runtime, "Button Canvas"), text, new Vec2(0.5f, 0f), new Vec2(300f, 70f), new Vec2(0f, 60f));
        // The face takes the press.
        Image(node, Color.FromHex("#37474F")).RaycastTarget = true;
        var caption = Label(Stretch(node, "Caption"), text, 28f, Color.white);
        var button = node.AddComponent<Button>();
        button.OnClick.AddListener(() => onClick(caption));
        return button;
    }
}
