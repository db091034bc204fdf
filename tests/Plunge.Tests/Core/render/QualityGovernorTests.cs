using Plunge.Core;

namespace Plunge.Tests;

/// <summary>The automatic graphics level, fed frame times as the window measures them (60 a second, 16.67 ms each at most).</summary>
public class QualityGovernorTests
{
    const float Budget = 1000f / 60f;

    /// <summary>Feeds <paramref name="seconds"/> seconds of frames that each took <paramref name="ms"/>; the level after.</summary>
    static GraphicsQuality Run(QualityGovernor governor, float ms, int seconds)
    {
        for (int i = 0; i < 60 * seconds; i++) governor.Add(ms, Budget);
        return governor.Level;
    }

    [Fact]
    public void A_second_with_less_than_a_tenth_of_the_budget_spare_steps_one_level_down_and_low_is_the_floor()
    {
        var governor = new QualityGovernor();
        Assert.Equal(GraphicsQuality.High, governor.Level);
        // Nine tenths of the budget is 15 ms: just under it is not yet slow.
        Assert.Equal(GraphicsQuality.High, Run(governor, 14.9f, 5));
        // A second is judged only once it is whole: 59 slow frames move nothing.
        for (int i = 0; i < 59; i++) Assert.False(governor.Add(15.2f, Budget));
        Assert.True(governor.Add(15.2f, Budget));
        Assert.Equal(GraphicsQuality.Medium, governor.Level);
        Assert.Equal(GraphicsQuality.Low, Run(governor, 30f, 1));
        Assert.Equal(GraphicsQuality.Low, Run(governor, 30f, 10));
    }

    [Fact]
    public void Hitches_move_nothing_the_median_of_the_second_does()
    {
        var governor = new QualityGovernor();
        // 29 frames of 100 ms in every second: a stuttering second, but most frames fit.
        for (int s = 0; s < 10; s++)
            for (int i = 0; i < 60; i++) governor.Add(i % 2 == 0 && i < 58 ? 100f : 5f, Budget);
        Assert.Equal(GraphicsQuality.High, governor.Level);
    }

    [Theory]
    // Between half the budget and nine tenths a lower level stays: that gap keeps a level that fits from flapping.
    [InlineData(8.4f, 10, GraphicsQuality.Medium)]
    [InlineData(14f, 10, GraphicsQuality.Medium)]
    // Under half the budget it takes three whole seconds in a row.
    [InlineData(8.3f, 2, GraphicsQuality.Medium)]
    [InlineData(8.3f, 3, GraphicsQuality.High)]
    public void Steps_up_only_after_three_seconds_under_half_the_budget(float ms, int seconds, GraphicsQuality expected)
    {
        var governor = new QualityGovernor();
        Run(governor, 20f, 1);
        Assert.Equal(expected, Run(governor, ms, seconds));
    }

    [Fact]
    public void A_slow_second_starts_the_fast_count_again()
    {
        var governor = new QualityGovernor(GraphicsQuality.Low);
        Run(governor, 5f, 2);
        Run(governor, 12f, 1);
        Assert.Equal(GraphicsQuality.Low, Run(governor, 5f, 2));
        Assert.Equal(GraphicsQuality.Medium, Run(governor, 5f, 1));
    }

    [Fact]
    public void A_level_left_twice_for_being_slow_is_not_tried_again_until_the_next_scene()
    {
        var governor = new QualityGovernor();
        // High costs 20 ms and Medium 8: without a memory it would go round every four seconds.
        Assert.Equal(GraphicsQuality.Medium, Run(governor, 20f, 1));
        Assert.Equal(GraphicsQuality.High, Run(governor, 8f, 3));
        Assert.Equal(GraphicsQuality.Medium, Run(governor, 20f, 1));
        Assert.Equal(GraphicsQuality.Medium, Run(governor, 8f, 30));
        governor.Reset();
        Assert.Equal(GraphicsQuality.High, Run(governor, 8f, 3));
    }

    [Fact]
    public void A_scene_load_drops_a_second_half_measured()
    {
        var governor = new QualityGovernor();
        for (int i = 0; i < 59; i++) governor.Add(30f, Budget);
        governor.Reset();
        Assert.False(governor.Add(30f, Budget));
        Assert.Equal(GraphicsQuality.High, governor.Level);
    }
}
