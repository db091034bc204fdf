using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// "hand": a finger and a hand of unit bones solved by evaluators (top), a limited joint and a minimum
/// displacement joint (middle), and two bodies held together by a velocity constraint (bottom).
/// Every orange ball can be dragged.
/// </summary>
public sealed class HandScene : ISceneBuilder
{
    public string Name => "hand";

    public void Build(Runtime runtime)
    {
        SceneKit.Demo(runtime, "Joint rigs\nDrag the orange balls", new Vec3(0f, 0.3f, -16f), new Vec3(0f, 0.3f, 0f));

        BuildFinger(runtime, new Vec3(-1.9f, 2.2f, 0f));
        BuildHand(runtime, new Vec3(1.9f, 2.2f, 0f));
        BuildLimitedJoint(runtime, new Vec3(-1.9f, -2.2f, 0f));
        BuildMinimumDisplacement(runtime, new Vec3(1.9f, -2.6f, 0f));
        BuildVelocityPair(runtime, new Vec3(0f, -5.2f, 0f));
    }

    /// <summary>
    /// A chain of unit bones nested base first under <paramref name="root"/>; the next bone is each node's
    /// first child and its look is the second.
    /// </summary>
    static SceneNode[] Bones(Runtime runtime, string name, SceneNode root, int count, Vec3 firstLocal)
    {
        var bones = new SceneNode[count];
        SceneNode parent = root;
        for (int i = 0; i < count; i++)
        {
            bones[i] = runtime.CreateNode($"{name} {i}", parent);
            bones[i].LocalPosition = i == 0 ? firstLocal : Vec3.up;
            parent = bones[i];
        }
        // Looks are added after the chain so that the next bone stays child 0.
        foreach (var bone in bones)
            SceneKit.Primitive(runtime, "Look", PrimitiveType.Capsule, Vec3.zero, new Vec3(0.22f, 0.45f, 0.22f), SceneKit.BoneColor, bone)
                .LocalPosition = Vec3.zero;
        return bones;
    }

    /// <summary>A palm turned so the fingers hinge in the screen plane (their hinge axis faces the camera).</summary>
    static SceneNode Palm(Runtime runtime, string name, Vec3 at)
    {
        var palm = runtime.CreateNode(name);
        palm.Position = at;
        palm.Rotation = Quat.Euler(0f, 90f, 0f);
        // One unit tall, so the first bone attaches at its top, (0, 0.5, 0).
        SceneKit.Primitive(runtime, "Look", PrimitiveType.Cube, at, new Vec3(0.8f, 1f, 0.8f), SceneKit.ShapeColor, palm);
        return palm;
    }

    static void BuildFinger(Runtime runtime, Vec3 at)
    {
        var palm = Palm(runtime, "Palm", at);
        var bones = Bones(runtime, "Finger", palm, 3, new Vec3(0f, 0.5f, 0f));
        var joints = new ConstrainedJoint[bones.Length];
        for (int i = 0; i < bones.Length; i++)
        {
            var finger = bones[i].AddComponent<FingerJoint>();
            finger.isBase = i == 0;
            finger.maximumAngle = i == 0 ? 45f : 60f;
            // Tip first: each bone drags its parent, and the bone below then reaches for it.
            joints[bones.Length - 1 - i] = finger;
        }
        ((FingerJoint)joints[0]).target = SceneKit.Handle(runtime, "Finger Target", at + new Vec3(-1.2f, 2.6f, 0f));
        runtime.CreateNode("Finger Evaluator").AddComponent<Evaluator>().joints = joints;
        SceneKit.WorldLabel(runtime, "Finger Label", at + new Vec3(0f, -1f, 0f), "FingerJoint", 300f, 28f);
    }

