using Plunge.Core;
using Plunge.Game;

namespace Plunge.Tests;

/// <summary>A pooled effect that gave away a living child is not spawned again, wherever the child went.</summary>
public sealed class PooledMovedChildTests
{
    [Theory]
    [InlineData(true)]    // under another node
    [InlineData(false)]   // a root of the scene on its own
    public async Task An_effect_whose_child_lives_on_elsewhere_is_not_handed_out_again(bool underAnotherNode)
    {
        // A living node handed out again can leave the scene unable to end: fail in seconds rather than hang.
        var run = Task.Run(() => SpawnAfterTheChildMoved(underAnotherNode));
        Assert.Same(run, await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(60))));
        await run;
    }

    static void SpawnAfterTheChildMoved(bool underAnotherNode)
    {
        using var h = new Headless(_ => { });
        var holder = h.Runtime.CreateNode("Holder");
        var first = CResources.Instantiate("Fx/SplashBig", Vec3.zero, Quat.identity, null)!;
        var spray = first.Find("Spray")!;
        spray.GetComponent<ParticleEffect>()!.DestroyWhenDone = false;
        spray.SetParent(underAnotherNode ? holder : null);
        Assert.True(h.StepUntil(() => first.IsDestroyed, 240));
        h.Step();

        var second = CResources.Instantiate("Fx/SplashBig", Vec3.one, Quat.identity, null)!;
        Assert.NotSame(first, second);
        Assert.NotSame(spray, second.Find("Spray"));
        Assert.False(spray.IsDestroyed);
        Assert.Same(underAnotherNode ? holder : null, spray.Parent);
        Assert.Contains(underAnotherNode ? holder : spray, h.Runtime.Roots);
    }
}
