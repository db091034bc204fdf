namespace Plunge.Core;

/// <summary>
/// Listeners called in the order they were added. A listener that throws is logged and the others still run;
/// listeners added or removed while it fires take effect from the next time.
/// </summary>
public sealed class UiEvent
{
    Action[] _listeners = Array.Empty<Action>();

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action[_listeners.Length + 1];
        _listeners.CopyTo(next, 0);
        next[^1] = listener;
        _listeners = next;
    }

    public void RemoveListener(Action listener)
    {
        int i = Array.IndexOf(_listeners, listener);
        if (i < 0) return;
        var next = new Action[_listeners.Length - 1];
        Array.Copy(_listeners, 0, next, 0, i);
        Array.Copy(_listeners, i + 1, next, i, next.Length - i);
        _listeners = next;
    }

    public void RemoveAllListeners() => _listeners = Array.Empty<Action>();

    public void Invoke()
    {
        var listeners = _listeners;
        foreach (var listener in listeners)
        {
            try { listener(); }
            catch (Exception ex)
            {
                if (Runtime.Current is { } r) r.ReportError($"click listener {listener.Method.Name}", ex);
                else Log.Error($"click listener {listener.Method.Name}: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }

    internal UiEvent CopyListeners() => new() { _listeners = _listeners };
}
