/*
 * Drives the learner-ik scene through its text channel with a Python peer. An "s" message asks for
 * points to be solved and is answered with solved examples followed by the pointer position; a "v"
 * message carries predicted angles, which the scene draws as a second arm. The tests step frames
 * by hand, so they can also count how many frames a prediction stays visible and how a large
 * request is spread out.
 */
using System.Globalization;
using Plunge.Core;
using Plunge.Game;

namespace Plunge.Tests;

[Collection(PythonPeer.PortCollection)]
public sealed class NeuralIKTests
{
    static string G7(float v) => v.ToString("G7", CultureInfo.InvariantCulture);

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_request_for_1_1_gets_its_solved_example_then_the_pointer_unless_a_press_turned_examples_off(bool pressed)
    {
        using var scene = new LearnerScene("learner-ik");
        var camera = scene.Runtime.MainCamera!;
        // The pointer is placed by projecting a world point to the screen, so the reply should
        // give back 0.5 and 1.5 whatever the camera's setup.
        Vec3 screen = camera.WorldToScreenPoint(new Vec3(0.5f, 1.5f, 0f));
        if (pressed)
        {
            scene.Input.Tap(0, new Vec2(screen.x, screen.y));
            scene.Headless.Step(2);
        }
        else
        {
            scene.Input.PointerPosition = new Vec2(screen.x, screen.y);
        }

        scene.Peer.Send("s 1,1");
        string reply = scene.StepUntilReceived(1)[0];

        // Solved here with the same solver, so the example can be compared digit for digit.
        new NeuralIK().solveIK(new Vec3(1f, 1f, 0f), out float a, out float b, draw: false);
        string example = $"1,1,{G7(a)},{G7(b)};";
        Assert.Equal(!pressed, reply.StartsWith(example, StringComparison.Ordinal));
        // An example reads "x,y,base,elbow;" and the pointer "x,y" comes last without a semicolon.
        // After a press the reply is the pointer alone.
        string[] query = (pressed ? reply : reply[example.Length..]).Split(',');
        Assert.Equal(2, query.Length);
        Assert.Equal(0.5f, float.Parse(query[0], CultureInfo.InvariantCulture), 3);
        Assert.Equal(1.5f, float.Parse(query[1], CultureInfo.InvariantCulture), 3);
        Assert.Equal(0, scene.Runtime.ErrorCount);
    }

    [SkippableFact]
    public void A_prediction_is_drawn_green_for_a_tenth_of_a_second_under_the_solved_arm()
    {
        using var scene = new LearnerScene("learner-ik");
        var ik = scene.Get<NeuralIK>();
        var learner = ik.prediction!;
        Assert.Equal(Color.green, learner.Color);
        Assert.Equal(Color.white, ik.arm!.Color);
        Assert.Equal(3, ik.arm.Positions.Count);
        Assert.Equal(Vec3.zero, ik.arm.Positions[0]);
        // Drawn in scene order: the solved arm comes later, over the learner's.
        var lines = scene.Runtime.Roots.Select(r => r.GetComponent<LineRenderer>()).Where(l => l != null).ToList();
        // Roots are listed in scene order, so the lower index is drawn first.
        Assert.True(lines.IndexOf(learner) < lines.IndexOf(ik.arm));

        scene.Peer.Send("v 0,1.5707964,ignored");
        scene.StepUntil(() => learner.Positions.Count > 0);

        var p = learner.Positions;
        // Base 0 and elbow π/2 put the joint at (0,1) and the tip at (1,1); the third field of the
        // message has no effect.
        Assert.True(p.Count == 3 && p[0] == Vec3.zero && p[1] == new Vec3(0f, 1f, 0f) && p[2] == new Vec3(1f, 1f, 0f), string.Join(" ", p));
        // A tenth of a second is 6 frames at 60 a second: still drawn after 5 more frames, gone
        // after 7.
        scene.Headless.Step(5);
        Assert.Equal(3, learner.Positions.Count);
        scene.Headless.Step(2);
        Assert.Empty(learner.Positions);
    }

    [SkippableFact]
    public void A_request_of_many_points_is_solved_over_several_frames_and_the_next_request_waits_for_its_reply()
    {
        using var scene = new LearnerScene("learner-ik");
        var ik = scene.Get<NeuralIK>();
        Assert.Equal(2048, ik.maxPointsPerFrame);
        string many = "s " + string.Join(";", Enumerable.Repeat("1,1", 5000));
        scene.Peer.Send(many, "s 0.5,0.5");

        // 2048 points in the frame the request arrives, 2048 in the next, the last 904 in the third.
        scene.StepUntil(() => ik.Busy);
        // StepUntil stopped after the request's first frame, so this step brings the total to 4096
        // of 5000 and the next one finishes.
        scene.Headless.Step();
        Assert.True(ik.Busy);
        scene.Headless.Step();
        Assert.False(ik.Busy);

        var replies = scene.StepUntilReceived(2);
        // Each of the 5000 examples ends in a semicolon and the pointer follows, so splitting
        // gives 5001 pieces.
        Assert.Equal(5001, replies[0].Split(';').Length);
        Assert.StartsWith("0.5,0.5,", replies[1], StringComparison.Ordinal);
        Assert.Equal(0, scene.Runtime.ErrorCount);
    }

    [SkippableTheory]
    [InlineData(65536, true)]
    [InlineData(65537, false)]
    public void A_request_of_more_than_65536_points_is_logged_and_not_answered_and_the_next_one_is(int points, bool answered)
    {
        using var scene = new LearnerScene("learner-ik");
        Log.StartCapture();
        scene.Peer.Send("s " + string.Join(";", Enumerable.Repeat("1,1", points)), "s 0.5,0.5");

        // The refused request yields no reply, so the first one to arrive already belongs to the
        // second request. Taking the last reply covers both cases.
        var replies = scene.StepUntilReceived(answered ? 2 : 1);
        Assert.StartsWith("0.5,0.5,", replies[^1], StringComparison.Ordinal);
        if (answered) Assert.Equal(points + 1, replies[0].Split(';').Length);
        Assert.Equal(answered ? 0 : 1, Log.Count("[NeuralIK] a request of more than 65536 points, not answered: \"s 1,1;"));
    }
}
