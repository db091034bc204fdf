using Plunge.Core;
using static Plunge.Game.SceneKit;

namespace Plunge.Game;

/// <summary>
/// The living room around the tank, for looks only: panelling with a dado rail, a window and a picture,
/// a plank floor with a rug, and the tank's stand as an open table on legs rather than a block.
/// Nothing here has a collider; the floor a creature falls to is the scene's own.
/// </summary>
static class AquariumRoom
{
    /// <summary>The wall's colour, which the scene's camera clears to.</summary>
    public static readonly Color WallPaper = Hex("#CDE8E4");
    static readonly Color Panel = Hex("#7FB7B0");
    static readonly Color Trim = Hex("#FFFFFF");
    static readonly Color Planks = Hex("#C98F5A");
    static readonly Color PlankSeam = Hex("#A8703F");
    static readonly Color Rug = Hex("#E8596A");
    static readonly Color RugBorder = Hex("#FFD166");
    static readonly Color Walnut = Hex("#6B4226");
    static readonly Color WalnutLight = Hex("#8A5A36");
    static readonly Color Brass = Hex("#F2C14E");
    static readonly Color Pot = Hex("#E07A4F");
    static readonly Color Leaf = Hex("#3FA34D");
    static readonly Color LeafLight = Hex("#6CC551");

    /// <param name="floorTop">Height of the floor's top face.</param>
    /// <param name="standTop">Height the tank rests at.</param>
    /// <param name="halfWidth">Half the stand's width.</param>
    /// <param name="halfDepth">Half the stand's depth.</param>
    public static void Build(Runtime runtime, float floorTop, float standTop, float halfWidth, float halfDepth)
    {
        var room = runtime.CreateNode("Room");
        Wall(room, floorTop);
        Floor(room, floorTop);
        Stand(room, floorTop, standTop, halfWidth, halfDepth);
    }

    static SceneNode Part(SceneNode parent, string name, PrimitiveType shape, Vec3 position, Vec3 scale, Color color,
        Vec3 euler = default) =>
        CastsNoShadow(Primitive(parent, name, shape, position, scale, color, euler));

    static void Wall(SceneNode room, float floorTop)
    {
        const float z = -5.7f;
        // The paper above the panelling is the camera's background colour (WallPaper), so the wall has no node
        // for a click in the inspector to land on.
        float panelTop = floorTop + 2.6f;
        Part(room, "Wainscot", PrimitiveType.Cube, new Vec3(0f, (floorTop + panelTop) * 0.5f, z + 0.15f), new Vec3(40f, panelTop - floorTop, 0.1f), Panel);
        Part(room, "Dado Rail", PrimitiveType.Cube, new Vec3(0f, panelTop, z + 0.22f), new Vec3(40f, 0.16f, 0.14f), Trim);
        Part(room, "Skirting", PrimitiveType.Cube, new Vec3(0f, floorTop + 0.18f, z + 0.22f), new Vec3(40f, 0.36f, 0.14f), Trim);

        // A window high on the left with the sky in it, a framed picture to the right.
        var window = Node(room, "Window", new Vec3(-2.4f, 5.3f, z + 0.2f));
        Part(window, "Frame", PrimitiveType.Cube, Vec3.zero, new Vec3(2.6f, 2.2f, 0.1f), Trim);
        Part(window, "Sky", PrimitiveType.Cube, new Vec3(0f, 0f, 0.03f), new Vec3(2.3f, 1.9f, 0.08f), Hex("#8FD3FF"));
        Part(window, "Cloud", PrimitiveType.Sphere, new Vec3(-0.4f, 0.3f, 0.08f), new Vec3(0.9f, 0.35f, 0.05f), Trim);
        Part(window, "Mullion", PrimitiveType.Cube, new Vec3(0f, 0f, 0.09f), new Vec3(0.08f, 1.9f, 0.04f), Trim);
        Part(window, "Transom", PrimitiveType.Cube, new Vec3(0f, 0f, 0.09f), new Vec3(2.3f, 0.08f, 0.04f), Trim);
        Part(window, "Sill", PrimitiveType.Cube, new Vec3(0f, -1.15f, 0.15f), new Vec3(2.9f, 0.14f, 0.35f), Trim);
        // Curtains drawn back either side, hung from a pelmet up at the top of the view.
        Part(window, "Pelmet", PrimitiveType.Cube, new Vec3(0f, 3.5f, 0.2f), new Vec3(3.8f, 1.5f, 0.2f), Rug);
        foreach (float side in new[] { -1f, 1f })
            Part(window, "Curtain", PrimitiveType.Cube, new Vec3(side * 1.6f, 1.1f, 0.25f), new Vec3(0.6f, 4.8f, 0.12f), Rug * new Color(0.92f, 0.92f, 0.92f));

        var picture = Node(room, "Picture", new Vec3(2.6f, 5.1f, z + 0.2f));
        Part(picture, "Frame", PrimitiveType.Cube, Vec3.zero, new Vec3(1.5f, 1.2f, 0.1f), Brass);
        Part(picture, "Sea", PrimitiveType.Cube, new Vec3(0f, -0.15f, 0.03f), new Vec3(1.25f, 0.65f, 0.08f), Hex("#2E86DE"));
        Part(picture, "Sky", PrimitiveType.Cube, new Vec3(0f, 0.33f, 0.03f), new Vec3(1.25f, 0.3f, 0.08f), Hex("#FFE29A"));
        Part(picture, "Sail", PrimitiveType.Cube, new Vec3(0.1f, 0.1f, 0.08f), new Vec3(0.18f, 0.35f, 0.02f), Trim, new Vec3(0f, 0f, 12f));
    }

