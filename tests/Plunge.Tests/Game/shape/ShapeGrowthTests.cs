/*
 * Tests how the body grows from finger drags and from stars, and how DUpdatePosition and DShapeEat
 * behave beside it. Build makes a small scene and fills a Rig with the nodes and components the
 * test needs; Press then selects the part with a scripted finger, after which the tests move the
 * finger and step frames. Steps and Stars change as the input is handled, while Progress gets
 * there through a bounce, so it is compared only after about 70 further frames.
 */
using Plunge.Core;
using Plunge.Game;

namespace Plunge.Tests;

public class ShapeGrowthTests
{
    /// <summary>
    /// The nodes and components are null until the scene callback in Build has run, which happens
    /// inside the Headless constructor; read them only after Build returns.
    /// </summary>
    sealed class Rig
    {
        public DShapeIncrease Shape = null!;
        public SpherifyDeformer Deformer = null!;
        public SceneNode Part = null!;
        public ScriptedInput Input = new();
        /// <summary>
        /// Set by Press and not updated afterwards: the point where the part was when it was
        /// pressed.
        /// </summary>
        public Vec2 PartOnScreen;
    }

    /// <summary>A camera looking at a selectable part with one deformer; no stars unless a test adds them.</summary>
    static Headless Build(Rig rig, Action<Runtime>? more = null) =>
        new(r =>
        {
            r.Input.Source = rig.Input;
            var cam = r.CreateNode("Camera");
            cam.Tag = Camera.MainCameraTag;
            cam.Position = new Vec3(0f, 0f, -10f);
            cam.AddComponent<Camera>();
            rig.Part = r.CreateNode("Part");
            var renderer = rig.Part.AddComponent<MeshRenderer>();
            renderer.Mesh = Mesh.Create(PrimitiveType.Capsule);
            rig.Deformer = rig.Part.AddComponent<SpherifyDeformer>();
            rig.Part.AddComponent<SphereCollider>().Radius = 0.5f;
            rig.Part.AddComponent<Rigidbody>().IsKinematic = true;
            rig.Part.AddComponent<Selectable>();
            var confetti = r.CreateNode("Confetti").AddComponent<ParticleEffect>();
            rig.Shape = rig.Part.AddComponent<DShapeIncrease>();
            rig.Shape.Deformers = new[] { rig.Deformer };
            rig.Shape.Booty = r.CreateNode("Booty");
            rig.Shape.Confetti = confetti;
            // Runs last, so a test's additions find the part and its components already in place.
            more?.Invoke(r);
        });

    /// <summary>
    /// Needs a rig that went through Build. The first step runs before the camera is asked for the
    /// part's screen position; the second lets the press at that position take effect.
    /// </summary>
    static void Press(Headless h, Rig rig)
    {
        h.Step();
        Vec3 p = h.Runtime.MainCamera!.WorldToScreenPoint(rig.Part.Position);
        rig.PartOnScreen = new Vec2(p.x, p.y);
        rig.Input.Down(0, rig.PartOnScreen);
        h.Step();
    }

    [Theory]
    [InlineData(999f, 2, 0)]
    [InlineData(1000f, 2, 0)]     // exactly the distance: not above it
    [InlineData(1000.1f, 2, 1)]   // the travel of the frames adds up
    [InlineData(2500f, 1, 1)]     // however far above in one frame: one step, and the excess is dropped
    public void A_step_needs_more_than_the_distance_of_finger_travel(float pixels, int moves, int steps)
    {
        var rig = new Rig();
        using var h = Build(rig);
        Press(h, rig);
        Assert.True(rig.Part.GetComponent<Selectable>()!.IsSelected);
        for (int i = 1; i <= moves; i++)
        {
            // Splits the drag evenly: 1000.1 px in 2 moves is 500.05 px per frame, so neither
            // frame passes 1000 alone, but the sum does.
            rig.Input.Move(0, rig.PartOnScreen + new Vec2(0f, pixels * i / moves));
            h.Step();
        }
        Assert.Equal(steps, rig.Shape.Steps);
        if (steps == 1)
        {
            // Another 999 px must not give a second step. In the 2500 px case a kept excess of
            // 1500 would make 2499 and trigger one.
            rig.Input.Move(0, rig.PartOnScreen + new Vec2(0f, pixels + 999f));
            h.Step();
            Assert.Equal(1, rig.Shape.Steps);
        }
        h.Step(70);
        Assert.Equal(0.2f * steps, rig.Shape.Progress, 4);       // the bounce tween reached its end
        Assert.Equal(0.2f * steps, rig.Deformer.Factor, 4);
    }

