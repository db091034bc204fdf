using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// Forward-and-backward reaching: the tip is put on the target and every joint pulled back to its segment
/// length from the one after it, then the root is put back at rest and every joint pulled to its length from
/// the one before. Instant mode runs four such iterations a frame; stepping mode animates one joint at a time.
/// Subclasses choose the space positions live in and the segment lengths.
/// </summary>
public abstract class ReachingChain : Behaviour
{
    public List<SceneNode> joints = new();
    public SceneNode target = null!;
    public float speed = 1f;
    public bool instant;
    public int iterationNumber;
    public bool forward;
    public int currentJoint;
    public float progress;
    public Vec3 origin;
    public Vec3 destination;
    public Vec3 targetPrevPosition;

    const int InstantIterations = 4;

    protected abstract Vec3 GetPosition(SceneNode node);
    protected abstract void SetPosition(SceneNode node, Vec3 position);
    /// <summary>Length of the segment from joint k to joint k + 1.</summary>
    protected abstract float SegmentLength(int k);
    /// <summary>A position of this chain's space in world space, for debug drawing.</summary>
    protected abstract Vec3 ToWorld(Vec3 position);

    /// <summary>Before the rest of a reset: a chain that starts over from a fixed pose lays it out here.</summary>
    protected virtual void LayOut() { }

    /// <summary>A pass began (and on reset); <paramref name="pass"/> is "Forward" or "Backward".</summary>
    protected virtual void PassStarted(string pass) { }

    protected override void Start()
    {
        base.Start();
        if (joints.Count == 0) SetupFault.SwitchOff(this, "the chain has no joints");
        else if (target == null) SetupFault.SwitchOff(this, "target is not set");
        else if (joints.Contains(null!)) SetupFault.SwitchOff(this, "a joint of the chain is not set");
    }

    protected override void Update()
    {
        base.Update();
        // A target that keeps moving restarts the chain every frame.
        if (GetPosition(target) != targetPrevPosition) Reset();
        if (instant) SolveInstant();
        else Step(Time.DeltaTime);
    }

    /// <summary>Instant mode's frame: exactly four iterations, no tolerance, no early stop.</summary>
    internal void SolveInstant()
    {
        for (int i = 0; i < InstantIterations; i++) Iterate();
    }

    void Iterate()
    {
        int n = joints.Count;
        SetPosition(joints[n - 1], GetPosition(target));
        for (int k = n - 2; k >= 0; k--)
            SetPosition(joints[k], Constraints.ConstrainDistance(GetPosition(joints[k]), GetPosition(joints[k + 1]), SegmentLength(k)));
        SetPosition(joints[0], Vec3.zero);
        for (int i = 1; i < n; i++)
            SetPosition(joints[i], Constraints.ConstrainDistance(GetPosition(joints[i]), GetPosition(joints[i - 1]), SegmentLength(i - 1)));
    }

    void Step(float deltaTime)
    {
        if (progress == 1f) ChooseNextMove();
        progress = Mathx.Clamp01(progress + deltaTime * speed);
        SetPosition(joints[currentJoint], Vec3.Lerp(origin, destination, IkEasing.easeInOutQuint(progress)));
    }

    void ChooseNextMove()
    {
        int tip = joints.Count - 1;
        progress = 0f;
        if (forward && currentJoint == 0)
        {
            // The forward pass reached the root; the root now returns to rest.
            forward = false;
            origin = GetPosition(joints[0]);
            destination = Vec3.zero;
            PassStarted("Backward");
        }
        else if (forward)
        {
            currentJoint--;
            origin = GetPosition(joints[currentJoint]);
            destination = Constraints.ConstrainDistance(origin, GetPosition(joints[currentJoint + 1]), SegmentLength(currentJoint));
        }
        else if (currentJoint == tip)
        {
            forward = true;
            origin = GetPosition(joints[tip]);
            destination = GetPosition(target);
            iterationNumber++;
            PassStarted("Forward");
        }
        else
        {
            currentJoint++;
            origin = GetPosition(joints[currentJoint]);
            destination = Constraints.ConstrainDistance(origin, GetPosition(joints[currentJoint - 1]), SegmentLength(currentJoint - 1));
        }
    }

    void Reset()
    {
        LayOut();
        forward = true;
        currentJoint = joints.Count - 1;
        origin = GetPosition(joints[currentJoint]);
        destination = GetPosition(target);
        targetPrevPosition = destination;
        progress = 0f;
        iterationNumber = 0;
        PassStarted("Forward");
    }

    protected override void OnDrawGizmos(DebugDraw draw)
    {
        base.OnDrawGizmos(draw);
        if (instant || joints.Count == 0 || target == null) return;
        int tip = joints.Count - 1;
        Vec3 moving = joints[currentJoint].Position;
        if (forward && currentJoint == tip) draw.DrawLine(moving, target.Position, Color.red);
        else if (!forward && currentJoint == 0) draw.DrawLine(moving, ToWorld(Vec3.zero), Color.red);
        else
        {
            int neighbour = forward ? currentJoint + 1 : currentJoint - 1;
            draw.DrawLine(moving, joints[neighbour].Position, Color.white);
            draw.DrawLine(moving, ToWorld(destination), Color.red);
        }
    }
}
