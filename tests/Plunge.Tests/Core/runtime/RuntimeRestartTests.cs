using Plunge.Core;

namespace Plunge.Tests;

/// <summary>A restart puts a used runtime where a new one seeded alike begins.</summary>
public class RuntimeRestartTests
{
    [Fact]
    public void A_restarted_runtime_draws_and_counts_as_a_new_one_and_forgets_its_nudge_and_shake()
    {
        using var used = new Headless("aquarium", seed: 5);
        used.Step(90);
        _ = used.Runtime.Random.Value;
        used.Runtime.Haptics.LightImpact();
        used.Runtime.Shake.Shake(0.5f, 10f);

        used.Runtime.Restart(5);
        using var fresh = new Headless("aquarium", seed: 5);

        Assert.Equal((0, 0f), (used.Runtime.Time.FrameCount, used.Runtime.Time.TimeSinceStart));
        Assert.Equal(fresh.Runtime.Random.Value, used.Runtime.Random.Value);
        // Just past the time the old impact and shake were stamped at, nothing moves the cameras.
        used.Step(95);
        Assert.Equal((Vec3.zero, Vec3.zero), (used.Runtime.Haptics.CameraNudge, used.Runtime.Shake.Offset));
    }
}
