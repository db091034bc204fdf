namespace Plunge.Core;

/// <summary>
/// Fingers of this frame and the touch events they raise. At frame start: new fingers raise finger-down
/// and pick selectables by a ray from the main camera, drags move their nodes, lifted fingers raise
/// finger-up and release their selectables. Event listeners belong to the loaded scene: a scene load drops
/// them all, and a listener whose component has been destroyed is dropped instead of called.
/// </summary>
public sealed class TouchInput
{
    readonly Runtime _runtime;
    // A hand's worth of fingers made up front, with room for more, so that a third finger first coming down
    // late in a run allocates nothing.
    const int Hand = 10;
    readonly List<Finger> _fingers = new(Hand);
    readonly List<Finger> _pool = new(Hand);
    readonly List<Finger> _pressed = new(Hand);
    readonly List<Finger> _lifted = new(Hand);
    readonly List<TouchPoint> _touches = new(Hand);
    readonly List<Selectable> _selectables = new();
    readonly List<DragTranslate> _drags = new();
    readonly FingerEvent _fingerDown = new("FingerDown");
    readonly FingerEvent _fingerUp = new("FingerUp");

    internal TouchInput(Runtime runtime)
    {
        _runtime = runtime;
        for (int i = 0; i < Hand; i++) _pool.Add(new Finger());
    }

    /// <summary>The window's mouse and touch, or a script; none means no fingers.</summary>
    public IInputSource? Source { get; set; }

    /// <summary>Tells whether a screen point is over the user interface; asked once as each finger goes down.</summary>
    public Func<Vec2, bool>? IsOverUi { get; set; }

    /// <summary>Layers whose colliders a press can select through (all by default).</summary>
    public int SelectLayerMask { get; set; } = ~0;

    /// <summary>Fingers held now, in the order they went down. A finger object is reused after its up.</summary>
    public IReadOnlyList<Finger> Fingers => _fingers;

    /// <summary>Where the primary pointer is, held or not.</summary>
    public Vec2 PointerPosition { get; private set; }

    public event Action<Finger> FingerDown
    {
        add => _fingerDown.Add(value);
        remove => _fingerDown.Remove(value);
    }

    public event Action<Finger> FingerUp
    {
        add => _fingerUp.Add(value);
        remove => _fingerUp.Remove(value);
    }

    /// <summary>The held finger with that index, or null.</summary>
    public Finger? GetFinger(int index)
    {
        for (int i = 0; i < _fingers.Count; i++)
            if (_fingers[i].Index == index) return _fingers[i];
        return null;
    }

    /// <summary>The mean movement since the last frame of the held fingers that pass the filter, in pixels.</summary>
    public Vec2 GetScreenDelta(FingerFilter filter)
    {
        Vec2 sum = Vec2.zero;
        int count = 0;
        for (int i = 0; i < _fingers.Count; i++)
        {
            if (!filter.Accepts(_fingers[i])) continue;
            sum += _fingers[i].ScreenDelta;
            count++;
        }
        return count == 0 ? Vec2.zero : sum / count;
    }

    internal void AddSelectable(Selectable s) => _selectables.Add(s);
    internal void RemoveSelectable(Selectable s) => _selectables.RemoveByReference(s);
    internal void AddDrag(DragTranslate d) => _drags.Add(d);
    internal void RemoveDrag(DragTranslate d) => _drags.RemoveByReference(d);

    /// <summary>
    /// Reads this frame's fingers and hands them to the selectables and drags. The runtime does it first thing each
    /// frame; a host that times or drives input alone may call it too.
    /// </summary>
    public void Update()
    {
        for (int i = 0; i < _fingers.Count; i++)
        {
            var f = _fingers[i];
            f.Down = false;
            f.LastScreenPosition = f.ScreenPosition;
        }
        _touches.Clear();
        if (Source != null)
        {
            try
            {
                Source.ReadTouches(_touches);
                PointerPosition = Source.PointerPosition;
            }
            catch (Exception ex) { _runtime.ReportError("reading input", ex); }
        }
        TrackFingers();

        // Paused, only the interface hears the fingers: the scene neither picks nor drags nor sees a press.
        for (int i = 0; i < _pressed.Count; i++)
        {
            if (_runtime.Paused)
            {
                _runtime.Ui.PointerDown(_pressed[i].Index, _pressed[i].ScreenPosition);
                continue;
            }
            _fingerDown.Raise(_pressed[i], _runtime);
            if (!_pressed[i].StartedOverUi) Pick(_pressed[i]);
        }
        for (int i = 0; i < _drags.Count && !_runtime.Paused; i++)
        {
            try { _drags[i].Apply(this); }
            catch (Exception ex) { _runtime.ReportError($"{_drags[i]}", ex); }
        }
        for (int i = 0; i < _lifted.Count; i++)
        {
            var f = _lifted[i];
            if (_runtime.Paused) _runtime.Ui.PointerUp(f.Index, f.ScreenPosition);
            else _fingerUp.Raise(f, _runtime);
            // A selection never outlives its finger, paused or not.
            for (int s = 0; s < _selectables.Count; s++) _selectables[s].FingerLifted(f);
            _pool.Add(f);
        }
        _pressed.Clear();
        _lifted.Clear();
    }

    void TrackFingers()
    {
        for (int i = _fingers.Count - 1; i >= 0; i--)
        {
            var f = _fingers[i];
            if (IndexOfTouch(f.Index) >= 0) continue;
            _lifted.Add(f);
            _fingers.RemoveAt(i);
        }
        _lifted.Reverse(); // in the order they went down
        for (int i = 0; i < _touches.Count; i++)
        {
            var t = _touches[i];
            if (GetFinger(t.Index) is { } held)
            {
                held.ScreenPosition = t.Position;
                continue;
            }
            var f = _pool.Count > 0 ? _pool[^1] : new Finger();
            if (_pool.Count > 0) _pool.RemoveAt(_pool.Count - 1);
            bool overUi = false;
            if (IsOverUi != null)
            {
                try { overUi = IsOverUi(t.Position); }
                catch (Exception ex) { _runtime.ReportError("user-interface hit test", ex); }
            }
            f.Begin(t.Index, t.Position, overUi);
            _fingers.Add(f);
            _pressed.Add(f);
        }
    }

    int IndexOfTouch(int index)
    {
        for (int i = 0; i < _touches.Count; i++)
            if (_touches[i].Index == index) return i;
        return -1;
    }

    void Pick(Finger finger)
    {
        var camera = _runtime.MainCamera;
        if (camera == null) return;
        Ray ray = camera.ScreenPointToRay(finger.ScreenPosition);
        // Colliders without a selectable let the ray through: a handle inside a body is still picked.
        if (!_runtime.Physics.Raycast(ray, out var hit, camera.FarClip, SelectLayerMask, true, _canSelect)) return;
        SelectableOf(hit.Collider)!.Select(finger);
    }

    // Made with the input: a static one would be made by the process's first press off the interface, in play.
    readonly Func<Collider, bool> _canSelect = c => SelectableOf(c) != null;

    static Selectable? SelectableOf(Collider c) =>
        c.Node.GetComponentInParent<Selectable>() is { IsActiveAndEnabled: true, IsSelected: false } s ? s : null;

    /// <summary>
    /// A new scene starts with no listeners and picks on every layer again. Fingers held across the load stay
    /// held (no second down), so a press that reloads the scene does not also count as the new scene's first press.
    /// </summary>
    internal void Clear()
    {
        _fingerDown.Clear();
        _fingerUp.Clear();
        SelectLayerMask = ~0;
    }
}
