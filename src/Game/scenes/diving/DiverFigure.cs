using Plunge.Core;
using static Plunge.Game.SceneKit;

namespace Plunge.Game;

/// <summary>
/// An articulated diver of primitive shapes, feet at the node's origin and facing +z, with the "idle", "jump"
/// and "flip" clips and the two pose nodes (hands "C0", feet "C1"). Built bold for the distance: a one-piece
/// swimsuit with straps and a pale band, a face with eyes, hair tied in a bun or a ponytail, and round limbs that meet
/// at joints no wider than they are.
/// </summary>
static class DiverFigure
{
    static readonly Color Skin = Hex("#F2C09B");
    static readonly Color Eye = Hex("#263238");
    static readonly Color Lips = Hex("#D9606A");
    static readonly Color Band = Hex("#FFF8E1");

    public static GameGirl Build(SceneNode parent, string name, Vec3 position, Color suit, Color hair, bool ponytail)
    {
        var root = Node(parent, name, position);
        var body = Node(root, "Body", new Vec3(0f, 0.95f, 0f));
        // The swimsuit: hips, a waist with a pale band, a chest, and straps over the shoulders.
        Primitive(body, "Hips", PrimitiveType.Sphere, Vec3.zero, new Vec3(0.32f, 0.25f, 0.21f), suit);
        Primitive(body, "Waist", PrimitiveType.Cylinder, new Vec3(0f, 0.17f, 0f), new Vec3(0.26f, 0.09f, 0.18f), suit);
        Primitive(body, "Band", PrimitiveType.Cylinder, new Vec3(0f, 0.13f, 0f), new Vec3(0.285f, 0.022f, 0.2f), Band);
        Primitive(body, "Chest", PrimitiveType.Sphere, new Vec3(0f, 0.33f, 0.005f), new Vec3(0.31f, 0.27f, 0.215f), suit);
        Primitive(body, "Shoulders", PrimitiveType.Capsule, new Vec3(0f, 0.46f, 0f), new Vec3(0.12f, 0.2f, 0.12f), Skin,
            new Vec3(0f, 0f, 90f));
        foreach (float side in new[] { -1f, 1f })
            Primitive(body, "Strap", PrimitiveType.Cube, new Vec3(side * 0.09f, 0.46f, 0f), new Vec3(0.045f, 0.05f, 0.125f), suit);
        Primitive(body, "Neck", PrimitiveType.Cylinder, new Vec3(0f, 0.55f, 0f), new Vec3(0.09f, 0.07f, 0.09f), Skin);
        var head = Node(body, "Head", new Vec3(0f, 0.7f, 0f));
        Primitive(head, "Face", PrimitiveType.Sphere, Vec3.zero, new Vec3(0.23f, 0.26f, 0.24f), Skin);
        foreach (float side in new[] { -1f, 1f })
            Primitive(head, "Eye", PrimitiveType.Sphere, new Vec3(side * 0.05f, 0.02f, 0.108f), new Vec3(0.035f, 0.05f, 0.03f), Eye);
        Primitive(head, "Mouth", PrimitiveType.Sphere, new Vec3(0f, -0.065f, 0.105f), new Vec3(0.06f, 0.022f, 0.03f), Lips);
        // Hair over the crown and the back of the head, swept off the forehead.
        Primitive(head, "Hair", PrimitiveType.Sphere, new Vec3(0f, 0.045f, -0.03f), new Vec3(0.255f, 0.25f, 0.25f), hair);
        if (ponytail)
        {
            Primitive(head, "Tie", PrimitiveType.Sphere, new Vec3(0f, 0.1f, -0.13f), new Vec3(0.07f, 0.07f, 0.07f), suit);
            Primitive(head, "Ponytail", PrimitiveType.Sphere, new Vec3(0f, -0.01f, -0.17f), new Vec3(0.09f, 0.24f, 0.09f), hair,
                new Vec3(20f, 0f, 0f));
        }
        else
        {
            Primitive(head, "Bun", PrimitiveType.Sphere, new Vec3(0f, 0.13f, -0.13f), new Vec3(0.13f, 0.13f, 0.13f), hair);
            Primitive(head, "Tie", PrimitiveType.Cylinder, new Vec3(0f, 0.1f, -0.1f), new Vec3(0.09f, 0.012f, 0.09f), suit,
                new Vec3(-50f, 0f, 0f));
        }
        Limb(body, "L", -0.2f, 0.48f, upper: 0.28f, lower: 0.27f, thickness: 0.09f, arm: true);
        Limb(body, "R", 0.2f, 0.48f, upper: 0.28f, lower: 0.27f, thickness: 0.09f, arm: true);
        Limb(body, "L", -0.1f, -0.06f, upper: 0.43f, lower: 0.42f, thickness: 0.12f, arm: false);
        Limb(body, "R", 0.1f, -0.06f, upper: 0.43f, lower: 0.42f, thickness: 0.12f, arm: false);
        var c0 = Node(root, "C0", new Vec3(0f, 2.1f, 0.05f));
        var c1 = Node(root, "C1", new Vec3(0f, 0.05f, 0f));

        root.AddComponent<Rigidbody>();
        var blob = root.AddComponent<ContactShadow>();
        blob.Center = new Vec3(0f, 0.9f, 0f);
        blob.Radius = 0.4f;
        var collider = root.AddComponent<CapsuleCollider>();
        collider.Radius = 0.3f;
        collider.Height = 1.8f;
        collider.Center = new Vec3(0f, 0.9f, 0f);
        var animator = root.AddComponent<Animator>();
        animator.AddState("idle", Idle());
        animator.AddState("jump", Jump());
        animator.AddState("flip", Flip());
        animator.AddState("entry", Entry());
        var girl = root.AddComponent<GameGirl>();
        girl.C0 = c0;
        girl.C1 = c1;
        var entry = root.AddComponent<DiverEntry>();
        entry.Girl = girl;
        entry.Animator = animator;
        return girl;
    }

