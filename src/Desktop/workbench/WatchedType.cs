using System.Collections.Concurrent;
using System.Reflection;
using Plunge.Core;

namespace Plunge.Desktop;

/// <summary>
/// The members of a component type the inspector shows: public fields and properties (tunables and their
/// side-effecting properties) editable, private state with a leading underscore read-only. Built once per
/// type and kept.
/// </summary>
sealed class WatchedType
{
    // Workbenches of games on several threads (tests) share it.
    static readonly ConcurrentDictionary<Type, WatchedType> _cache = new();

    WatchedType(Type type, WatchedMember[] members)
    {
        Type = type;
        Members = members;
    }

    public Type Type { get; }
    public WatchedMember[] Members { get; }

    public static WatchedType Of(Type type) => _cache.GetOrAdd(type, t => new WatchedType(t, Collect(t)));

    public WatchedMember? Find(string name) => Array.Find(Members, m => m.Name == name);

    static WatchedMember[] Collect(Type type)
    {
        var members = new List<WatchedMember>();
        var names = new HashSet<string>();
        // From the type itself down to the first engine base, so the most derived declaration wins.
        for (var t = type; t != null && t != typeof(Component) && t != typeof(Behaviour) && t != typeof(object); t = t.BaseType)
        {
            const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var f in t.GetFields(Declared))
            {
                bool state = !f.IsPublic && f.Name.StartsWith('_');
                if ((f.IsPublic || state) && names.Add(f.Name) && WatchedMember.Create(f, readOnly: state) is { } m) members.Add(m);
            }
            foreach (var p in t.GetProperties(Declared))
                if (p.GetMethod is { IsPublic: true } && names.Add(p.Name) && WatchedMember.Create(p, readOnly: false) is { } m) members.Add(m);
        }
        // Editable tunables first, then what can only be read.
        return members.Where(m => !m.ReadOnly).Concat(members.Where(m => m.ReadOnly)).ToArray();
    }
}
