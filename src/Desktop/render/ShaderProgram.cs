/*
 * Wraps one GPU shader together with a raylib material that draws with it, so uniforms can be set
 * by name and textures bound through the material's maps. ShaderLibrary creates and disposes these
 * programs; the Set overloads resolve names through Location and skip uniforms the shader lacks.
 */
using System.Numerics;
using Raylib_cs;

namespace Plunge.Desktop;

/// <summary>A compiled shader, its uniform locations by name, and a raylib material that draws with it.</summary>
sealed unsafe class ShaderProgram : IDisposable
{
    readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);
    Raylib_cs.Material _material;
    bool _disposed;

    /// <summary>
    /// With owned false the shader stays loaded on disposal, as for raylib's default shader, which
    /// ShaderLibrary's fallback wraps.
    /// </summary>
    public ShaderProgram(string name, Shader shader, bool owned)
    {
        Name = name;
        Shader = shader;
        Owned = owned;
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = shader;
    }

    public string Name { get; }
    public Shader Shader { get; }
    public bool Owned { get; }

    /// <summary>The frame whose lighting values this program holds.</summary>
    public int FrameStamp = -1;

    /// <summary>
    /// Returned by reference so that callers edit the stored struct. It throws once disposed,
    /// because Maps then points to freed memory.
    /// </summary>
    public ref Raylib_cs.Material Material
    {
        get
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return ref _material;
        }
    }

    public int Location(string name)
    {
        // A missing uniform's -1 is cached too, so raylib is asked once per name.
        if (!_locations.TryGetValue(name, out int loc)) _locations[name] = loc = Raylib.GetShaderLocation(Shader, name);
        return loc;
    }

    public void Set(string name, float v)
    {
        int loc = Location(name);
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// The argument's C# type picks the upload: Set(name, 1) sends an int, which OpenGL rejects for
    /// a float uniform, so write 1f there.
    /// </summary>
    public void Set(string name, int v)
    {
        int loc = Location(name);
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Int);
    }

    public void Set(string name, Vector2 v)
    {
        int loc = Location(name);
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec2);
    }

    public void Set(string name, Vector3 v)
    {
        int loc = Location(name);
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);
    }

    public void Set(string name, Vector4 v)
    {
        int loc = Location(name);
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec4);
    }

    public void Set(string name, ReadOnlySpan<Vector4> values)
    {
        int loc = Location(name);
        if (loc < 0 || values.IsEmpty) return;
        fixed (Vector4* v = values) Raylib.SetShaderValueV(Shader, loc, v, ShaderUniformDataType.Vec4, values.Length);
    }

    public void Set(string name, Matrix4x4 v)
    {
        int loc = Location(name);
        if (loc >= 0) Raylib.SetShaderValueMatrix(Shader, loc, v);
    }

    /// <summary>Every property of the material goes to the uniform of the same name, when the shader has one.</summary>
    public void Apply(Core.Material m)
    {
        foreach (var (name, v) in m.Floats) Set(name, v);
        foreach (var (name, v) in m.Ints) Set(name, v);
        foreach (var (name, v) in m.Colors) Set(name, Convert.ToVector4(v));
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (Owned) Raylib.UnloadShader(Shader);
        // Only the maps array is freed: UnloadMaterial would also unload the shader and textures
        // bound in the maps, such as ShadowMap's depth texture.
        Raylib.MemFree(_material.Maps);
    }
}
