namespace Plunge.Core;

/// <summary>Keyframed transforms of a node and its descendants over <see cref="Length"/> seconds.</summary>
public sealed class AnimationClip
{
    readonly List<TransformCurve> _curves = new();

    public AnimationClip(string name, float length, bool loop = false)
    {
        if (!(length > 0f) || float.IsInfinity(length))
            throw new ArgumentOutOfRangeException(nameof(length), length, $"clip '{name}' needs a finite length > 0");
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }
    public float Length { get; }

    /// <summary>Wraps around at its end; otherwise holds its last pose.</summary>
    public bool Loop { get; }

    public IReadOnlyList<TransformCurve> Curves => _curves;

    /// <summary>The curve of the node at <paramref name="path"/>, made on first use.</summary>
    public TransformCurve Curve(string path = "")
    {
        foreach (var c in _curves)
            if (c.Path == path) return c;
        var curve = new TransformCurve(path);
        _curves.Add(curve);
        return curve;
    }

    /// <summary>Clip time for a time in the clip's state: wrapped when looping, clamped otherwise.</summary>
    internal float Wrap(double time) =>
        Loop ? Mathx.Repeat((float)(time % Length), Length) : Mathx.Clamp((float)time, 0f, Length);
}
