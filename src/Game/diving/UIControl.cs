using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// A pose handle on one of a diver's pose nodes: dragged by a finger in the parent's plane x = 0, tinted by
/// its distance from the area's target, reporting a good pose once on coming within 0.3.
/// </summary>
public sealed class UIControl : Behaviour
{
    const float GoodDistance = 0.3f;
    const float RearmDistance = 0.5f;
    // Taken, the disc pops up large and settles a little larger while held; let go, it eases back.
    const float GrabPop = 1.35f, HeldScale = 1.15f, SettleSeconds = 0.1f, LetGoSeconds = 0.06f;

    public Image Image = null!;
    public Gradient Gradient = null!;
    public bool LockX = true;

    Selectable _selectable = null!;
    DragTranslate _dragTranslate = null!;
    SphereCollider _collider = null!;
    GameGirl? _girl;
    Vec3 _lastPosition;
    bool _selected;
    bool _poof;
    float _grabbedAt = float.NegativeInfinity;
    float _releasedAt = float.NegativeInfinity;

    internal bool Selected => _selected;
    internal GameGirl? Girl => _girl;
    internal bool Shown => Image.Enabled;

    protected override void Awake()
    {
        base.Awake();
        _collider = Node.GetComponent<SphereCollider>()!;
        _collider.IsTrigger = true;
        _selectable = Node.AddComponent<Selectable>();
        _selectable.DeselectOnUp = true;
        _selectable.Selected += OnSelect;
        _selectable.Deselected += OnDeselect;
        _dragTranslate = Node.AddComponent<DragTranslate>();
        _dragTranslate.RequiredSelectable = _selectable;
        Node.AddComponent<UIWorldSpaceOverlay>();
        Node.LayerName = "Controls";
        _girl = Node.GetComponentInParent<GameGirl>();
    }

    protected override void Start()
    {
        base.Start();
        GameWorld.AddControl(this);
    }

    protected override void Update()
    {
        base.Update();
        if (LockX) KeepInPlane();
    }

    /// <summary>Moves the handle along the camera ray onto its parent's plane x = 0, so it stays under the finger.</summary>
    void KeepInPlane()
    {
        var position = Node.Position;
        if (position == _lastPosition) return;
        var parent = Node.Parent;
        var camera = Runtime.MainCamera;
        if (parent != null && camera != null)
        {
            var origin = parent.Position;
            var normal = parent.TransformDirection(Vec3.right);
            var ray = camera.ScreenPointToRay(camera.WorldToScreenPoint(position));
            float denom = Vec3.Dot(normal, ray.direction);
            // A ray almost parallel to the plane has no usable crossing; the handle then stays
            // where it is.
            if (MathF.Abs(denom) > 1e-6f)
            {
                float distance = Vec3.Dot(origin - ray.origin, normal) / denom;
                // Solves for the ray length that meets the plane; zero or less would put the
                // handle at or behind the ray's start.
                if (distance > 0f) Node.Position = ray.origin + ray.direction * distance;
            }
        }
        // Stored after the correction, so an unmoved handle returns early next time.
        _lastPosition = Node.Position;
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        Image.DrawScale = GrabScale(Time.UnscaledTimeSinceStart);
        if (!_selected || _girl == null) return;
        float d = _girl.OnCheckControl(this);
        Image.Color = Gradient.Evaluate(Mathx.Clamp01(d));
        if (d < GoodDistance && !_poof)
        {
            var poof = CResources.Instantiate("Fx/Poof2", Vec3.zero, Quat.identity, null);
            poof?.Position = Node.Position;
            _poof = true;
            _girl.OnGoodControl(this);
            GameWorld.LightImpact();
        }
        else if (d > RearmDistance) _poof = false;
    }

    /// <summary>How large the disc is drawn: only looks, the touch sphere and the node keep their size.</summary>
    float GrabScale(float now)
    {
        if (_selected) return HeldScale + (GrabPop - HeldScale) * MathF.Exp(-MathF.Max(0f, now - _grabbedAt) / SettleSeconds);
        float age = now - _releasedAt;
        if (age < 0f) return 1f;
        float s = 1f + (HeldScale - 1f) * MathF.Exp(-age / LetGoSeconds);
        return s > 1.001f ? s : 1f;
    }

    public void ShowHide(bool show)
    {
        Image.Enabled = show;
        _selectable.Enabled = show;
        Image.Color = Gradient.Evaluate(1f);
    }

    public void OnSelect(Finger finger)
    {
        _selected = true;
        Image.Color = Gradient.Evaluate(1f);
        _grabbedAt = Time.UnscaledTimeSinceStart;
        Runtime.Audio.Play(Sound.Grab);
    }

    public void OnDeselect()
    {
        _girl?.OnFinishEditControl(this);
        if (_selected) _releasedAt = Time.UnscaledTimeSinceStart;
        _selected = false;
    }
}
