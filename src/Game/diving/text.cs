/*
 * Rewrites the label's whole colour on each update, so a changed a_color shows at the next one and
 * a tint set elsewhere is overwritten.
 */
using Plunge.Core;

namespace Plunge.Game;

#pragma warning disable CS8981, IDE1006 // the component keeps the lower-case name scenes know it by
/// <summary>Keeps a label white at the alpha <see cref="a_color"/>.</summary>
public sealed class text : Behaviour
#pragma warning restore CS8981, IDE1006
{
    public Label Qtext = null!;
    public float a_color;

    protected override void Start()
    {
        base.Start();
        // Replaces whatever value the field held before Start.
        a_color = 0.8f;
    }

    protected override void Update()
    {
        base.Update();
        Qtext.Color = new Color(1f, 1f, 1f, a_color);
    }
}
