namespace Plunge.Core;

/// <summary>
/// Weighted nodes that a follow camera frames. The centre and radius are worked out from the members as
/// they stand whenever they are read, so adding or removing a member counts at once. Members with no
/// weight, on inactive nodes or destroyed, do not count.
/// </summary>
public sealed class TargetGroup : Component
{
    readonly List<TargetGroupMember> _members = new();

    public IReadOnlyList<TargetGroupMember> Members => _members;

    /// <summary>Adds a member, or changes the weight and radius of one already there.</summary>
    public void AddMember(SceneNode node, float weight, float radius)
    {
        if (!float.IsFinite(weight) || weight < 0f || !float.IsFinite(radius) || radius < 0f)
        {
            Log.Warning($"[camera] {this}: member '{node.Name}' with weight {weight} and radius {radius} refused");
            return;
        }
        var member = new TargetGroupMember(node, weight, radius);
        int i = IndexOf(node);
        if (i >= 0) _members[i] = member;
        else _members.Add(member);
    }

    public void RemoveMember(SceneNode node)
    {
        int i = IndexOf(node);
        if (i >= 0) _members.RemoveAt(i);
    }

    int IndexOf(SceneNode node)
    {
        for (int i = 0; i < _members.Count; i++)
            if (_members[i].Node == node) return i;
        return -1;
    }

    static bool Counts(in TargetGroupMember m) => m.Weight > 0f && !m.Node.IsDestroyed && m.Node.ActiveInHierarchy;

    public bool IsEmpty
    {
        get
        {
            for (int i = 0; i < _members.Count; i++)
                if (Counts(_members[i])) return false;
            return true;
        }
    }

    /// <summary>The weighted mean of the members' positions; the group's own position when empty.</summary>
    public Vec3 Center
    {
        get
        {
            Vec3 sum = Vec3.zero;
            float weight = 0f;
            for (int i = 0; i < _members.Count; i++)
            {
                var m = _members[i];
                if (!Counts(m)) continue;
                sum += m.Node.Position * m.Weight;
                weight += m.Weight;
            }
            return weight > 0f ? sum / weight : Node.Position;
        }
    }

    /// <summary>The radius about <see cref="Center"/> of a sphere holding every member with its own radius.</summary>
    public float Radius
    {
        get
        {
            Vec3 c = Center;
            float r = 0f;
            for (int i = 0; i < _members.Count; i++)
            {
                var m = _members[i];
                if (Counts(m)) r = MathF.Max(r, Vec3.Distance(m.Node.Position, c) + m.Radius);
            }
            return r;
        }
    }
}
