using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// Keeps the top bars off the pose handles. While a shown handle's disc reaches a little way up into the pose
/// prompt, the prompt slides up into the progress bar's place, which fades out for it; a disc higher than that
/// fades whatever bar it is under. Everything settles back once the disc leaves. Only the interface moves: the handles stay
/// where the fingers put them. Both bars are placed at the top centre, the progress bar above the prompt.
/// </summary>
public sealed class BarsClearOfHandles : Behaviour
{
    // The disc's world radius at its grabbed size (110 units at 0.004, swollen by 1.3), the gap kept in canvas
    // units, and how quickly the bars follow.
    const float DiscRadius = 0.29f, Gap = 12f, Ease = 14f;

    public RectTransform Prompt = null!;
    public RectTransform Progress = null!;
    public Canvas Canvas = null!;

    AlphaGroup _promptAlpha = null!, _progressAlpha = null!;
    Vec2 _rest;
    float _room, _lift;

    /// <summary>How far up the prompt stands now, in canvas units.</summary>
    public float Lift => _lift;

    protected override void Awake()
    {
        base.Awake();
        _rest = Prompt.AnchoredPosition;
        _room = Progress.AnchoredPosition.y - _rest.y;
        _promptAlpha = Prompt.Node.GetComponent<AlphaGroup>() ?? Prompt.Node.AddComponent<AlphaGroup>();
        _progressAlpha = Progress.Node.GetComponent<AlphaGroup>() ?? Progress.Node.AddComponent<AlphaGroup>();
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        float into = 0f;
        bool underProgress = false;
        if (Runtime.MainCamera is { } camera && GameWorld._instance is { } world)
        {
            float s = Canvas.ScaleFactor(Runtime.ScreenWidth, Runtime.ScreenHeight);
            var controls = world.Controls;
            for (int i = 0; i < controls.Count; i++)
            {
                var control = controls[i];
                if (!control.Shown || !control.Node.ActiveInHierarchy) continue;
                Vec3 at = control.Node.Position;
                Vec3 p = camera.WorldToScreenPoint(at);
                if (p.z <= 0f) continue;
                float r = MathF.Abs(camera.WorldToScreenPoint(at + camera.Node.Rotation * new Vec3(0f, DiscRadius, 0f)).y - p.y) + Gap * s;
                into = MathF.Max(into, Reach(Prompt, _lift, p, r, s));
                underProgress |= Reach(Progress, 0f, p, r, s) > 0f;
            }
        }
        // The prompt takes the progress bar's place; a disc it cannot clear that way fades it where it stands.
        bool fade = into > _room;
        float lift = fade ? 0f : into;
        float k = Mathx.Clamp01(Time.DeltaTime * Ease);
        _lift += (lift - _lift) * k;
        if (MathF.Abs(lift - _lift) < 0.5f) _lift = lift;
        Prompt.AnchoredPosition = _rest + new Vec2(0f, _lift);
        _promptAlpha.Alpha += ((fade ? 0f : 1f) - _promptAlpha.Alpha) * k;
        _progressAlpha.Alpha += ((underProgress ? 0f : 1f - _lift / _room) - _progressAlpha.Alpha) * k;
    }

    /// <summary>
    /// How far, in canvas units, a disc at screen point <paramref name="p"/> of radius <paramref name="r"/> pixels
    /// reaches up into the bar where it stands when not lifted; 0 when it is beside or below it.
    /// </summary>
    float Reach(RectTransform bar, float lifted, Vec3 p, float r, float s)
    {
        if (Runtime.Ui.ScreenCenter(bar.Node) is not { } centre) return 0f;
        Vec2 half = bar.SizeDelta * (0.5f * s);
        if (p.x + r < centre.x - half.x || p.x - r > centre.x + half.x) return 0f;
        float bottom = centre.y - half.y - lifted * s, top = bottom + 2f * half.y;
        if (p.y - r > top) return 0f;
        return MathF.Max(0f, (p.y + r - bottom) / s);
    }
}
