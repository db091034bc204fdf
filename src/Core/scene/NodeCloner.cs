/*
 * Copies a node tree in two passes. The first walks the source depth first, building nodes and
 * shallow component copies and recording each source object with its copy in a map. The second
 * rewrites the copied components' reference fields through that map, and must wait for the whole
 * walk because a component may refer to a node copied after it. Only then does the tree join a
 * parent or a runtime.
 */
using System.Collections;
using System.Reflection;

namespace Plunge.Core;

/// <summary>
/// Deep-copies a node tree. Component fields are copied shallowly, then every reference to a node or
/// component inside the original tree is pointed at its copy; arrays and lists are copied so that clones
/// never share per-instance state.
/// </summary>
static class NodeCloner
{
    static readonly Dictionary<Type, FieldInfo[]> _fields = new();
    /// <summary>
    /// Left out of remapping, since AddComponent sets a copy's owner.
    /// </summary>
    static readonly FieldInfo _nodeField = typeof(Component).GetField("<Node>k__BackingField",
        BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static SceneNode Clone(SceneNode source, SceneNode? parent)
    {
        var copy = CloneLoose(source);
        // The local transform is kept: a source at local (1, 0, 0) lands at world (6, 0, 0) under
        // an unrotated, unscaled root at (5, 0, 0).
        if (parent != null) copy.SetParent(parent, worldPositionStays: false);
        else if ((source.Runtime ?? Runtime.Current) is { } runtime) runtime.AddRoot(copy);
        return copy;
    }

    /// <summary>A copy that belongs to no scene: nothing of it is registered or awake until it is added to one.</summary>
    public static SceneNode CloneLoose(SceneNode source)
    {
        // Keys match by identity, so an Equals override cannot merge two components.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = new List<Component>();
        SceneNode copy = CopyTree(source, map, copies);
        foreach (var c in copies) Remap(c, map);
        return copy;
    }

    static SceneNode CopyTree(SceneNode source, Dictionary<object, object> map, List<Component> copies)
    {
        var node = new SceneNode(source.Name) { Tag = source.Tag, Layer = source.Layer };
        node.SetActiveSelfSilently(source.ActiveSelf);
        node.SetLocalTransform(source.LocalPosition, source.LocalRotation, source.LocalScale);
        map[source] = node;
        foreach (var c in source.Components)
        {
            if (c.IsDestroyed) continue;
            var cc = c.CloneShallow();
            // AddComponent throws on a component that already has a node, and the source's may
            // have come along with the shallow copy.
            cc.Node = null!;
            cc.IsDestroyed = false;
            map[c] = cc;
            copies.Add(cc);
        }
        foreach (var child in source.Children)
            if (!child.IsDestroyed) node.AppendChildSilently(CopyTree(child, map, copies));
        // Components are attached after the children exist so a copy never sees a half-built subtree.
        foreach (var c in source.Components)
            if (map.TryGetValue(c, out var cc)) node.AddComponent((Component)cc);
        return node;
    }

    static void Remap(Component copy, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(copy.GetType()))
        {
            object? value = f.GetValue(copy);
            if (value == null) continue;
            object? mapped = RemapValue(value, map);
            if (!ReferenceEquals(mapped, value)) f.SetValue(copy, mapped);
        }
    }

    /// <summary>
    /// Copies one level deep: a list [a, x] with only a inside the tree becomes [a's copy, x], and
    /// a list nested in a list stays shared. Other objects, such as dictionaries, are returned as
    /// they are.
    /// </summary>
    static object? RemapValue(object value, Dictionary<object, object> map)
    {
        if (value is SceneNode or Component) return map.TryGetValue(value, out var m) ? m : value;
        if (value is Array array)
        {
            var copy = (Array)array.Clone();
            if (!array.GetType().GetElementType()!.IsValueType)
                for (int i = 0; i < copy.Length; i++)
                    if (copy.GetValue(i) is { } e && map.TryGetValue(e, out var me)) copy.SetValue(me, i);
            return copy;
        }
        if (value is IList list && value.GetType().IsGenericType &&
            value.GetType().GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
            foreach (var e in list) copy.Add(e != null && map.TryGetValue(e, out var me) ? me : e);
            return copy;
        }
        return value;
    }

    /// <summary>
    /// Walks the base types one by one because reflection does not return a base class's private
    /// fields from the derived type. Struct and delegate fields are skipped, so references held in
    /// them are not remapped.
    /// </summary>
    static FieldInfo[] FieldsOf(Type type)
    {
        lock (_fields)
        {
            if (_fields.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            for (var t = type; t != null && t != typeof(object); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic |
                                              BindingFlags.DeclaredOnly))
                    if (f != _nodeField && !f.FieldType.IsValueType && !typeof(Delegate).IsAssignableFrom(f.FieldType))
                        list.Add(f);
            return _fields[type] = list.ToArray();
        }
    }
}
