using Plunge.Core;

namespace Plunge.Game;

/// <summary>Shows <see cref="Shown"/> exactly while <see cref="Other"/> is hidden: scenery for one variant of a set.</summary>
public sealed class ShownWithout : Behaviour
{
    public SceneNode Other = null!;
    public SceneNode Shown = null!;

    protected override void LateUpdate()
    {
        if (Other == null || Shown == null) return;
        bool show = !Other.ActiveSelf;
        if (Shown.ActiveSelf != show) Shown.SetActive(show);
    }
}
