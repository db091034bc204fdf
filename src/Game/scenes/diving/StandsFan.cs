using Plunge.Core;
using static Plunge.Game.SceneKit;

namespace Plunge.Game;

/// <summary>
/// A seated fan in the stands, built small and bold for the distance: a shirt, a head with hair, two arms
/// raised to cheer and two dark eyes, facing +x (the pool and the camera). The node's origin is the seat.
/// </summary>
static class StandsFan
{
    static readonly Color[] Skins = { Hex("#F2C09B"), Hex("#C68642"), Hex("#8D5524"), Hex("#FFDBAC") };
    static readonly Color[] Hairs = { Hex("#3E2723"), Hex("#FFD54F"), Hex("#212121"), Hex("#D84315"), Hex("#6D4C41") };
    static readonly Color Eye = Hex("#263238");

    public static SceneNode Build(SceneNode parent, string name, Vec3 localPosition, Color shirt, int look)
    {
        var skin = Skins[look % Skins.Length];
        var hair = Hairs[(look / 2) % Hairs.Length];
        var fan = Node(parent, name, localPosition);
        CastsNoShadow(Primitive(fan, "Shirt", PrimitiveType.Capsule, Vec3.zero, new Vec3(0.44f, 0.26f, 0.5f), shirt));
        CastsNoShadow(Primitive(fan, "Head", PrimitiveType.Sphere, new Vec3(0f, 0.42f, 0f), new Vec3(0.34f, 0.36f, 0.34f), skin));
        // Hair over the crown and the back of the head; every other fan has it tied up.
        CastsNoShadow(Primitive(fan, "Hair", PrimitiveType.Sphere, new Vec3(-0.04f, 0.5f, 0f), new Vec3(0.36f, 0.26f, 0.36f), hair));
        if (look % 3 == 1)
            CastsNoShadow(Primitive(fan, "Bun", PrimitiveType.Sphere, new Vec3(-0.08f, 0.66f, 0f), new Vec3(0.16f, 0.16f, 0.16f), hair));
        foreach (float side in new[] { -1f, 1f })
        {
            CastsNoShadow(Primitive(fan, "Eye", PrimitiveType.Sphere, new Vec3(0.16f, 0.44f, side * 0.07f), new Vec3(0.04f, 0.07f, 0.05f), Eye));
            // Raised and splayed outwards, a cheer rather than a hand up in class; one fan in three claps low instead.
            bool up = look % 3 != 2;
            var arm = Primitive(fan, "Arm", PrimitiveType.Capsule, Vec3.zero, new Vec3(0.11f, 0.2f, 0.11f), shirt,
                new Vec3(side * (up ? 28f : 150f), 0f, 0f));
            arm.LocalPosition = new Vec3(0f, 0.18f, side * 0.22f) + arm.LocalRotation * new Vec3(0f, 0.2f, 0f);
            CastsNoShadow(arm);
            CastsNoShadow(Primitive(fan, "Hand", PrimitiveType.Sphere, arm.LocalPosition + arm.LocalRotation * new Vec3(0f, 0.2f, 0f),
                new Vec3(0.12f, 0.12f, 0.12f), skin));
        }
        return fan;
    }
}
