namespace Plunge.Tests;

[Collection(PythonPeer.PortCollection)]
public sealed class ToolkitDemoSceneTests
{
    [Theory]
    [InlineData("learner-ik")]
    [InlineData("learner-curve")]
    [InlineData("plane-ray")]
    [InlineData("random-movement")]
    public void Runs_600_frames_headless_without_errors(string scene)
    {
        using var h = new Headless(scene);
        h.Step(600);
        Assert.Equal(0, h.Runtime.ErrorCount);
    }
}
