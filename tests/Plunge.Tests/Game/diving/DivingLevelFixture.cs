using Plunge.Core;
using Plunge.Game;

namespace Plunge.Tests;

/// <summary>The diving level loaded headless at a stored level, with helpers to start it and play areas.</summary>
public sealed class DivingLevelFixture : IDisposable
{
    public Headless H { get; }
    public Runtime Runtime => H.Runtime;
    public GameWorld World => GameWorld._instance!;
    public ScriptedInput Input { get; } = new();

    public DivingLevelFixture(int storedLevel = 0, int seed = 0, string scene = "diving")
    {
        H = new Headless(scene, seed);
        if (storedLevel != 0)
        {
            Runtime.Store.SetInt("Level", storedLevel);
            Runtime.ReloadScene();
        }
        Runtime.Input.Source = Input;
        H.Step();
    }

    public float GameTime => Runtime.Time.TimeSinceStart;

    public IEnumerable<GameGirl> ActiveGirls => new[] { World.Girl1, World.Girl2 }.Where(g => g.Node.ActiveInHierarchy);

    /// <summary>Presses start with the arrow standing at <paramref name="degrees"/>.</summary>
    public void StartAt(float degrees)
    {
        World.Arrow.EulerAngles = new Vec3(0f, 0f, degrees);
        World.OnStart();
    }

    public void StepUntilArea(int maxFrames = 900) =>
        Assert.True(H.StepUntil(() => World.ActiveArea != null, maxFrames), "no pose area began");

    public void StepUntilAreaEnds(int maxFrames = 600) =>
        Assert.True(H.StepUntil(() => World.ActiveArea == null, maxFrames), "the pose area did not end");

    /// <summary>Plays the dive to its end, marking the given good poses in each of the three areas.</summary>
    public void Dive(float arrowDegrees, params (bool C0, bool C1)[] poses)
    {
        StartAt(arrowDegrees);
        foreach (var (c0, c1) in poses)
        {
            StepUntilArea();
            World._c0Good = c0;
            World._c1Good = c1;
            StepUntilAreaEnds();
        }
    }

    public bool ResultShown => World.Finish.Node.ActiveSelf || World.Fail.Node.ActiveSelf;

    public void Dispose() => H.Dispose();
}
