/*
 * Runs each learner scene against a Python peer and reads the status label on its canvas through a
 * whole cycle: waiting, connected, waiting again. The port in the expected text comes from the
 * scene's own ZeroMQBehaviour.
 */
using Plunge.Core;
using Plunge.Game;

namespace Plunge.Tests.Bridge;

[Collection(PythonPeer.PortCollection)]
public sealed class LearnerStatusTests
{
    static string Status(Runtime runtime) => runtime.Find("Learner Canvas")!.Find("Status")!.Find("Text")!.GetComponent<Label>()!.Text;

    [SkippableTheory]
    [InlineData("learner-curve", "v 1,2")]
    [InlineData("learner-ik", "v 0.1,0.2")]
    public void The_scene_says_it_waits_on_its_port_then_that_the_learner_is_connected_then_waits_again(string name, string message)
    {
        using var scene = new LearnerScene(name);
        int port = scene.Get<ZeroMQBehaviour>().port;
        scene.Headless.Step();
        Assert.Equal($"waiting for a learner on port {port}", Status(scene.Runtime));

        scene.Peer.Send(message);
        scene.StepUntil(() => Status(scene.Runtime) == "learner connected");

        // Three quiet seconds at 60 frames a second and it counts the learner gone.
        scene.Headless.Step(200);
        // 200 frames are about 3.3 seconds, 20 frames past the 180 that three seconds take.
        Assert.Equal($"waiting for a learner on port {port}", Status(scene.Runtime));
    }
}
