/*
 * Checks that trigger contacts come as matched begin and end callbacks on both nodes, however the
 * overlap starts or stops. Each test makes a Fixture, moves or switches its nodes, advances
 * physics with Steps, and then reads the two ContactRecorder lists. Changes made between steps
 * show up in the lists only after physics has run, so each is followed by a call to Steps before
 * it is checked. ContactCount is read as well where no open contact may be left behind.
 */
using Plunge.Core;

namespace Plunge.Tests;

public class TriggerContactTests
{
    /// <summary>A trigger box "Zone" at the origin and a kinematic sphere "Ball" on a body, far off to the left.</summary>
    sealed class Fixture : IDisposable
    {
        public readonly Headless H;
        public SceneNode Zone = null!, Ball = null!;
        public BoxCollider ZoneCollider = null!;
        public SphereCollider BallCollider = null!;
        public Rigidbody Body = null!;
        public ContactRecorder AtZone = null!, AtBall = null!;

        public Fixture()
        {
            // The callback has run by the time the constructor returns, so the null-forgiving
            // fields are set before a test can read them.
            H = new Headless(r =>
            {
                Zone = r.CreateNode("Zone");
                ZoneCollider = Zone.AddComponent<BoxCollider>();
                // The zone reaches from -1 to 1 on each axis, so the ball of radius 0.5 at x = -10
                // starts well clear of it.
                ZoneCollider.Size = new Vec3(2f, 2f, 2f);
                ZoneCollider.IsTrigger = true;
                AtZone = Zone.AddComponent<ContactRecorder>();
                Ball = r.CreateNode("Ball");
                Ball.Position = new Vec3(-10f, 0f, 0f);
                BallCollider = Ball.AddComponent<SphereCollider>();
                Body = Ball.AddComponent<Rigidbody>();
                Body.IsKinematic = true;
                AtBall = Ball.AddComponent<ContactRecorder>();
            });
        }

        /// <summary>Frames enough for at least one physics step.</summary>
        public void Steps(int n = 1) => H.Step(2 * n);

        public void Dispose() => H.Dispose();
    }

    [Fact]
    public void Enter_stay_and_leave_give_one_begin_and_one_end_on_both_nodes()
    {
        using var f = new Fixture();
        f.Steps();
        Assert.Empty(f.AtZone.Contacts);

        f.Body.MovePosition(Vec3.zero); // moved in the next physics step
        f.Steps();
        Assert.Equal(new[] { "+Ball" }, f.AtZone.Contacts);
        Assert.Equal(new[] { "+Zone" }, f.AtBall.Contacts);

        f.Steps(20); // staying inside adds nothing
        Assert.Single(f.AtZone.Contacts);

        // Goes straight to the far side in one move, so the end has to come from the overlap being
        // gone, not from a gradual exit.
        f.Body.MovePosition(new Vec3(10f, 0f, 0f));
        f.Steps();
        Assert.Equal(new[] { "+Ball", "-Ball" }, f.AtZone.Contacts);
        Assert.Equal(new[] { "+Zone", "-Zone" }, f.AtBall.Contacts);
        Assert.Equal(0, f.H.Runtime.Physics.ContactCount);
    }

    [Fact]
    public void Move_to_position_from_the_physics_step_begins_the_contact_in_that_step()
    {
        using var f = new Fixture();
        var mover = f.Ball.AddComponent<StepMover>();
        mover.Body = f.Body;
        mover.Target = Vec3.zero;
        f.Steps();
        // Exactly one step ran, and the contact is already there. If the move waited for the
        // following step, the list below would still be empty.
        Assert.Equal(1, mover.Steps);
        Assert.Equal(new[] { "+Zone" }, f.AtBall.Contacts);
    }

    /// <summary>
    /// Requests its move from inside the fixed step, whereas the other tests call MovePosition
    /// between frames.
    /// </summary>
    sealed class StepMover : Behaviour
    {
        public Rigidbody Body = null!;
        public Vec3 Target;
        public int Steps;

        protected internal override void FixedUpdate()
        {
            Steps++;
            Body.MovePosition(Target);
        }
    }

    [Fact]
    public void A_teleport_in_and_out_gives_exactly_one_pair()
    {
        using var f = new Fixture();
        // Sets the node's position directly and bypasses the body. The overlap must be noticed all
        // the same.
        f.Ball.Position = new Vec3(0.5f, 0f, 0f);
        f.Steps(3);
        f.Ball.Position = new Vec3(30f, 0f, 0f);
        f.Steps(3);
        Assert.Equal(new[] { "+Zone", "-Zone" }, f.AtBall.Contacts);
        Assert.Equal(new[] { "+Ball", "-Ball" }, f.AtZone.Contacts);
    }

    /// <summary>
    /// These names must match the cases of the switch below. One without a case would cut nothing,
    /// and the test would then fail for want of an end.
    /// </summary>
    public static TheoryData<string> CutShort => new() { "disable ball collider", "disable zone collider", "deactivate ball", "deactivate zone", "destroy ball" };

