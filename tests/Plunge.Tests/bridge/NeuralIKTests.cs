/*
 * Plays the learner against the inverse-kinematics scene: the peer sends a text request, the scene
 * is stepped until it answers or draws, and the result is checked. Requests begin with "s" for a
 * point to solve or "v" for predicted angles to show.
 */
using System.Globalization;
using Plunge.Core;
using Plunge.Game;

namespace Plunge.Tests.Bridge;

[Collection(PythonPeer.PortCollection)]
public sealed class NeuralIKTests
{
    /// <summary>
    /// Seven significant digits in the invariant culture, to match the reply character for
    /// character.
    /// </summary>
    static string G7(float v) => v.ToString("G7", CultureInfo.InvariantCulture);

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_request_for_1_1_gets_its_solved_example_then_the_pointer_unless_a_press_turned_examples_off(bool pressed)
    {
        Skip.If(PythonPeer.Python is null, PythonPeer.MissingReason);
        using var scene = new LearnerScene("learner-ik");
        var camera = scene.Runtime.MainCamera!;
        // The pointer goes to the pixel showing (0.5, 1.5), so the reply should give that world
        // point back.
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

        // The expected angles come from the solver itself, so this checks the message, not the
        // mathematics.
        new NeuralIK().solveIK(new Vec3(1f, 1f, 0f), out float a, out float b, draw: false);
        string example = $"1,1,{G7(a)},{G7(b)};";
        Assert.Equal(!pressed, reply.StartsWith(example, StringComparison.Ordinal));
        string[] query = (pressed ? reply : reply[example.Length..]).Split(',');
        Assert.Equal(2, query.Length);
        Assert.Equal(0.5f, float.Parse(query[0], CultureInfo.InvariantCulture), 3);
        Assert.Equal(1.5f, float.Parse(query[1], CultureInfo.InvariantCulture), 3);
        Assert.Equal(0, scene.Runtime.ErrorCount);
    }

    [SkippableFact]
    public void A_prediction_is_drawn_green_for_a_tenth_of_a_second()
    {
        Skip.If(PythonPeer.Python is null, PythonPeer.MissingReason);
        using var scene = new LearnerScene("learner-ik");
        var lines = scene.Runtime.Debug.Lines;
        bool Green(DebugDraw.Line l) => l.Color.g == 1f && l.Color.r == 0f;

        // Angles 0 and π/2: the first segment points straight up to (0, 1), the second turns right
        // to (1, 1).
        scene.Peer.Send("v 0,1.5707964,ignored");
        scene.StepUntil(() => lines.Any(Green));

        var arm = lines.Where(Green).ToArray();
        Assert.Equal(2, arm.Length);
        Assert.True(arm[0].A == Vec3.zero && arm[0].B == new Vec3(0f, 1f, 0f));
        Assert.True(arm[1].A == new Vec3(0f, 1f, 0f) && arm[1].B == new Vec3(1f, 1f, 0f));
        // Seven steps are about 0.117 s, just past the tenth of a second.
        scene.Headless.Step(7);
        Assert.DoesNotContain(lines, Green);
    }
}
