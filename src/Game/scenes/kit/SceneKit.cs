using Plunge.Core;

namespace Plunge.Game;

/// <summary>Small builders for authored content: nodes, lit primitives and interface nodes.</summary>
static partial class SceneKit
{
    public static SceneNode Node(SceneNode parent, string name, Vec3 localPosition)
    {
        var node = new SceneNode(name);
        node.SetParent(parent, worldPositionStays: false);
        node.LocalPosition = localPosition;
        return node;
    }

    /// <summary>A primitive of the given size (scale) at a local position, with a lit material of that colour.</summary>
    public static SceneNode Primitive(SceneNode parent, string name, PrimitiveType shape, Vec3 localPosition, Vec3 scale, Color color,
        Vec3 euler = default) =>
        Dress(Node(parent, name, localPosition), shape, scale, color, euler);

    /// <summary>The same at a world position: a root of the scene, or under <paramref name="parent"/>.</summary>
    public static SceneNode Primitive(Runtime runtime, string name, PrimitiveType shape, Vec3 position, Vec3 scale, Color color,
        SceneNode? parent = null)
    {
        if (parent != null)
        {
            var child = Primitive(parent, name, shape, Vec3.zero, scale, color);
            child.Position = position;
            return child;
        }
        var node = runtime.CreateNode(name);
        node.LocalPosition = position;
        return Dress(node, shape, scale, color, default);
    }

    static SceneNode Dress(SceneNode node, PrimitiveType shape, Vec3 scale, Color color, Vec3 euler)
    {
        node.LocalScale = scale;
        node.LocalEulerAngles = euler;
        MeshRenderer.Add(node, shape, color);
        return node;
    }

    /// <summary>
    /// A surface drawn by another shader (water, caustics, sky) in its colour; such surfaces only receive
    /// shadows. Transparent ones are drawn blended.
    /// </summary>
    public static SceneNode Surface(SceneNode node, string shader, bool transparent = false)
    {
        var renderer = node.GetComponent<MeshRenderer>()!;
        renderer.Material = new Material(shader, renderer.Material!.Color) { Transparent = transparent };
        renderer.CastShadows = false;
        return node;
    }

    /// <summary>A floor, wall or cloud: it receives shadows but casts none, so it costs the depth pass nothing.</summary>
    public static SceneNode CastsNoShadow(SceneNode node)
    {
        node.GetComponent<MeshRenderer>()!.CastShadows = false;
        return node;
    }

    public static Color Hex(string hex) => Color.FromHex(hex);

    /// <summary>An empty line of that colour on a root node; its owner sets the points.</summary>
    public static LineRenderer Line(Runtime runtime, string name, Color color)
    {
        var line = runtime.CreateNode(name).AddComponent<LineRenderer>();
        line.Color = color;
        return line;
    }

    // ---- interface

    /// <summary>A root node with a screen canvas, for the interface nodes below it.</summary>
    public static SceneNode ScreenCanvas(Runtime runtime, string name = "Canvas")
    {
        var node = runtime.CreateNode(name);
        node.AddComponent<Canvas>();
        return node;
    }

    public static SceneNode Ui(SceneNode parent, string name, Vec2 anchor, Vec2 size, Vec2 offset)
    {
        var node = Node(parent, name, Vec3.zero);
        node.AddComponent<RectTransform>().Place(anchor, size, offset);
        return node;
    }

    public static SceneNode Stretch(SceneNode parent, string name, float margin = 0f)
    {
        var node = Node(parent, name, Vec3.zero);
        node.AddComponent<RectTransform>().Stretch(Vec2.zero, Vec2.one, margin);
        return node;
    }

    /// <summary>A plain image; a corner radius rounds a rectangle.</summary>
    public static Image Image(SceneNode node, Color color, ImageShape shape = ImageShape.Rectangle, float cornerRadius = 0f)
    {
        var image = node.AddComponent<Image>();
        image.Color = color;
        image.Shape = shape == ImageShape.Rectangle && cornerRadius > 0f ? ImageShape.Rounded : shape;
        image.CornerRadius = cornerRadius;
        // Decoration lets presses through to the scene; buttons mark their own face.
        image.RaycastTarget = false;
        return image;
    }

    public static Label Label(SceneNode node, string text, float size, Color color, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var label = node.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>A rounded button with a centred caption, clicking <paramref name="onClick"/>.</summary>
    public static Button Button(SceneNode parent, string name, string caption, Vec2 anchor, Vec2 size, Vec2 offset, Color color,
        Action? onClick = null, string? shortcut = null)
    {
        var node = Ui(parent, name, anchor, size, offset);
        // Children draw after their parent, so the shadow and the face are both children, the shadow first.
        var shadow = Ui(node, "Shadow", new Vec2(0.5f, 0.5f), size, new Vec2(0f, -6f));
        Image(shadow, new Color(0f, 0f, 0f, 0.25f), cornerRadius: size.y * 0.5f);
        var face = Image(Stretch(node, "Face"), color, cornerRadius: size.y * 0.5f);
        face.RaycastTarget = true;
        var text = Stretch(node, "Caption");
        Label(text, caption, size.y * 0.5f, Color.white);
        var button = node.AddComponent<Button>();
        button.TargetGraphic = face;
        button.Shortcut = shortcut;
        if (onClick != null) button.OnClick.AddListener(onClick);
        return button;
    }
}
