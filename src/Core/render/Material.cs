namespace Plunge.Core;

/// <summary>
/// A shader by name and its named properties. The renderer hands every property to the shader uniform of the
/// same name. Copies are independent, so a component can change its copy without touching the source.
/// </summary>
public sealed class Material
{
    public const string LitShader = "lit";
    public const string UnlitShader = "unlit";
    public const string UiShader = "ui";
    public const string VolumeShader = "volume";
    /// <summary>Moving water: waves, ripples, glints and a light rim.</summary>
    public const string WaterShader = "water";
    /// <summary>A lit floor under water with drifting caustics.</summary>
    public const string CausticsShader = "caustics";
    /// <summary>A backdrop fading from its colour at _Horizon to _TopColor _Height above it.</summary>
    public const string SkyShader = "sky";

    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";
    /// <summary>Integer property that selects the depth test (a <see cref="CompareFunction"/> value).</summary>
    public const string ZTestProperty = "_ZTest";

    readonly Dictionary<string, float> _floats;
    readonly Dictionary<string, int> _ints;
    readonly Dictionary<string, Color> _colors;
    readonly Dictionary<string, Texture?> _textures;

    public Material(string shader = LitShader)
    {
        Shader = string.IsNullOrWhiteSpace(shader) ? LitShader : shader;
        Name = Shader;
        _floats = new Dictionary<string, float>(StringComparer.Ordinal);
        _ints = new Dictionary<string, int>(StringComparer.Ordinal);
        _colors = new Dictionary<string, Color>(StringComparer.Ordinal) { [ColorProperty] = Color.white };
        _textures = new Dictionary<string, Texture?>(StringComparer.Ordinal);
    }

    public Material(string shader, Color color) : this(shader) { Color = color; }

    /// <summary>A copy of <paramref name="source"/>: same shader, flags and property values.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Shader = source.Shader;
        Name = source.Name;
        Transparent = source.Transparent;
        _floats = new Dictionary<string, float>(source._floats, StringComparer.Ordinal);
        _ints = new Dictionary<string, int>(source._ints, StringComparer.Ordinal);
        _colors = new Dictionary<string, Color>(source._colors, StringComparer.Ordinal);
        _textures = new Dictionary<string, Texture?>(source._textures, StringComparer.Ordinal);
    }

    public string Name { get; set; }

    /// <summary>The shader's name; the renderer loads it from its shader folder (e.g. "lit", "volume").</summary>
    public string Shader { get; }

    /// <summary>Drawn after the opaque scene, blended, without writing depth (water, fading panels).</summary>
    public bool Transparent { get; set; }

    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public Texture? MainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    /// <summary>The depth test: the <see cref="ZTestProperty"/> integer when set, LessEqual otherwise.</summary>
    public CompareFunction DepthTest
    {
        get => _ints.TryGetValue(ZTestProperty, out int v) && Enum.IsDefined((CompareFunction)v)
            ? (CompareFunction)v : CompareFunction.LessEqual;
        set => SetInt(ZTestProperty, (int)value);
    }

    /// <summary>Blended: marked transparent, or a colour alpha below one.</summary>
    public bool IsBlended => Transparent || Color.a < 0.999f;

    public void SetFloat(string name, float value) { if (Valid(name)) _floats[name] = value; }
    public void SetInt(string name, int value) { if (Valid(name)) _ints[name] = value; }
    public void SetColor(string name, Color value) { if (Valid(name)) _colors[name] = value; }
    public void SetTexture(string name, Texture? value) { if (Valid(name)) _textures[name] = value; }

    /// <summary>The property's value; 0 (white for colours, none for textures) when it was never set.</summary>
    public float GetFloat(string name) => name != null && _floats.TryGetValue(name, out float v) ? v : 0f;
    public int GetInt(string name) => name != null && _ints.TryGetValue(name, out int v) ? v : 0;
    public Color GetColor(string name) => name != null && _colors.TryGetValue(name, out Color v) ? v : Color.white;
    public Texture? GetTexture(string name) => name != null && _textures.TryGetValue(name, out var v) ? v : null;

    public bool HasProperty(string name) => name != null &&
        (_floats.ContainsKey(name) || _ints.ContainsKey(name) || _colors.ContainsKey(name) || _textures.ContainsKey(name));

    /// <summary>Every float, int and colour set, by name: the renderer sets the shader's uniform of each name.</summary>
    public MaterialValues<float> Floats => new(_floats);
    public MaterialValues<int> Ints => new(_ints);
    public MaterialValues<Color> Colors => new(_colors);
    internal Dictionary<string, Texture?> Textures => _textures;

    bool Valid(string name)
    {
        if (!string.IsNullOrEmpty(name)) return true;
        Log.Warning($"material '{Name}': a property needs a name; ignored");
        return false;
    }

    public override string ToString() => $"Material '{Name}' ({Shader})";
}
