using System.Linq.Expressions;
using System.Reflection;
using Plunge.Core;

namespace Plunge.Desktop;

/// <summary>
/// One field or property of a component type, read and written through delegates compiled once, so showing
/// it every frame boxes nothing. Private state (a leading underscore) is shown read-only. A number is kept
/// within its tunable's <see cref="RangeAttribute"/>, else within ±<see cref="Limit"/> (a float or vector).
/// </summary>
sealed class WatchedMember
{
    readonly Delegate _get;
    readonly Delegate? _set;
    readonly long[]? _enumValues;

    /// <summary>How far an unranged float or vector may go: beyond it a scene's numbers have stopped meaning anything.</summary>
    public const float Limit = 1e6f;

    WatchedMember(string name, MemberKind kind, Type type, Delegate get, Delegate? set, RangeAttribute? range)
    {
        Name = name;
        Kind = kind;
        _get = get;
        _set = set;
        (Min, Max) = range != null ? (range.Min, range.Max)
            : kind == MemberKind.Int ? (int.MinValue, int.MaxValue) : (-Limit, Limit);
        if (kind == MemberKind.Enum)
        {
            EnumNames = Enum.GetNames(type);
            _enumValues = Enum.GetValuesAsUnderlyingType(type).Cast<object>().Select(System.Convert.ToInt64).ToArray();
        }
    }

    public string Name { get; }
    public MemberKind Kind { get; }
    public bool ReadOnly => _set == null;

    /// <summary>The least and greatest value an edit may give a number (each component of a vector).</summary>
    public float Min { get; }
    public float Max { get; }

    /// <summary>The range as whole numbers, for an int's widget (float's int.MaxValue does not cast back).</summary>
    public (int Min, int Max) IntRange => ((int)Math.Max(Min, int.MinValue), (int)Math.Min((double)Max, int.MaxValue));

    /// <summary>The names of an enum's values, in declaration order.</summary>
    public string[]? EnumNames { get; }

    public T Get<T>(object target) => ((Func<object, T>)_get)(target);

    /// <summary>
    /// Writes the value; a read-only member, a number that is not finite or not in range, and a write that
    /// throws are refused with a log line.
    /// </summary>
    public bool Set<T>(object target, T value)
    {
        if (_set == null)
        {
            Log.Warning($"[inspector] {target}: {Name} is read-only");
            return false;
        }
        if (!Finite(value))
        {
            Log.Warning($"[inspector] {target}: {Name} {value} refused (not a finite number)");
            return false;
        }
        if (!InRange(value))
        {
            Log.Warning($"[inspector] {target}: {Name} {value} refused (not in {Min} to {Max})");
            return false;
        }
        try { ((Action<object, T>)_set)(target, value); }
        catch (Exception ex)
        {
            Log.Warning($"[inspector] {target}: {Name} {value} refused ({ex.GetType().Name}: {ex.Message})");
            return false;
        }
        return true;
    }

    bool InRange<T>(T value) => value switch
    {
        float f => In(f),
        int n => n >= Min && n <= Max,
        Vec2 v => In(v.x) && In(v.y),
        Vec3 v => In(v.x) && In(v.y) && In(v.z),
        _ => true,
    };

    bool In(float f) => f >= Min && f <= Max;

    static bool Finite<T>(T value) => value switch
    {
        float f => float.IsFinite(f),
        Vec2 v => float.IsFinite(v.x) && float.IsFinite(v.y),
        Vec3 v => float.IsFinite(v.x) && float.IsFinite(v.y) && float.IsFinite(v.z),
        Core.Color c => float.IsFinite(c.r) && float.IsFinite(c.g) && float.IsFinite(c.b) && float.IsFinite(c.a),
        _ => true,
    };

    /// <summary>The position of the current value among <see cref="EnumNames"/>, or −1 for a value without a name.</summary>
    public int GetEnumIndex(object target) => Array.IndexOf(_enumValues!, Get<long>(target));

    public bool SetEnumIndex(object target, int index)
    {
        if ((uint)index < (uint)_enumValues!.Length) return Set(target, _enumValues[index]);
        Log.Warning($"[inspector] {target}: {Name} has no value number {index}");
        return false;
    }

    /// <summary>A member the inspector can show, or null for one of a type it does not know.</summary>
    public static WatchedMember? Create(MemberInfo member, bool readOnly)
    {
        Type type;
        bool writable;
        switch (member)
        {
            case FieldInfo f:
                type = f.FieldType;
                writable = !f.IsInitOnly && !f.IsLiteral;
                break;
            case PropertyInfo p:
                if (p.GetIndexParameters().Length > 0 || p.GetMethod is not { IsPublic: true }) return null;
                type = p.PropertyType;
                writable = p.SetMethod is { IsPublic: true };
                break;
            default:
                return null;
        }
        MemberKind? kind = KindOf(type);
        if (kind == null) return null;
        // Enums are handled as their numbers, so the widget needs no boxing.
        Type valueType = kind == MemberKind.Enum ? typeof(long) : kind == MemberKind.Reference ? typeof(object) : type;
        if (kind == MemberKind.Reference) writable = false;

        var target = Expression.Parameter(typeof(object), "target");
        Expression access = member is FieldInfo fi
            ? Expression.Field(Expression.Convert(target, member.DeclaringType!), fi)
            : Expression.Property(Expression.Convert(target, member.DeclaringType!), (PropertyInfo)member);
        var get = Expression.Lambda(typeof(Func<,>).MakeGenericType(typeof(object), valueType),
            Expression.Convert(access, valueType), target).Compile();
        Delegate? set = null;
        if (writable && !readOnly)
        {
            var value = Expression.Parameter(valueType, "value");
            set = Expression.Lambda(typeof(Action<,>).MakeGenericType(typeof(object), valueType),
                Expression.Assign(access, Expression.Convert(value, type)), target, value).Compile();
        }
        return new WatchedMember(member.Name, kind.Value, type, get, set, member.GetCustomAttribute<RangeAttribute>());
    }

    static MemberKind? KindOf(Type t)
    {
        if (t == typeof(float)) return MemberKind.Float;
        if (t == typeof(int)) return MemberKind.Int;
        if (t == typeof(bool)) return MemberKind.Bool;
        if (t.IsEnum) return MemberKind.Enum;
        if (t == typeof(Core.Color)) return MemberKind.Color;
        if (t == typeof(Vec2)) return MemberKind.Vec2;
        if (t == typeof(Vec3)) return MemberKind.Vec3;
        if (t == typeof(string)) return MemberKind.String;
        if (typeof(Component).IsAssignableFrom(t) || t == typeof(SceneNode)) return MemberKind.Reference;
        return null;
    }
}