    /// <summary>Upper part, joint, lower part and end: "Shoulder{side}/Elbow{side}/Hand{side}" or "Hip/Knee/Foot".</summary>
    static void Limb(SceneNode body, string side, float x, float y, float upper, float lower, float thickness, bool arm)
    {
        string a = arm ? "Shoulder" : "Hip", b = arm ? "Elbow" : "Knee", c = arm ? "Hand" : "Foot";
        var top = Node(body, a + side, new Vec3(x, y, 0f));
        // Round tubes that meet in joints of their own width: one smooth limb however it bends.
        float mid = thickness * 0.85f;
        Primitive(top, "Joint", PrimitiveType.Sphere, Vec3.zero, Vec3.one * thickness, Skin);
        Primitive(top, "Upper", PrimitiveType.Cylinder, new Vec3(0f, -upper * 0.5f, 0f), new Vec3(thickness, upper * 0.5f, thickness), Skin);
        var joint = Node(top, b + side, new Vec3(0f, -upper, 0f));
        Primitive(joint, "Joint", PrimitiveType.Sphere, Vec3.zero, Vec3.one * thickness * 0.95f, Skin);
        Primitive(joint, "Lower", PrimitiveType.Cylinder, new Vec3(0f, -lower * 0.5f, 0f), new Vec3(mid, lower * 0.5f, mid), Skin);
        var end = Node(joint, c + side, new Vec3(0f, -lower, 0f));
        if (arm) Primitive(end, "Palm", PrimitiveType.Sphere, new Vec3(0f, -0.03f, 0f), new Vec3(0.075f, 0.11f, 0.05f), Skin);
        else Primitive(end, "Sole", PrimitiveType.Sphere, new Vec3(0f, 0.03f, 0.05f), new Vec3(0.085f, 0.07f, 0.2f), Skin);
    }

