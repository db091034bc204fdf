/*
 * Turns a method name into a cached delegate and runs it once its scaled due time has passed. Add
 * looks the name up through Find and queues an entry; Update calls the due entries in list order,
 * not by due time, then sweeps out the finished ones. Cancel only marks entries, so the list keeps
 * its indices while Update walks it. The queue belongs to one runtime, but the method cache is
 * static and is reached under a lock.
 */
using System.Reflection;

namespace Plunge.Core;

/// <summary>Calls of a behaviour's operation by name after a delay of scaled time.</summary>
public sealed class DelayedCalls
{
    struct Entry
    {
        public Behaviour Target;
        public Operation Method;
        public double Due;
        /// <summary>
        /// Also set once the call has been started, so the sweep in Update drops both kinds alike.
        /// </summary>
        public bool Cancelled;
    }

    /// <summary>An operation found by name once, called through a delegate: a call through reflection allocates.</summary>
    sealed class Operation(string name, Action<Behaviour> call)
    {
        public readonly string Name = name;
        public readonly Action<Behaviour> Call = call;
    }

    /// <summary>
    /// Keyed by the target's runtime type; a null value records a failed lookup, so reflection is
    /// not repeated for it.
    /// </summary>
    static readonly Dictionary<(Type, string), Operation?> _methods = new();
    static readonly MethodInfo _open = typeof(DelayedCalls).GetMethod(nameof(Open), BindingFlags.Static | BindingFlags.NonPublic)!;
    // Room from the start, so the first calls asked for in play allocate nothing.
    readonly List<Entry> _entries = new(16);
    readonly Runtime _runtime;

    internal DelayedCalls(Runtime runtime) { _runtime = runtime; }

    /// <summary>
    /// Includes cancelled entries until the next Update sweeps them out.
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
                // Entry is a struct, so the changed copy must be written back.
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
        // Fixed before the loop: a call queued by a running call waits for the next Update, even
        // with zero delay.
        int count = _entries.Count;
        for (int i = 0; i < count; i++)
        {
            var e = _entries[i];
            if (e.Cancelled || e.Target.IsDestroyed || e.Due > now + 1e-6) continue;
            // Marked before the call, so a method that throws is not retried, and one that queues
            // itself again gets a separate entry.
            e.Cancelled = true;
            _entries[i] = e;
            try { e.Method.Call(e.Target); }
            catch (Exception ex) { _runtime.ReportError($"delayed call {e.Method.Name} of {e.Target}", ex); }
        }
        int kept = 0;
        for (int i = 0; i < _entries.Count; i++)
            if (!_entries[i].Cancelled && !_entries[i].Target.IsDestroyed) _entries[kept++] = _entries[i];
        _entries.RemoveRange(kept, _entries.Count - kept);
    }

    internal void Clear() => _entries.Clear();

    internal static void Prepare(Type type, string name) => Find(type, name);

    static Operation? Find(Type type, string name)
    {
        lock (_methods)
        {
            if (_methods.TryGetValue((type, name), out var operation)) return operation;
            MethodInfo? m = null;
            // Walks up the base types because reflection on a derived type does not return private
            // methods of its bases; the most derived match wins.
            for (var t = type; t != null && m == null; t = t.BaseType)
                m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                    null, Type.EmptyTypes, null);
            // An operation is called for what it does; one that answers a value is not one.
            if (m != null && m.ReturnType != typeof(void)) m = null;
            operation = m == null ? null : new Operation(m.Name, (Action<Behaviour>)_open.MakeGenericMethod(m.DeclaringType!).Invoke(null, [m])!);
            return _methods[(type, name)] = operation;
        }
    }

    static Action<Behaviour> Open<T>(MethodInfo method) where T : class
    {
        var call = method.CreateDelegate<Action<T>>();
        return target => call((T)(object)target);
    }
}
