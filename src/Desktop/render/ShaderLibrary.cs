using Plunge.Core;
using Raylib_cs;

namespace Plunge.Desktop;

/// <summary>
/// Shaders by a material's shader name, read from the shader folder: NAME.fs with NAME.vs, or else mesh.vs (meshes,
/// instanced meshes) or post.vs (full-screen passes). A missing or broken shader is logged once and the
/// lit shader (or a plain copy) stands in.
/// </summary>
sealed unsafe class ShaderLibrary : IDisposable
{
    readonly string _dir;
    readonly Dictionary<(string, ShaderKind, ShaderFeatures), ShaderProgram> _programs = new();

    public ShaderLibrary(string dir) { _dir = dir; }

    public ShaderProgram Get(string name, ShaderKind kind, ShaderFeatures features = ShaderFeatures.None)
    {
        if (_programs.TryGetValue((name, kind, features), out var p)) return p;
        p = Load(name, kind, features) ?? Fallback(name, kind, features);
        _programs[(name, kind, features)] = p;
        return p;
    }

    ShaderProgram Fallback(string name, ShaderKind kind, ShaderFeatures features)
    {
        if (kind != ShaderKind.Post && name != Core.Material.LitShader) return Get(Core.Material.LitShader, kind, features);
        var shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        return new ShaderProgram(name, shader, owned: false);
    }

    ShaderProgram? Load(string name, ShaderKind kind, ShaderFeatures features)
    {
        string fsPath = Path.Combine(_dir, name + ".fs");
        // A shader may bring its own vertex stage (NAME.vs); otherwise the shared one of its kind.
        string vsPath = Path.Combine(_dir, name + ".vs");
        if (!File.Exists(vsPath)) vsPath = Path.Combine(_dir, kind == ShaderKind.Post ? "post.vs" : "mesh.vs");
        if (!File.Exists(fsPath) || !File.Exists(vsPath) || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
        {
            Log.Warning($"[render] no shader '{name}' in {_dir}; drawn with a stand-in");
            return null;
        }
        string head = "#version 330\n" + (kind is ShaderKind.Instanced or ShaderKind.Batched ? "#define INSTANCED\n" : "")
            + (kind == ShaderKind.Batched ? "#define INSTANCE_COLOR\n" : "")
            + ((features & ShaderFeatures.ShadowMap) != 0 ? "#define SHADOW_MAP\n" : "")
            + ((features & ShaderFeatures.Plain) != 0 ? "#define PLAIN\n" : "");
        var shader = Raylib.LoadShaderFromMemory(head + Expand(File.ReadAllText(vsPath)), head + Expand(File.ReadAllText(fsPath)));
        if (shader.Id == Rlgl.GetShaderIdDefault() || shader.Id == 0)
        {
            Log.Warning($"[render] shader '{name}' ({kind}) did not compile; drawn with a stand-in");
            return null;
        }
        unsafe
        {
            if (kind is ShaderKind.Instanced or ShaderKind.Batched)
                shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        }
        return new ShaderProgram(name, shader, owned: true);
    }

    /// <summary>Replaces each <c>#include "FILE"</c> line with that file of the shader folder (shared pieces, one level deep).</summary>
    string Expand(string source)
    {
        if (!source.Contains("#include", StringComparison.Ordinal)) return source;
        var lines = source.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (!line.StartsWith("#include \"", StringComparison.Ordinal) || !line.EndsWith('"')) continue;
            string file = line["#include \"".Length..^1];
            string path = Path.Combine(_dir, file);
            if (file.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && File.Exists(path)) lines[i] = File.ReadAllText(path);
            else Log.Warning($"[render] shader include '{file}' is not in {_dir}");
        }
        return string.Join('\n', lines);
    }

    public void Dispose()
    {
        foreach (var p in _programs.Values) p.Dispose();
        _programs.Clear();
    }
}