    // Limb rotations about x: negative swings a limb forward (+z), positive backward.
    static void Pose(AnimationClip clip, float t, float bodyY, float bodyX, float shoulder, float elbow, float hip, float knee,
        float spread = 0f)
    {
        // Each call keys the body and all eight joints, so no joint is left out at a key time.
        // Left and right share their x angles; the spread takes opposite signs to move both arms
        // outward.
        clip.Curve("Body").Position(t, new Vec3(0f, bodyY, 0f)).Rotation(t, new Vec3(bodyX, 0f, 0f));
        clip.Curve("Body/ShoulderL").Rotation(t, new Vec3(shoulder, 0f, -spread));
        clip.Curve("Body/ShoulderR").Rotation(t, new Vec3(shoulder, 0f, spread));
        clip.Curve("Body/ShoulderL/ElbowL").Rotation(t, new Vec3(elbow, 0f, 0f));
        clip.Curve("Body/ShoulderR/ElbowR").Rotation(t, new Vec3(elbow, 0f, 0f));
        clip.Curve("Body/HipL").Rotation(t, new Vec3(hip, 0f, 0f));
        clip.Curve("Body/HipR").Rotation(t, new Vec3(hip, 0f, 0f));
        clip.Curve("Body/HipL/KneeL").Rotation(t, new Vec3(knee, 0f, 0f));
        clip.Curve("Body/HipR/KneeR").Rotation(t, new Vec3(knee, 0f, 0f));
    }

    static AnimationClip Idle()
    {
        // The first and last keys hold the same pose, so the loop closes without a jump.
        var clip = new AnimationClip("idle", 2f, loop: true);
        Pose(clip, 0f, 0.95f, 0f, 4f, -8f, 0f, 0f, spread: 10f);
        Pose(clip, 1f, 0.935f, 2f, -3f, -14f, -2f, 4f, spread: 6f);
        Pose(clip, 2f, 0.95f, 0f, 4f, -8f, 0f, 0f, spread: 10f);
        return clip;
    }

    /// <summary>Crouch, swing the arms through and spring up into a straight line, arms overhead.</summary>
    static AnimationClip Jump()
    {
        // The first key is idle's first pose and the last is flip's first pose, so the clips join
        // up; change such shared keys together.
        var clip = new AnimationClip("jump", 1f);
        Pose(clip, 0f, 0.95f, 0f, 4f, -8f, 0f, 0f, spread: 10f);
        Pose(clip, 0.3f, 0.72f, 24f, 50f, -20f, -70f, 95f, spread: 4f);
        Pose(clip, 0.55f, 1.02f, -6f, -150f, -10f, 4f, 0f);
        Pose(clip, 1f, 0.95f, 0f, -176f, 0f, -6f, 4f);
        return clip;
    }

    /// <summary>Head first and straight, arms past the head, sliding down through the surface.</summary>
    static AnimationClip Entry()
    {
        var clip = new AnimationClip("entry", 0.8f);
        Pose(clip, 0f, 1.2f, 180f, -178f, 0f, 0f, 0f);
        Pose(clip, 0.8f, -1.4f, 184f, -178f, 0f, 2f, 0f);
        return clip;
    }

    /// <summary>A forward somersault in a tuck, opening out into a straight line for the entry.</summary>
    static AnimationClip Flip()
    {
        var clip = new AnimationClip("flip", 0.9f);
        Pose(clip, 0f, 0.95f, 0f, -176f, 0f, -6f, 4f);
        // The turn goes in steps of 120°. Each is under 180°, so it keeps going forward even if
        // rotations are blended along the shortest arc, and 360° ends upright again. Equal limb
        // angles here and at 0.5 hold the tuck between them.
        Pose(clip, 0.25f, 0.95f, 120f, -70f, -60f, -115f, 130f);
        Pose(clip, 0.5f, 0.95f, 240f, -70f, -60f, -115f, 130f);
        Pose(clip, 0.9f, 0.95f, 360f, -176f, 0f, -4f, 2f);
        return clip;
    }
}
