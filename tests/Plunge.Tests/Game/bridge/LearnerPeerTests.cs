/*
 * Runs the Python learner as a child process against a headless scene and checks the losses it
 * prints. The scene is stepped until the learner exits, since the learner depends on its replies.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Plunge.Tests;

/// <summary>tools/learner/learner.py against the running scene: it trains, and its loss falls.</summary>
[Collection(PythonPeer.PortCollection)]
public sealed class LearnerPeerTests
{
    /// <summary>
    /// Captures the loss as digits and points only, so a line with "nan" does not match and is
    /// missing from the count.
    /// </summary>
    static readonly Regex LossLine = new(@"^round (\d+): loss ([0-9.]+)", RegexOptions.CultureInvariant);

    [SkippableTheory]
    [InlineData("learner-ik", "ik", "40")]
    [InlineData("learner-curve", "curve", "12")]
    public void The_learner_trains_against_the_scene_and_its_loss_falls(string sceneName, string task, string rounds)
    {
        Skip.If(PythonPeer.Python is null, PythonPeer.MissingReason);
        var learner = new PythonPeer("learner.py", task, "--rounds", rounds, "--port", PythonPeer.Port.ToString());
        using var scene = new LearnerScene(sceneName, learner);

        scene.StepUntil(() => learner.HasExited);

        var losses = learner.Lines.Select(l => LossLine.Match(l)).Where(m => m.Success)
            .Select(m => double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture)).ToArray();
        Assert.True(losses.Length >= 10, string.Join('\n', learner.Lines));
        // Compares only the last loss with the first, so it may rise in between.
        Assert.True(losses[^1] < losses[0] / 3, $"loss went from {losses[0]} to {losses[^1]}");
        Assert.Equal(0, scene.Runtime.ErrorCount);
    }
}