    [Fact]
    public void Five_steps_fill_the_body_the_sixth_alone_shows_the_confetti_and_travel_survives_a_release()
    {
        var rig = new Rig();
        using var h = Build(rig);
        Press(h, rig);
        Assert.False(rig.Shape.Confetti.Node.ActiveSelf);
        var at = rig.PartOnScreen;
        for (int step = 1; step <= 7; step++)
        {
            // Odd steps drag down and even ones up, so both directions have to count, and the
            // finger is back at its start after every pair. Each step travels 600 + 401 = 1001 px.
            at += new Vec2(0f, step % 2 == 0 ? 600f : -600f);   // 600 px: over the distance only on the second move
            rig.Input.Move(0, at);
            h.Step();
            at += new Vec2(0f, step % 2 == 0 ? 401f : -401f);
            rig.Input.Move(0, at);
            h.Step();
            Assert.Equal(step, rig.Shape.Steps);
            // The confetti must also be gone again by the check at step 7, which comes 67 frames
            // after the one at step 6.
            Assert.Equal(step == 6, rig.Shape.Confetti.Node.ActiveSelf);
            h.Step(65); // let the bounce end: each step then adds its full 0.2
            // Progress reaches 1 at step 5 (5 × 0.2) and stays there, while Steps goes on counting
            // to 6 and 7.
            Assert.Equal(MathF.Min(1f, 0.2f * step), rig.Shape.Progress, 4);
        }
        rig.Input.Move(0, at + new Vec2(0f, 600f));
        h.Step();
        rig.Input.Up(0);                       // deselected: travel pauses, the 600 px are kept
        h.Step(2);
        rig.Input.Down(0, rig.PartOnScreen);  // the part itself does not move here: press it again
        h.Step();
        Assert.True(rig.Part.GetComponent<Selectable>()!.IsSelected);
        // The 600 px from before the release and these 401 make 1001, enough for the eighth step;
        // neither part would be enough alone.
        rig.Input.Move(0, rig.PartOnScreen + new Vec2(0f, 401f));
        h.Step();
        Assert.Equal(8, rig.Shape.Steps);
        h.Step(70);
        Assert.Equal(1f, rig.Shape.Progress);
    }

    [Fact]
    public void Stars_one_to_ten_only_count_and_the_eleventh_grows_the_body()
    {
        var rig = new Rig();
        var stars = new List<SceneNode>();
        using var h = Build(rig, r =>
        {
            for (int i = 0; i < 12; i++)
            {
                var star = r.CreateNode($"Star {i}");
                star.Tag = "Star";
                // Starts the stars far to the side and 5 units apart, so that each one meets the
                // part only when the loop below moves it there.
                star.Position = new Vec3(50f + i * 5f, 0f, 0f);
                star.AddComponent<SphereCollider>().IsTrigger = true;
                stars.Add(star);
            }
        });
        h.Step();
        for (int i = 0; i < 12; i++)
        {
            stars[i].Position = rig.Part.Position;
            h.Step(3);
            Assert.True(stars[i].IsDestroyed);
            Assert.Equal(i + 1, rig.Shape.Stars);
            h.Step(70);
            // The index is one less than the star's number: i = 9 is the tenth star and still
            // gives 0, i = 10 gives 0.2 and i = 11 gives 0.4.
            Assert.Equal(i < 10 ? 0f : 0.2f * (i - 9), rig.Shape.Progress, 4);
        }
        Assert.Equal(0, rig.Shape.Steps);             // star steps are not drag steps
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.7f, 1f)]
    [InlineData(0.3f, 0.3f)]
    public void Progress_is_clamped_on_itself_and_every_deformer(float assigned, float expected)
    {
        var rig = new Rig();
        using var h = Build(rig);
        h.Step();
        // Assigning Progress directly involves no bounce: the clamped value is there at once, on
        // the deformer too, so no frame is stepped and the comparison is exact.
        rig.Shape.Progress = assigned;
        Assert.Equal(expected, rig.Shape.Progress);
        Assert.Equal(expected, rig.Deformer.Factor);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_follower_sits_on_its_leader_or_keeps_its_first_offset(bool useOffset)
    {
        SceneNode? leader = null, target = null;
        using var h = new Headless(r =>
        {
            leader = r.CreateNode("Leader");
            target = r.CreateNode("Target");
            target.Position = new Vec3(1f, 2f, 3f);
            var f = leader.AddComponent<DUpdatePosition>();
            f.Target = target;
            f.UseOffset = useOffset;
        });
        // The leader moves before the first step, so the offset must have been taken while the
        // scene loaded: (10, 0, 0) + (1, 2, 3) gives (11, 2, 3). Taken in the first frame it would
        // be (-9, 2, 3), and the target would stay where it was.
        leader!.Position = new Vec3(10f, 0f, 0f);
        h.Step();
        var expected = useOffset ? new Vec3(11f, 2f, 3f) : new Vec3(10f, 0f, 0f);
        Assert.True(target!.Position == expected, $"{target.Position}");
    }

    [Fact]
    public void A_star_touching_another_part_of_the_body_vanishes_uncounted()
    {
        var rig = new Rig();
        SceneNode? star = null;
        using var h = Build(rig, r =>
        {
            var arm = r.CreateNode("Arm");
            arm.Position = new Vec3(3f, 0f, 0f);
            arm.AddComponent<SphereCollider>();
            arm.AddComponent<Rigidbody>().IsKinematic = true;
            arm.AddComponent<DShapeEat>();
            star = r.CreateNode("Star");
            star.Tag = "Star";
            // Only 0.2 from the arm's middle, the star overlaps the arm from the start, while the
            // body is 3 units away.
            star.Position = new Vec3(3f, 0.2f, 0f);
            star.AddComponent<SphereCollider>().IsTrigger = true;
        });
        h.Step(3);
        Assert.True(star!.IsDestroyed);
        // The star is destroyed by its contact with the arm, yet the body's count must stay at 0.
        Assert.Equal(0, rig.Shape.Stars);
    }
}
