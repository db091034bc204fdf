namespace Plunge.Core;

/// <summary>
/// Listeners of a finger event. A listener whose component has been destroyed is dropped instead of called,
/// and one listener's exception is logged without keeping the others from theirs.
/// </summary>
internal sealed class FingerEvent
{
    // Room for a scene's listeners from the start, so one that starts listening in play allocates nothing.
    readonly List<Action<Finger>?> _listeners = new(64);
    readonly string _name;
    bool _raising;

    public FingerEvent(string name) { _name = name; }

    public void Add(Action<Finger>? listener)
    {
        if (listener != null) _listeners.Add(listener);
    }

    public void Remove(Action<Finger>? listener)
    {
        int i = _listeners.LastIndexOf(listener);
        if (i < 0) return;
        if (_raising) _listeners[i] = null; // compacted once the raise is over
        else _listeners.RemoveAt(i);
    }

    public void Clear() => _listeners.Clear();

    public void Raise(Finger finger, Runtime runtime)
    {
        _raising = true;
        int count = _listeners.Count; // listeners added meanwhile hear the next one
        try
        {
            for (int i = 0; i < count; i++)
            {
                var listener = _listeners[i];
                if (listener == null) continue;
                if (listener.Target is Component { IsDestroyed: true })
                {
                    _listeners[i] = null;
                    continue;
                }
                try { listener(finger); }
                catch (Exception ex) { runtime.ReportError($"{_name} listener {listener.Method.Name}", ex); }
            }
        }
        finally { _raising = false; }
        _listeners.RemoveAll(l => l == null);
    }
}
