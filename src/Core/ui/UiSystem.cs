namespace Plunge.Core;

/// <summary>
/// Lays out every canvas of the scene once a frame, after the frame's game work and before it is drawn, and
/// answers where the interface is from that layout: the renderer draws the laid-out items; the next frame's
/// presses find the button under them and count as "over the interface"; keys click the buttons they name.
/// </summary>
public sealed class UiSystem
{
    /// <summary>Fingers with an index from 0 up to this bound can press buttons.</summary>
    public const int MaxFingers = 16;

    readonly struct HitArea
    {
        public readonly SceneNode Node;
        public readonly UiRect Rect;
        public readonly Affine2 FromScreen;

        public HitArea(SceneNode node, UiRect rect, Affine2 fromScreen) { Node = node; Rect = rect; FromScreen = fromScreen; }
    }

    readonly Runtime _runtime;
    readonly List<UiItem> _items = new();
    readonly List<HitArea> _hits = new();
    readonly List<HitArea> _screenNodes = new();
    readonly List<Button> _buttons = new();
    readonly Button?[] _pressed = new Button?[MaxFingers];
    readonly List<Button> _keyed = new();

    readonly Action<Finger> _fingerDown, _fingerUp;

    internal UiSystem(Runtime runtime)
    {
        _runtime = runtime;
        _fingerDown = f => PointerDown(f.Index, f.ScreenPosition);
        _fingerUp = f => PointerUp(f.Index, f.ScreenPosition);
        runtime.Input.IsOverUi = IsOverUi;
        Listen();
    }

    /// <summary>The touch layer forgets its listeners when a scene loads, so the interface listens again.</summary>
    void Listen()
    {
        _runtime.Input.FingerDown -= _fingerDown;
        _runtime.Input.FingerUp -= _fingerUp;
        _runtime.Input.FingerDown += _fingerDown;
        _runtime.Input.FingerUp += _fingerUp;
    }

    /// <summary>The graphics of every active canvas in drawing order, as of the last <see cref="Layout"/>.</summary>
    public IReadOnlyList<UiItem> Items => _items;

    /// <summary>Buttons on active canvases, as of the last <see cref="Layout"/>.</summary>
    public IReadOnlyList<Button> Buttons => _buttons;

    /// <summary>While set (a menu over the scene), only the buttons under this node answer keys.</summary>
    public SceneNode? Modal { get; set; }

    /// <summary>A laid-out button answering <paramref name="key"/> (the window leaves such a key to it).</summary>
    public bool HasShortcut(string key)
    {
        for (int i = 0; i < _buttons.Count; i++)
            if (string.Equals(_buttons[i].Shortcut, key, StringComparison.OrdinalIgnoreCase) && TakesKeys(_buttons[i])) return true;
        return false;
    }

    bool TakesKeys(Button b)
    {
        if (Modal == null) return true;
        for (var n = b.Node; n != null; n = n.Parent)
            if (n == Modal) return true;
        return false;
    }

