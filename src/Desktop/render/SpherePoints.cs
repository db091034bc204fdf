using System.Numerics;
using System.Runtime.InteropServices;
using Plunge.Core;
using Raylib_cs;

namespace Plunge.Desktop;

/// <summary>
/// The frame's <see cref="SphereBatch"/>es: one point sprite a sphere from a vertex buffer of positions only,
/// twelve bytes a sphere against the sixty-four of an instance transform, with the projection applied in the
/// vertex shader. Without a GPU the bound is the software rasteriser's cost per point, not these bytes
/// (docs/performance.md).
/// </summary>
sealed unsafe class SpherePoints : IDisposable
{
    const int GlPoints = 0, GlFloat = 0x1406, GlProgramPointSize = 0x8642;

    readonly delegate* unmanaged<int, int, int, void> _drawArrays;
    readonly delegate* unmanaged<int, void> _enable;
    uint _vao, _vbo;
    int _capacity;
    ShaderProgram? _program;
    int _x = -1, _y = -1, _z = -1;

    public SpherePoints()
    {
        if (!TryLoadGl(out var gl)) return;
        _drawArrays = (delegate* unmanaged<int, int, int, void>)NativeLibrary.GetExport(gl, "glDrawArrays");
        _enable = (delegate* unmanaged<int, void>)NativeLibrary.GetExport(gl, "glEnable");
    }

    static bool TryLoadGl(out IntPtr gl)
    {
        foreach (var name in new[] { "libGL.so.1", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
            if (NativeLibrary.TryLoad(name, out gl)) return true;
        gl = IntPtr.Zero;
        Log.Warning("[render] no OpenGL library to draw points from: sphere batches are not drawn");
        return false;
    }

    /// <summary>Draws one batch through <paramref name="program"/>; false when it could not be drawn.</summary>
    public bool Draw(ShaderProgram program, in SphereBatch batch, ReadOnlySpan<float> coordinates, in ViewSetup view)
    {
        if (_drawArrays == null || !Attach(program)) return false;
        int count = batch.Count;
        Reserve(coordinates.Length);
        Rlgl.EnableVertexArray(_vao);
        fixed (float* c = coordinates) Rlgl.UpdateVertexBuffer(_vbo, c, coordinates.Length * sizeof(float), 0);
        Rlgl.EnableVertexBuffer(_vbo);
        // One float each from its own block of the buffer: every x, then every y, then every z.
        Attribute(_x, 0);
        Attribute(_y, count * sizeof(float));
        Attribute(_z, 2 * count * sizeof(float));
        Rlgl.DisableVertexBuffer();
        program.Set("mvp", Matrix4x4.Multiply(view.Projection, Convert.ToMatrix(view.View)));
        // A diameter d at clip w spans d · P11 / w of the two units of clip height.
        program.Set("pointScale", batch.Diameter * view.Projection.M22 * 0.5f * view.Height);
        program.Set("cameraRight", Convert.ToVector(view.Right));
        program.Set("cameraUp", Convert.ToVector(view.Up));
        program.Set("cameraBack", Convert.ToVector(-view.Forward));
        _enable(GlProgramPointSize);
        Rlgl.EnableShader(program.Shader.Id);
        _drawArrays(GlPoints, 0, count);
        Rlgl.DisableShader();
        Rlgl.DisableVertexArray();
        return true;
    }

    void Reserve(int floats)
    {
        if (floats <= _capacity) return;
        if (_vao == 0) _vao = Rlgl.LoadVertexArray();
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        _capacity = Math.Max(floats, _capacity * 2);
        Rlgl.EnableVertexArray(_vao);
        _vbo = Rlgl.LoadVertexBuffer(null, _capacity * sizeof(float), true);
        Rlgl.DisableVertexArray();
    }

    static void Attribute(int location, int offset)
    {
        Rlgl.EnableVertexAttribute((uint)location);
        Rlgl.SetVertexAttribute((uint)location, 1, GlFloat, false, sizeof(float), offset);
    }

    /// <summary>The program's three position attributes; a stand-in program has none.</summary>
    bool Attach(ShaderProgram program)
    {
        if (program != _program)
        {
            _program = program;
            _x = Raylib.GetShaderLocationAttrib(program.Shader, "pointX");
            _y = Raylib.GetShaderLocationAttrib(program.Shader, "pointY");
            _z = Raylib.GetShaderLocationAttrib(program.Shader, "pointZ");
        }
        return _x >= 0 && _y >= 0 && _z >= 0;
    }

    public void Dispose()
    {
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        if (_vao != 0) Rlgl.UnloadVertexArray(_vao);
    }
}