    [Theory]
    [MemberData(nameof(CutShort))]
    public void A_contact_cut_short_still_ends_and_nothing_new_begins_while_off(string cut)
    {
        using var f = new Fixture();
        // Starts with an open contact; without it, the cuts below would have nothing to end.
        f.Ball.Position = Vec3.zero;
        f.Steps();
        Assert.Equal(new[] { "+Ball" }, f.AtZone.Contacts);

        switch (cut)
        {
            case "disable ball collider": f.BallCollider.Enabled = false; break;
            case "disable zone collider": f.ZoneCollider.Enabled = false; break;
            case "deactivate ball": f.Ball.SetActive(false); break;
            case "deactivate zone": f.Zone.SetActive(false); break;
            case "destroy ball": f.Ball.Destroy(); break;
        }
        f.Steps(5);
        Assert.Equal(new[] { "+Ball", "-Ball" }, f.AtZone.Contacts);
        // Destroying the ball takes its recorder along, so in that case only the zone's list is
        // checked.
        if (cut != "destroy ball") Assert.Equal(new[] { "+Zone", "-Zone" }, f.AtBall.Contacts);
        Assert.Equal(0, f.H.Runtime.Physics.ContactCount);
    }

    [Fact]
    public void Switching_off_and_on_again_pairs_every_begin_with_an_end()
    {
        using var f = new Fixture();
        f.Ball.Position = Vec3.zero;
        f.Steps();
        // No physics step sees the collider off, yet the old contact must end and a new one begin.
        // Joining them would lose the middle "-Ball" and "+Ball".
        f.BallCollider.Enabled = false;
        f.BallCollider.Enabled = true; // within one frame
        f.Steps();
        f.BallCollider.Enabled = false;
        f.Steps();
        Assert.Equal(new[] { "+Ball", "-Ball", "+Ball", "-Ball" }, f.AtZone.Contacts);
    }

    [Fact]
    public void A_collider_disabled_by_a_begin_callback_ends_after_both_sides_heard_the_begin()
    {
        using var f = new Fixture();
        // Disables the collider while the begin is still being delivered. An end sent immediately
        // could reach the zone before its begin, or without one.
        f.AtBall.OnEnter = _ => f.BallCollider.Enabled = false; // the way a diver leaves the water's contacts
        f.Ball.Position = Vec3.zero;
        f.Steps();
        Assert.Equal(new[] { "+Ball", "-Ball" }, f.AtZone.Contacts);
        Assert.Equal(new[] { "+Zone", "-Zone" }, f.AtBall.Contacts);
        f.Steps(3);
        // Still one begin and one end after more steps: the disabled collider starts nothing new
        // although it remains inside the zone.
        Assert.Equal(2, f.AtZone.Contacts.Count);
    }

    [Fact]
    public void No_contact_without_a_body_or_without_a_trigger()
    {
        using var f = new Fixture();
        // Removes only the body. The ball keeps its collider and recorder and overlaps the zone,
        // but neither side has a body now.
        f.Body.Destroy();
        f.Ball.Position = Vec3.zero;
        f.Steps(2);
        Assert.Empty(f.AtZone.Contacts);

        // The opposite lack: a body is present, now on the zone, but neither collider is a
        // trigger.
        var bodyOnZone = f.Zone.AddComponent<Rigidbody>();
        bodyOnZone.IsKinematic = true;
        f.ZoneCollider.IsTrigger = false;
        f.Steps(2);
        Assert.Empty(f.AtZone.Contacts); // two solid colliders report nothing
        f.ZoneCollider.IsTrigger = true;
        f.Steps(2);
        // One body and one trigger among the pair are enough, and both may sit on the same node.
        Assert.Equal(new[] { "+Ball" }, f.AtZone.Contacts);
    }

    [Fact]
    public void Colliders_below_a_body_move_with_it_and_never_touch_each_other()
    {
        using var f = new Fixture();
        var part = f.H.Runtime.CreateNode("Part", f.Ball);
        // The part's world position is x = -7, and with radius 5 it reaches x = -2, still 1 short
        // of the zone.
        part.LocalPosition = new Vec3(3f, 0f, 0f);
        var partCollider = part.AddComponent<SphereCollider>();
        partCollider.IsTrigger = true;
        partCollider.Radius = 5f; // overlaps the ball's own collider: same body, no contact
        var atPart = part.AddComponent<ContactRecorder>();
        f.Steps();
        Assert.Empty(atPart.Contacts);

        f.Body.MovePosition(new Vec3(-3f, 0f, 10f)); // the part comes to (0, 0, 10): clear of the zone
        f.Steps();
        Assert.Empty(atPart.Contacts);
        // The ball at x = -3 reaches only -2.5 and the zone starts at -1, so the part alone
        // overlaps it.
        f.Body.MovePosition(new Vec3(-3f, 0f, 0f)); // the part over the zone, the ball 3 off it
        f.Steps();
        // The part has no body of its own; the one on its parent is what lets it take part in
        // contacts.
        Assert.Equal(new[] { "+Zone" }, atPart.Contacts);
        Assert.Empty(f.AtBall.Contacts); // contacts go to the collider's own node
    }
}
