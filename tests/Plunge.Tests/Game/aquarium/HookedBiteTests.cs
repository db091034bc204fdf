using Plunge.Core;
using Plunge.Game;
using static Plunge.Tests.AquariumFixture;

namespace Plunge.Tests;

/// <summary>A shark caught by a hook in the middle of a bite: the hook holds it, and the bite still ends.</summary>
public sealed class HookedBiteTests
{
    [Theory]
    [InlineData(1)]    // caught as the lunge begins
    [InlineData(20)]   // caught a third of a second in, the size bounce still running
    public void A_shark_hooked_mid_bite_swallows_its_fish_finishes_growing_and_stays_on_the_hook(int framesBeforeTheHook)
    {
        var (h, shark, prey, hook) = SharkAboutToBite();
        using var _h = h;
        h.Step();
        Assert.True(shark.IsBusy);
        Assert.Equal(1.1f, shark.Size, 4);
        h.Step(framesBeforeTheHook - 1);
        hook.Node.Position = shark.Node.Position;
        h.Step();
        Assert.True(shark.IsHooked);

        // The fish rides in the mouth until 0.6 s after the bite, then it is gone; the bounce ends at 1.1.
        h.Step(40 - framesBeforeTheHook);
        Assert.Equal(1.1f, shark.Node.LocalScale.x, 3);
        h.Step(4);
        Assert.True(prey.Node.IsDestroyed, "the swallowed fish is still there");
        Assert.Empty(shark.Node.GetComponentsInChildren<GameFish>());

        h.Step(200);
        Assert.Equal(30f, hook.Node.Position.y, 3);
        Assert.True(Vec3.Distance(hook.Node.Position, shark.Node.Position) < 1e-3f, $"{shark.Node.Position}");
        Assert.Equal(new Vec3(1.1f, 1.1f, 1.1f), shark.Node.LocalScale);
    }
}
