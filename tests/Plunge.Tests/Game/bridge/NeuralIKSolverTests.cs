/*
 * Checks the angles NeuralIK.solveIK returns by running them forward through a two-link arm and
 * measuring how far the tip ends from the target. The bounds pin the solver's small remaining
 * error as well as its success.
 */
using Plunge.Core;
using Plunge.Game;

namespace Plunge.Tests;

public sealed class NeuralIKSolverTests
{
    /// <summary>
    /// Two links of length 1, angles measured from +y towards +x: (0, π/2) gives (0,1) + (1,0) =
    /// (1,1).
    /// </summary>
    static Vec3 Tip(float baseRot, float elbowRot) =>
        new(MathF.Sin(baseRot) + MathF.Sin(baseRot + elbowRot), MathF.Cos(baseRot) + MathF.Cos(baseRot + elbowRot), 0f);

    [Fact]
    public void Reaching_1_1_ends_with_the_first_link_up_and_the_second_along_x_just_short()
    {
        new NeuralIK().solveIK(new Vec3(1f, 1f, 0f), out float baseRot, out float elbowRot, draw: false);

        // Just under a full turn, so the first link points almost straight up.
        Assert.InRange(baseRot, 6.2f, 6.28318f);
        Assert.True(baseRot < 6.28318f);
        Assert.InRange(elbowRot, MathF.PI / 2f, MathF.PI / 2f + 0.05f);
        Vec3 tip = Tip(baseRot, elbowRot);
        Assert.InRange(1f - tip.x, 0.0005f, 0.002f);
        Assert.InRange(1f - tip.y, 0.0005f, 0.002f);
    }

    [Fact]
    public void Fully_stretched_0_2_is_not_reached_in_ten_iterations()
    {
        new NeuralIK().solveIK(new Vec3(0f, 2f, 0f), out float baseRot, out float elbowRot, draw: false);

        Vec3 tip = Tip(baseRot, elbowRot);
        Assert.InRange(2f - tip.y, 0.12f, 0.16f);
        Assert.InRange(tip.x, -0.01f, 0.01f);
        Assert.True(MathF.Abs(MathF.Sin(elbowRot)) > 0.1f, "the arm stays bent");
    }
}