    static void Floor(SceneNode room, float floorTop)
    {
        Part(room, "Boards", PrimitiveType.Cube, new Vec3(0f, floorTop + 0.01f, 0f), new Vec3(40f, 0.02f, 12f), Planks);
        for (int i = -6; i <= 6; i++)
            Part(room, "Seam", PrimitiveType.Cube, new Vec3(0f, floorTop + 0.025f, i * 0.8f), new Vec3(40f, 0.01f, 0.05f), PlankSeam);
        Part(room, "Rug Border", PrimitiveType.Cylinder, new Vec3(0f, floorTop + 0.04f, 2.8f), new Vec3(9f, 0.02f, 3.4f), RugBorder);
        Part(room, "Rug", PrimitiveType.Cylinder, new Vec3(0f, floorTop + 0.05f, 2.8f), new Vec3(8.2f, 0.02f, 2.9f), Rug);
    }

    /// <summary>
    /// A walnut stand: a thick top with a shallow drawer rail, four slender turned legs and a low shelf holding
    /// a plant and a tub of fish food, so the wall and floor show through beneath the tank.
    /// </summary>
    static void Stand(SceneNode room, float floorTop, float standTop, float halfWidth, float halfDepth)
    {
        var stand = Node(room, "Stand", Vec3.zero);
        float front = halfDepth + 0.02f;
        Primitive(stand, "Top", PrimitiveType.Cube, new Vec3(0f, standTop - 0.15f, 0f), new Vec3(halfWidth * 2f + 0.2f, 0.3f, halfDepth * 2f + 0.3f), WalnutLight);
        float railTop = standTop - 0.3f, railBottom = railTop - 0.5f;
        Primitive(stand, "Rail", PrimitiveType.Cube, new Vec3(0f, (railTop + railBottom) * 0.5f, 0f), new Vec3(halfWidth * 2f - 0.3f, railTop - railBottom, halfDepth * 2f - 0.2f), Walnut);
        foreach (float side in new[] { -1f, 1f })
            Part(stand, "Knob", PrimitiveType.Sphere, new Vec3(side * halfWidth * 0.45f, (railTop + railBottom) * 0.5f, front), new Vec3(0.16f, 0.16f, 0.12f), Brass);
        float legTop = railBottom, legHeight = legTop - floorTop;
        foreach (float side in new[] { -1f, 1f })
            foreach (float depth in new[] { -1f, 1f })
            {
                var at = new Vec3(side * (halfWidth - 0.35f), floorTop + legHeight * 0.5f, depth * (halfDepth - 0.3f));
                Primitive(stand, "Leg", PrimitiveType.Cylinder, at, new Vec3(0.24f, legHeight * 0.5f, 0.24f), Walnut);
                Part(stand, "Foot", PrimitiveType.Sphere, new Vec3(at.x, floorTop + 0.1f, at.z), new Vec3(0.34f, 0.2f, 0.34f), Brass);
            }
        float shelf = floorTop + 0.8f;
        Primitive(stand, "Shelf", PrimitiveType.Cube, new Vec3(0f, shelf, 0f), new Vec3(halfWidth * 2f - 0.5f, 0.14f, halfDepth * 2f - 0.3f), WalnutLight);
        Plant(stand, new Vec3(-1.6f, shelf + 0.07f, 0f), 0.8f);
        var tub = Node(stand, "Fish Food", new Vec3(1.3f, shelf + 0.07f, 0.2f));
        Primitive(tub, "Tub", PrimitiveType.Cylinder, new Vec3(0f, 0.35f, 0f), new Vec3(0.6f, 0.35f, 0.6f), Hex("#FF6B6B"));
        Part(tub, "Lid", PrimitiveType.Cylinder, new Vec3(0f, 0.74f, 0f), new Vec3(0.64f, 0.06f, 0.64f), Hex("#FFD166"));
        Part(tub, "Label", PrimitiveType.Sphere, new Vec3(0f, 0.38f, 0.29f), new Vec3(0.3f, 0.2f, 0.04f), Trim);
        Primitive(stand, "Books", PrimitiveType.Cube, new Vec3(0.1f, shelf + 0.3f, 0f), new Vec3(0.9f, 0.45f, 0.9f), Hex("#4D96FF"));
        Primitive(stand, "Book", PrimitiveType.Cube, new Vec3(0.1f, shelf + 0.62f, 0f), new Vec3(0.8f, 0.18f, 0.85f), Hex("#FFD166"));
    }

    static void Plant(SceneNode parent, Vec3 at, float size)
    {
        var plant = Node(parent, "Plant", at);
        plant.LocalScale = new Vec3(size, size, size);
        Primitive(plant, "Pot", PrimitiveType.Cylinder, new Vec3(0f, 0.45f, 0f), new Vec3(0.8f, 0.45f, 0.8f), Pot);
        Part(plant, "Rim", PrimitiveType.Cylinder, new Vec3(0f, 0.9f, 0f), new Vec3(0.9f, 0.06f, 0.9f), Pot * new Color(0.85f, 0.85f, 0.85f));
        for (int i = 0; i < 6; i++)
        {
            float a = i * 60f;
            var leaf = Primitive(plant, "Leaf", PrimitiveType.Sphere, Vec3.zero, new Vec3(0.28f, 1.3f, 0.1f), i % 2 == 0 ? Leaf : LeafLight, new Vec3(0f, a, 22f + 8f * (i % 3)));
            leaf.LocalPosition = new Vec3(0f, 0.95f, 0f) + leaf.LocalRotation * new Vec3(0f, 0.6f, 0f);
        }
    }
}
