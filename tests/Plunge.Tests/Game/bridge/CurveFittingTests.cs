/*
 * Steps the learner-curve scene in a headless runtime and checks both the text it builds for a
 * learner and the two lines it draws. Two tests call BuildSampleReply directly after a known
 * number of frames, so the expected values follow from the frame count, and one reads the points
 * of the true curve. The prediction test needs a connected peer, so it can be skipped: it sends
 * values as messages and watches what stays on the line at the end of each frame.
 */
using System.Globalization;
using Plunge.Core;
using Plunge.Game;

namespace Plunge.Tests;

[Collection(PythonPeer.PortCollection)]
public sealed class CurveFittingTests
{
    sealed class LateProbe : Behaviour
    {
        public Action? OnLate;
        protected internal override void LateUpdate() => OnLate?.Invoke();
    }

    static float[] Numbers(string row) => row.Split(',').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();

    [Fact]
    public void A_reply_holds_2048_windows_that_start_at_0_then_the_live_query_and_a_press_drops_the_windows()
    {
        using var h = new Headless("learner-curve");
        var input = new ScriptedInput();
        h.Runtime.Input.Source = input;
        h.Step(30);
        var curve = h.Runtime.Roots.Select(r => r.GetComponent<CurveFitting>()).First(c => c != null)!;

        // Rows are separated by semicolons: 2048 training windows, then the live query in last
        // place, which is why the loop below leaves out the last row.
        string[] rows = curve.BuildSampleReply().Split(';');

        Assert.Equal(2049, rows.Length);
        foreach (var row in rows[..^1])
        {
            float[] values = Numbers(row);
            Assert.Equal(20, values.Length);
            // Compared as text: the present value relative to itself has to be written exactly
            // "0", so "-0" or "0.0" would fail.
            Assert.Equal("0", row.Split(',')[0]);
            Assert.All(values, v => Assert.InRange(v, -32f, 32f));
        }
        float[] query = Numbers(rows[^1]);
        Assert.Equal(10, query.Length);
        // The 30 frames above make half a second, so the query runs from 0.5 back to 0.5 - 0.5 · 9
        // = -4, newest first.
        for (int c = 0; c < 10; c++) Assert.Equal(CurveFitting.sumOfSines(0.5f - 0.5f * c), query[c], 3);

        input.Tap(0, new Vec2(10f, 10f));
        // The tap only reaches the scene on the next frame. After it the reply has no semicolon
        // left and parses as one row of ten.
        h.Step();
        Assert.Equal(10, Numbers(curve.BuildSampleReply()).Length);
    }

    [Fact]
    public void The_live_curve_runs_in_real_time_even_while_the_game_is_paused()
    {
        using var h = new Headless("learner-curve");
        h.Runtime.Time.TimeScale = 0f;
        h.Step(60);
        var curve = h.Runtime.Roots.Select(r => r.GetComponent<CurveFitting>()).First(c => c != null)!;
        // Without the windows the whole reply is the query, so it can go to Numbers unsplit.
        curve.addTrainingData = false;

        float[] query = Numbers(curve.BuildSampleReply());

        Assert.Equal(CurveFitting.sumOfSines(1f), query[0], 3);
    }

    [SkippableFact]
    public void A_prediction_is_drawn_from_x_one_step_ahead_stays_drawn_and_one_value_or_none_draws_nothing()
    {
        using var scene = new LearnerScene("learner-curve");
        var curve = scene.Get<CurveFitting>();
        var line = curve.prediction!;
        Assert.Equal(Color.green, line.Color);
        // What the renderer draws after the frame: watch each frame's end.
        var seen = new List<Vec3[]>();
        scene.Runtime.CreateNode("Watcher").AddComponent<LateProbe>().OnLate = () =>
        {
            if (line.Positions.Count > 0) seen.Add(line.Positions.ToArray());
        };

        // Neither the empty message nor the single value may draw. A line from either would come
        // first in seen and fail the comparison below.
        scene.Peer.Send("v ", "v 3", "v 1,2,-4");
        scene.StepUntil(() => seen.Count > 0);
        // One frame has been seen when the wait ends, and three more make the 4 expected.
        scene.Headless.Step(3);

        // Still there frames later, not only in the frame it arrived.
        Assert.Equal(4, seen.Count);
        foreach (var drawn in seen)
            Assert.Equal(new[] { new Vec3(0.5f, 1f, 0f), new Vec3(1f, 2f, 0f), new Vec3(1.5f, -4f, 0f) }, drawn);
        Assert.Equal(0, Log.Count("[CurveFitting]")); // none of them is malformed
    }

    [Fact]
    public void The_true_curve_is_drawn_white_around_the_present_over_the_prediction()
    {
        using var h = new Headless("learner-curve");
        h.Step(2);
        var curve = h.Runtime.Roots.Select(r => r.GetComponent<CurveFitting>()).First(c => c != null)!;
        var truth = curve.truth!;
        Assert.Equal(Color.white, truth.Color);
        // From x = -5 to 5 in 200 steps of 0.05, each point relative to the present value.
        Assert.Equal(201, truth.Positions.Count);
        Assert.Equal(-5f, truth.Positions[0].x, 4);
        Assert.Equal(5f, truth.Positions[^1].x, 4);
        // Takes the point nearest to x = 0, so rounding in the steps of 0.05 does not matter.
        int present = truth.Positions.Select((p, i) => (p, i)).MinBy(t => MathF.Abs(t.p.x)).i;
        Assert.Equal(0f, truth.Positions[present].y, 3);
        var lines = h.Runtime.Roots.Select(r => r.GetComponent<LineRenderer>()).Where(l => l != null).ToList();
        Assert.True(lines.IndexOf(curve.prediction!) < lines.IndexOf(truth));
    }
}
