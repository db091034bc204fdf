/*
 * Checks how a TargetGroup sums up its members as a centre and a radius, and how a FollowCamera
 * turns these into a position, a direction and a lens. The group's values are read straight after
 * a change, while the camera moves only when the game steps. The camera's result lands on a Camera
 * on the same node, or on the one set as Output.
 */
using Plunge.Core;

namespace Plunge.Tests;

public class FollowCameraTests
{
    [Fact]
    public void The_group_centre_is_weighted_and_a_removed_member_stops_counting_at_once()
    {
        using var h = new Headless(_ => { });
        var r = h.Runtime;
        var group = r.CreateNode("Group").AddComponent<TargetGroup>();
        var a = r.CreateNode("A");
        var b = r.CreateNode("B");
        b.Position = new Vec3(4f, 0f, 0f);
        group.AddMember(a, 1f, 1f);
        group.AddMember(b, 3f, 0.5f);
        // Weights 1 and 3 pull the centre to (0 × 1 + 4 × 3) / 4 = 3. B reaches only 1 + 0.5 = 1.5
        // from there, so A sets the radius.
        VecAssert.Near(new Vec3(3f, 0f, 0f), group.Center);
        Assert.Equal(4f, group.Radius, 4); // A is 3 from the centre, plus its radius 1

        // With equal weights the centre moves to the midpoint, 2. The member count shows that B
        // was updated and not added a second time.
        group.AddMember(b, 1f, 0.5f); // already a member: new weight
        Assert.Equal(2, group.Members.Count);
        VecAssert.Near(new Vec3(2f, 0f, 0f), group.Center);

        group.RemoveMember(b);
        VecAssert.Near(Vec3.zero, group.Center);
        Assert.Equal(1f, group.Radius, 4);
        a.SetActive(false);
        // An inactive node no longer counts, though it stays a member: the last assertion still
        // finds A in the list.
        Assert.True(group.IsEmpty);

        // A negative weight is refused with a log line, and B does not come back into the group.
        group.AddMember(b, -1f, 0f);
        Assert.True(Log.Contains("refused"));
        Assert.Single(group.Members);
    }

    [Fact]
    public void The_follow_camera_keeps_its_offset_backs_off_to_frame_the_group_and_hands_its_lens_to_the_camera()
    {
        SceneNode a = null!, b = null!;
        Camera camera = null!;
        FollowCamera follow = null!;
        TargetGroup group = null!;
        using var h = new Headless(r =>
        {
            a = r.CreateNode("Diver1");
            b = r.CreateNode("Diver2");
            group = r.CreateNode("Group").AddComponent<TargetGroup>();
            var cameraNode = r.CreateNode("Camera");
            camera = cameraNode.AddComponent<Camera>();
            follow = cameraNode.AddComponent<FollowCamera>();
            follow.Follow = group;
            follow.Offset = new Vec3(0f, 2f, -10f);
            follow.FieldOfView = 40f;
        });
        // The group was empty while the scene was built, so this is the first member the camera
        // gets to follow.
        group.AddMember(a, 1f, 1f);
        h.Step();
        VecAssert.Near(new Vec3(0f, 2f, -10f), camera.Node.Position);
        Assert.Equal(40f, camera.FieldOfView);
        // The camera looks from its offset back at the centre, so its forward is the offset
        // reversed.
        VecAssert.Near(new Vec3(0f, -2f, 10f).Normalized, camera.Node.Forward);

        // Two divers far apart: the camera backs off until both, with their radii, are on the screen.
        b.Position = new Vec3(12f, -20f, 0f);
        group.AddMember(b, 1f, 1f);
        follow.FieldOfView = 37f;
        h.Step();
        Assert.Equal(37f, camera.FieldOfView);
        foreach (var n in new[] { a, b })
        {
            Vec3 s = camera.WorldToScreenPoint(n.Position);
            Assert.InRange(s.x, 0f, camera.ScreenWidth);
            Assert.InRange(s.y, 0f, camera.ScreenHeight);
        }
        // Going forward from the camera by its distance to the centre must arrive at the centre,
        // which holds only if it looks straight at it, wherever it backed off to.
        VecAssert.Near(group.Center, camera.Node.Position + camera.Node.Forward * Vec3.Distance(group.Center, camera.Node.Position), 1e-3f);

        // One diver leaves the group: the camera goes back to the other at once.
        group.RemoveMember(b);
        h.Step();
        // The exact offset after a single step shows that the camera does not ease back when no
        // damping is set.
        VecAssert.Near(new Vec3(0f, 2f, -10f), camera.Node.Position);
    }

    [Fact]
    public void With_damping_the_camera_closes_in_over_time_and_an_output_camera_elsewhere_takes_its_pose()
    {
        SceneNode target = null!;
        Camera output = null!;
        FollowCamera follow = null!;
        using var h = new Headless(r =>
        {
            target = r.CreateNode("Target");
            var group = r.CreateNode("Group").AddComponent<TargetGroup>();
            group.AddMember(target, 1f, 0f);
            output = r.CreateNode("Real camera").AddComponent<Camera>();
            follow = r.CreateNode("Virtual camera").AddComponent<FollowCamera>();
            follow.Follow = group;
            follow.Output = output;
            // The offset and field of view are left alone, so the -10 and 40 expected below are
            // the component's defaults.
            follow.Damping = 0.5f;
        });
        h.Step(30);
        // The camera starts at the origin and must be more than half-way to -10, but not there
        // yet.
        Assert.True(follow.Node.Position.z > -10f && follow.Node.Position.z < -5f, $"half-way in after 0.5 s: {follow.Node.Position}");
        h.Step(300);
        VecAssert.Near(new Vec3(0f, 0f, -10f), follow.Node.Position, 1e-3f);
        // The output camera sits on another node, so matching positions mean the pose was copied
        // across.
        VecAssert.Near(follow.Node.Position, output.Node.Position);
        Assert.Equal(40f, output.FieldOfView);
    }
}
