using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// Coordinate descent on plain nodes for teaching: four whole passes a frame, or one joint at a time with an
/// eased turn and the pass count on the label. Joints run from the base (0) to the end effector (last).
/// </summary>
public sealed class CCDIKDemo : Behaviour
{
    public SceneNode[] joints = [];
    public SceneNode target = null!;
    public float speed = 1f;
    public bool instant;

    /// <summary>The world-space label showing the pass count.</summary>
    public Label? status;

    int iterationNumber;
    int currentJoint;
    float progress;
    Quat origin;
    Quat destination;
    Vec3 targetPrevPosition;

    const int InstantPasses = 4;

    internal int IterationNumber => iterationNumber;
    internal int CurrentJoint => currentJoint;

    public static float easeInOutQuint(float t) => IkEasing.easeInOutQuint(t);

    protected override void Start()
    {
        base.Start();
        if (joints.Length < 2) SetupFault.SwitchOff(this, "the demo needs at least two joint nodes");
        else if (target == null) SetupFault.SwitchOff(this, "target is not set");
        else if (Array.IndexOf(joints, null) >= 0) SetupFault.SwitchOff(this, "a joint node is not set");
    }

    protected override void Update()
    {
        base.Update();
        if (target.Position != targetPrevPosition) Reset();
        if (instant)
        {
            // With the turn standing on the right, a chain reaching out of its plane for a target out of reach can
            // magnify a difference a thousandfold a frame: exact passes whose rotations are only rounded to floats
            // part from unrounded ones as quickly. A float run follows an exact one only for the first frames.
            for (int pass = 0; pass < InstantPasses; pass++)
                for (int k = joints.Length - 2; k >= 0; k--)
                    joints[k].Rotation = joints[k].Rotation * TurnTowardsTarget(k);
            return;
        }

        if (progress == 1f)
        {
            if (currentJoint == 0)
            {
                iterationNumber++;
                ShowIteration();
                currentJoint = joints.Length - 2;
            }
            else currentJoint--;
            origin = joints[currentJoint].Rotation;
            // Standing on the right, as the teaching material writes it; exact for a chain turning in one plane.
            destination = origin * TurnTowardsTarget(currentJoint);
            progress = 0f;
        }
        progress = Mathx.Clamp01(progress + Time.DeltaTime * speed);
        joints[currentJoint].Rotation = Quat.Slerp(origin, destination, easeInOutQuint(progress));
    }

    /// <summary>Straightens the chain and starts the animation again at the joint before the end effector.</summary>
    public void Reset()
    {
        foreach (var joint in joints) joint.Rotation = Quat.identity;
        currentJoint = joints.Length - 2;
        origin = Quat.identity;
        destination = TurnTowardsTarget(currentJoint);
        targetPrevPosition = target.Position;
        progress = 0f;
        iterationNumber = 0;
        ShowIteration();
    }

    Quat TurnTowardsTarget(int k)
    {
        Vec3 p = joints[k].Position;
        return Quat.FromToRotation(joints[^1].Position - p, target.Position - p);
    }

    void ShowIteration() => status?.SetText("Iteration: ", iterationNumber);

    protected override void OnDrawGizmos(DebugDraw draw)
    {
        base.OnDrawGizmos(draw);
        if (joints.Length < 2 || target == null) return;
        for (int i = 0; i + 1 < joints.Length; i++)
            draw.DrawLine(joints[i].Position, joints[i + 1].Position, Color.white);
        if (instant) return;
        Vec3 current = joints[currentJoint].Position;
        draw.DrawLine(current, target.Position, Color.red);
        draw.DrawLine(current, joints[^1].Position, Color.green);
    }
}