    static void BuildHand(Runtime runtime, Vec3 at)
    {
        var root = Palm(runtime, "Hand", at);
        var bones = Bones(runtime, "Hand Bone", root, 3, new Vec3(0f, 0.5f, 0f));
        var joints = new ConstrainedJoint[bones.Length];
        for (int i = 0; i < bones.Length; i++)
        {
            var hand = bones[i].AddComponent<HandJoint>();
            hand.isBase = i == 0;
            hand.anchor = new Vec3(0f, 0.5f, 0f);
            hand.minDotProduct = 50f;
            joints[bones.Length - 1 - i] = hand;
        }
        ((HandJoint)joints[0]).target = SceneKit.Handle(runtime, "Hand Target", at + new Vec3(0.8f, 2.6f, 0f));
        runtime.CreateNode("Hand Evaluator").AddComponent<Evaluator>().joints = joints;
        SceneKit.WorldLabel(runtime, "Hand Label", at + new Vec3(0f, -1.7f, 0f), "HandJoint", 300f, 28f);
    }

    static void BuildLimitedJoint(Runtime runtime, Vec3 at)
    {
        var arm = SceneKit.Primitive(runtime, "Limited Arm", PrimitiveType.Cube, at, new Vec3(0.3f, 1f, 0.3f), SceneKit.ShapeColor);
        arm.Rotation = Quat.Euler(0f, 90f, 0f);
        var hinge = runtime.CreateNode("Hinge", arm);
        hinge.LocalPosition = new Vec3(0f, 0.5f, 0f);
        hinge.LocalScale = new Vec3(1f / 0.3f, 1f, 1f / 0.3f);
        var handle = SceneKit.Ball(runtime, "Limited Handle", hinge.Position, 0.25f, SceneKit.MarkerColor, hinge);
        var joint = arm.AddComponent<LimitedJoint>();
        joint.handle = handle;
        joint.target = SceneKit.Handle(runtime, "Limited Target", at + new Vec3(0.9f, 1.4f, 0f));
        joint.maximumAngle = 40f;
        SceneKit.WorldLabel(runtime, "Limited Label", at + new Vec3(0f, -1f, 0f), "LimitedJoint", 300f, 28f);
    }

    static void BuildMinimumDisplacement(Runtime runtime, Vec3 at)
    {
        var body = SceneKit.Primitive(runtime, "Displaced Body", PrimitiveType.Cube, at, new Vec3(0.3f, 1.2f, 0.3f), SceneKit.BoneColor);
        var anchor = SceneKit.Handle(runtime, "Displacement Anchor", at + new Vec3(0f, 0.6f, 0f));
        var joint = body.AddComponent<MinimumDisplacement>();
        joint.anchorObject = anchor;
        // The body's top end, in its own (scaled) space.
        joint.localAnchor = new Vec3(0f, 0.5f, 0f);
        SceneKit.WorldLabel(runtime, "Displacement Label", at + new Vec3(0f, -1f, 0f), "MinimumDisplacement", 360f, 28f);
    }

    static void BuildVelocityPair(Runtime runtime, Vec3 at)
    {
        var leader = SceneKit.Handle(runtime, "Leader", at - new Vec3(0.7f, 0f, 0f), 0.5f);
        var leaderBody = leader.AddComponent<Rigidbody>();
        leaderBody.UseGravity = false;
        var follower = SceneKit.Ball(runtime, "Follower", at + new Vec3(0.7f, 0f, 0f), 0.5f, SceneKit.ShapeColor);
        var followerBody = follower.AddComponent<Rigidbody>();
        followerBody.UseGravity = false;
        var constraint = follower.AddComponent<VelocityConstraint>();
        constraint.otherBody = leaderBody;
        constraint.Dist = 1.6f;
        SceneKit.Chain(runtime, "Rope", [leader, follower], 0.03f, Color.white);
        SceneKit.WorldLabel(runtime, "Velocity Label", at + new Vec3(0f, -0.8f, 0f), "VelocityConstraint (Dist 1.6)", 400f, 28f);
    }
}
