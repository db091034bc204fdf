/*
 * Keeps a list of pending calls, each with a target, a method found by name and a due time on the
 * scaled clock. Add looks the method up and queues it; Update runs what is due. Cancelling or
 * running only marks an entry, so positions hold while Update walks the list, and the sweep at its
 * end removes it.
 */
using System.Reflection;

namespace Plunge.Core;

/// <summary>Calls of a behaviour's operation by name after a delay of scaled time.</summary>
public sealed class DelayedCalls
{
    struct Entry
    {
        public Behaviour Target;
        public MethodInfo Method;
        public double Due;
        public bool Cancelled;
    }

    static readonly Dictionary<(Type, string), MethodInfo?> _methods = new();
    readonly List<Entry> _entries = new();
    readonly Runtime _runtime;

    internal DelayedCalls(Runtime runtime) { _runtime = runtime; }

    /// <summary>
    /// Cancelled entries count until Update sweeps them out.
    /// </summary>
    public int Count => _entries.Count;

    internal void Add(Behaviour target, string methodName, float delay)
    {
        var method = Find(target.GetType(), methodName);
        if (method == null)
        {
            Log.Error($"Invoke: {target.GetType().Name} has no parameterless operation '{methodName}'");
            return;
        }
        _entries.Add(new Entry { Target = target, Method = method, Due = _runtime.Time.TimeSinceStart + MathF.Max(0f, delay) });
    }

    internal void Cancel(Behaviour target, string? methodName)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Target == target && (methodName == null || e.Method.Name == methodName))
            {
                e.Cancelled = true;
                _entries[i] = e;
            }
        }
    }

    internal bool IsPending(Behaviour target, string methodName)
    {
        foreach (var e in _entries)
            if (e.Target == target && !e.Cancelled && e.Method.Name == methodName) return true;
        return false;
    }

    internal void Update()
    {
        double now = _runtime.Time.TimeSinceStart;
        // Calls added by the methods run here wait for the next Update, so one that queues itself
        // with no delay cannot loop for ever.
        int count = _entries.Count;
        for (int i = 0; i < count; i++)
        {
            var e = _entries[i];
            if (e.Cancelled || e.Target.IsDestroyed || e.Due > now + 1e-6) continue;
            // Marked before the call, so IsPending no longer sees this entry inside the method,
            // and a method that throws is not run again.
            e.Cancelled = true;
            _entries[i] = e;
            try { e.Method.Invoke(e.Target, null); }
            catch (TargetInvocationException ex) { _runtime.ReportError($"delayed call {e.Method.Name} of {e.Target}", ex.InnerException ?? ex); }
        }
        int kept = 0;
        for (int i = 0; i < _entries.Count; i++)
            if (!_entries[i].Cancelled && !_entries[i].Target.IsDestroyed) _entries[kept++] = _entries[i];
        _entries.RemoveRange(kept, _entries.Count - kept);
    }

    internal void Clear() => _entries.Clear();

    static MethodInfo? Find(Type type, string name)
    {
        lock (_methods)
        {
            if (_methods.TryGetValue((type, name), out var m)) return m;
            // Walks up one class at a time because GetMethod does not return a base class's
            // private methods; the most derived match wins.
            for (var t = type; t != null && m == null; t = t.BaseType)
                m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                    null, Type.EmptyTypes, null);
            // A miss is stored as null too, so the search is not repeated.
            return _methods[(type, name)] = m;
        }
    }
}