    /// <summary>Lays out every canvas for the current screen size (a step of the frame, and the end of a scene load).</summary>
    public void Layout()
    {
        _items.Clear();
        _hits.Clear();
        _buttons.Clear();
        _screenNodes.Clear();
        var roots = _runtime.Roots;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i]);
    }

    /// <summary>
    /// Makes room in the layout's lists for every interface node of the scene, hidden ones included, so the
    /// first showing of a panel (a result, a menu) grows no list mid-game.
    /// </summary>
    internal void Reserve()
    {
        int graphics = 0, buttons = 0, nodes = 0;
        var roots = _runtime.Roots;
        for (int i = 0; i < roots.Count; i++) Count(roots[i], ref graphics, ref buttons, ref nodes);
        _items.EnsureCapacity(graphics);
        _hits.EnsureCapacity(graphics + buttons);
        _buttons.EnsureCapacity(buttons);
        _screenNodes.EnsureCapacity(nodes);
    }

    static void Count(SceneNode node, ref int graphics, ref int buttons, ref int nodes)
    {
        nodes++;
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic) graphics++;
            else if (comps[i] is Button) buttons++;
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) Count(children[i], ref graphics, ref buttons, ref nodes);
    }

    /// <summary>A raycast-target graphic or a button of a screen canvas lies under the point.</summary>
    public bool IsOverUi(Vec2 screen) => TopHit(screen) != null;

    /// <summary>The button a press at that point reaches (null when none, or a graphic covers it).</summary>
    public Button? ButtonAt(Vec2 screen)
    {
        return TopHit(screen)?.GetComponentInParent<Button>() is { Interactable: true, IsActiveAndEnabled: true } b ? b : null;
    }

    /// <summary>The centre of a node of a screen canvas, in screen pixels; null when it is not laid out.</summary>
    public Vec2? ScreenCenter(SceneNode node)
    {
        foreach (var n in _screenNodes)
            if (ReferenceEquals(n.Node, node)) return n.FromScreen.Inverse.Apply(n.Rect.Center);
        return null;
    }

    /// <summary>A finger went down; true when it is over the interface.</summary>
    public bool PointerDown(int finger, Vec2 screen)
    {
        var top = TopHit(screen);
        if ((uint)finger < MaxFingers)
        {
            Release(finger);
            if (top?.GetComponentInParent<Button>() is { Interactable: true, IsActiveAndEnabled: true } b)
            {
                _pressed[finger] = b;
                b.Press();
            }
        }
        return top != null;
    }

    /// <summary>A finger lifted: the button it pressed is clicked when the finger is still on it.</summary>
    public void PointerUp(int finger, Vec2 screen)
    {
        if ((uint)finger >= MaxFingers || _pressed[finger] is not { } pressed) return;
        Release(finger);
        if (ButtonAt(screen) == pressed) pressed.Click();
    }

    /// <summary>Clicks every laid-out button whose shortcut key the input source reports pressed this frame.</summary>
    internal void ClickShortcuts()
    {
        if (_runtime.Input.Source is not { } source) return;
        _keyed.Clear();
        try
        {
            for (int i = 0; i < _buttons.Count; i++)
                if (_buttons[i].Shortcut is { } key && TakesKeys(_buttons[i]) && source.KeyPressed(key)) _keyed.Add(_buttons[i]);
        }
        catch (Exception ex) { _runtime.ReportError("reading keys", ex); }
        // Clicked after the scan: a click may change the interface.
        for (int i = 0; i < _keyed.Count; i++) _keyed[i].Click();
    }

    void Release(int finger)
    {
        if (_pressed[finger] is { } b) b.Release(_runtime.Time.UnscaledTimeSinceStart);
        _pressed[finger] = null;
    }

    internal void Clear()
    {
        Listen();
        Modal = null;
        for (int i = 0; i < MaxFingers; i++) Release(i);
        _items.Clear();
        _hits.Clear();
        _screenNodes.Clear();
        _buttons.Clear();
    }

    SceneNode? TopHit(Vec2 screen)
    {
        // A node destroyed since the layout is gone, though its rectangle is still listed.
        for (int i = _hits.Count - 1; i >= 0; i--)
            if (!_hits[i].Node.IsDestroyed && _hits[i].Rect.Contains(_hits[i].FromScreen.Apply(screen))) return _hits[i].Node;
        return null;
    }

    void Visit(SceneNode node)
    {
        if (!node.ActiveSelf || node.IsDestroyed) return;
        if (node.GetComponent<Canvas>() is { Enabled: true } canvas)
        {
            LayoutCanvas(canvas);
            return;
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i]);
    }

    void LayoutCanvas(Canvas canvas)
    {
        var node = canvas.Node;
        UiRect rect;
        Affine2 m;
        if (canvas.WorldSpace)
        {
            var rt = node.GetComponent<RectTransform>();
            Vec2 size = rt?.SizeDelta ?? new Vec2(100f, 100f), pivot = rt?.Pivot ?? new Vec2(0.5f, 0.5f);
            rect = new UiRect(new Vec2(-size.x * pivot.x, -size.y * pivot.y), new Vec2(size.x * (1f - pivot.x), size.y * (1f - pivot.y)));
            m = Affine2.identity;
        }
        else
        {
            float s = canvas.ScaleFactor(_runtime.ScreenWidth, _runtime.ScreenHeight);
            rect = new UiRect(Vec2.zero, new Vec2(_runtime.ScreenWidth / s, _runtime.ScreenHeight / s));
            m = Affine2.Scale(s);
        }
        Contents(node, rect, m, m, GroupAlpha(node, 1f), canvas, null);
    }

    /// <summary>Scales by <paramref name="k"/> about <paramref name="c"/>.</summary>
    static Affine2 About(Vec2 c, float k) => new(k, 0f, 0f, k, c.x * (1f - k), c.y * (1f - k));

    /// <param name="m">Where the node is laid out: presses and centres are found here.</param>
    /// <param name="draw">Where it is drawn: <paramref name="m"/> with the squash or spring of any button it is on.</param>
    /// <param name="pressing">A pressed button above this node, whose target graphic may lie here.</param>
    void Contents(SceneNode node, UiRect rect, Affine2 m, Affine2 draw, float alpha, Canvas canvas, Button? pressing)
    {
        var comps = node.Components;
        Button? button = null;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Button { IsDestroyed: false, Enabled: true } b) button = b;
        if (button != null) _buttons.Add(button);
        if (button is { IsPressed: true }) pressing = button;
        if (button != null)
        {
            float k = button.PressScale(_runtime.Time.UnscaledTimeSinceStart);
            if (k != 1f) draw *= About(rect.Center, k);
        }
        bool screen = !canvas.WorldSpace;
        // What an alpha group has faded out cannot be seen, so it takes no press.
        bool hittable = screen && alpha > 0f;
        Affine2 fromScreen = screen ? m.Inverse : Affine2.identity;
        Graphic? firstGraphic = null;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic { IsDestroyed: false, Enabled: true } g) continue;
            firstGraphic ??= g;
            bool pressed = pressing != null && (pressing.TargetGraphic ?? (pressing == button ? firstGraphic : null)) == g;
            _items.Add(new UiItem(g, canvas, rect, g.DrawScale == 1f ? draw : draw * About(rect.Center, g.DrawScale), alpha, pressed));
            if (hittable && g.RaycastTarget) _hits.Add(new HitArea(node, rect, fromScreen));
        }
        if (screen)
        {
            if (button != null && hittable) _hits.Add(new HitArea(node, rect, fromScreen));
            _screenNodes.Add(new HitArea(node, rect, fromScreen));
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.ActiveSelf && !child.IsDestroyed) Child(child, rect, m, draw, alpha, canvas, pressing);
        }
    }

    void Child(SceneNode node, UiRect parent, Affine2 parentM, Affine2 parentDraw, float alpha, Canvas canvas, Button? pressing)
    {
        var rt = node.GetComponent<RectTransform>();
        Vec2 anchorMin = rt?.AnchorMin ?? Vec2.zero, anchorMax = rt?.AnchorMax ?? Vec2.one;
        Vec2 pivot = rt?.Pivot ?? new Vec2(0.5f, 0.5f), sizeDelta = rt?.SizeDelta ?? Vec2.zero;
        Vec2 psize = parent.Size;
        var amin = new Vec2(parent.Min.x + psize.x * anchorMin.x, parent.Min.y + psize.y * anchorMin.y);
        var amax = new Vec2(parent.Min.x + psize.x * anchorMax.x, parent.Min.y + psize.y * anchorMax.y);
        Vec2 size = amax - amin + sizeDelta;
        var reference = new Vec2(amin.x + (amax.x - amin.x) * pivot.x, amin.y + (amax.y - amin.y) * pivot.y);
        Vec3 lp = node.LocalPosition;
        Vec3 axis = node.LocalRotation * Vec3.right;
        float angle = MathF.Atan2(axis.y, axis.x);
        Vec3 ls = node.LocalScale;
        Affine2 local = Affine2.TRS(reference + new Vec2(lp.x, lp.y), angle, new Vec2(ls.x, ls.y));
        Affine2 m = parentM * local;
        var rect = new UiRect(new Vec2(-size.x * pivot.x, -size.y * pivot.y), new Vec2(size.x * (1f - pivot.x), size.y * (1f - pivot.y)));
        Contents(node, rect, m, parentDraw * local, GroupAlpha(node, alpha), canvas, pressing);
    }

    static float GroupAlpha(SceneNode node, float alpha)
    {
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is AlphaGroup { IsDestroyed: false, Enabled: true } g) alpha *= g.Alpha;
        return alpha;
    }
}
