using Plunge.Core;

namespace Plunge.Game;

/// <summary>While a pose area runs: "Drag to pose!" and a bar of the area's time left, emptying as it runs out.</summary>
public sealed class PosePrompt : Behaviour
{
    public SceneNode Panel = null!;
    public Image Bar = null!;

    protected override void Awake()
    {
        base.Awake();
        Panel.SetActive(false);
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        var world = GameWorld._instance;
        var area = world?.ActiveArea;
        bool on = area != null;
        if (Panel.ActiveSelf != on) Panel.SetActive(on);
        if (on) Bar.FillAmount = area!.Time > 0f ? Mathx.Clamp01(world!.AreaTimeLeft / area.Time) : 0f;
    }
}
