using System.Numerics;
using System.Runtime.InteropServices;
using Plunge.Core;
using Raylib_cs;

namespace Plunge.Desktop;

/// <summary>
/// The frame's <see cref="SphereBatch"/>es: the points are splatted on the job workers (<see cref="PointSplat"/>),
/// the rows that hold any are uploaded as one integer texture, and a quad over each band's drawn rectangle lights
/// its pixels and writes their depth. The software GL's cost was per point, about a microsecond each
/// (docs/performance.md); now it is a fraction of a full-screen pass.
/// </summary>
sealed unsafe class SpherePoints : IDisposable
{
    const int GlTriangles = 0x0004, GlFloat = 0x1406, GlTexture2D = 0x0DE1, GlR32Ui = 0x8236, GlRedInteger = 0x8D94,
        GlUnsignedInt = 0x1405, GlMinFilter = 0x2801, GlMagFilter = 0x2800, GlNearest = 0x2600;

    readonly delegate* unmanaged<int, int, int, void> _drawArrays;
    readonly delegate* unmanaged<int, uint*, void> _genTextures;
    readonly delegate* unmanaged<int, uint, void> _bindTexture;
    readonly delegate* unmanaged<int, int, int, void> _texParameter;
    readonly delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> _texImage;
    readonly delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> _texSubImage;
    readonly PointSplat _splat = new();
    float[] _quads = [];
    readonly uint[] _textures = new uint[2];
    uint _vao, _vbo;
    int _next;
    int _textureWidth, _textureHeight, _vboBytes;
    ShaderProgram? _program;
    int _corner = -1;

    public SpherePoints()
    {
        if (!TryLoadGl(out var gl)) return;
        _drawArrays = (delegate* unmanaged<int, int, int, void>)NativeLibrary.GetExport(gl, "glDrawArrays");
        _genTextures = (delegate* unmanaged<int, uint*, void>)NativeLibrary.GetExport(gl, "glGenTextures");
        _bindTexture = (delegate* unmanaged<int, uint, void>)NativeLibrary.GetExport(gl, "glBindTexture");
        _texParameter = (delegate* unmanaged<int, int, int, void>)NativeLibrary.GetExport(gl, "glTexParameteri");
        _texImage = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)NativeLibrary.GetExport(gl, "glTexImage2D");
        _texSubImage = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)NativeLibrary.GetExport(gl, "glTexSubImage2D");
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
        var mvp = Matrix4x4.Multiply(view.Projection, Convert.ToMatrix(view.View));
        // A diameter d at clip w spans d · P11 / w of the two units of clip height.
        float pointScale = batch.Diameter * view.Projection.M22 * 0.5f * view.Height;
        _splat.Draw(coordinates, batch.Count, mvp, pointScale, view.Width, view.Height);
        int quads = Quads();
        if (quads == 0) return true;
        Upload();
        Rlgl.EnableVertexArray(_vao);
        fixed (float* q = _quads) Rlgl.UpdateVertexBuffer(_vbo, q, quads * 12 * sizeof(float), 0);
        Rlgl.EnableVertexBuffer(_vbo);
        Rlgl.EnableVertexAttribute((uint)_corner);
        Rlgl.SetVertexAttribute((uint)_corner, 2, GlFloat, false, 2 * sizeof(float), 0);
        Rlgl.DisableVertexBuffer();
        program.Set("viewSize", new Vector2(view.Width, view.Height));
        program.Set("cameraRight", Convert.ToVector(view.Right));
        program.Set("cameraUp", Convert.ToVector(view.Up));
        program.Set("cameraBack", Convert.ToVector(-view.Forward));
        // Every fragment drawn is opaque and the rest discarded: blending would only cost. The quads face the
        // screen, whichever faces the 3D pass culls.
        Rlgl.DisableColorBlend();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableShader(program.Shader.Id);
        _drawArrays(GlTriangles, 0, quads * 6);
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableColorBlend();
        Rlgl.DisableVertexArray();
        _bindTexture(GlTexture2D, 0);
        return true;
    }

    /// <summary>Two triangles over each band's drawn rectangle, in pixels; how many quads.</summary>
    int Quads()
    {
        var bands = _splat.Bands;
        if (_quads.Length < bands.Length * 12) _quads = new float[bands.Length * 12];
        int n = 0;
        foreach (ref readonly var b in bands)
        {
            if (b.IsEmpty) continue;
            ReadOnlySpan<float> corners = [b.X0, b.Y0, b.X1, b.Y0, b.X1, b.Y1, b.X0, b.Y0, b.X1, b.Y1, b.X0, b.Y1];
            corners.CopyTo(_quads.AsSpan(n * 12));
            n++;
        }
        if (n > 0) Reserve();
        return n;
    }

    /// <summary>The rows holding points, whole rows in one call, into texture unit 0.</summary>
    void Upload()
    {
        int w = _splat.Width, h = _splat.Height;
        Rlgl.ActiveTextureSlot(0);
        if (w != _textureWidth || h != _textureHeight)
        {
            for (int i = 0; i < _textures.Length; i++)
            {
                if (_textures[i] != 0) Rlgl.UnloadTexture(_textures[i]);
                uint id;
                _genTextures(1, &id);
                _textures[i] = id;
                _bindTexture(GlTexture2D, id);
                // An integer texture is complete only with nearest filtering.
                _texParameter(GlTexture2D, GlMinFilter, GlNearest);
                _texParameter(GlTexture2D, GlMagFilter, GlNearest);
                _texImage(GlTexture2D, 0, GlR32Ui, w, h, 0, GlRedInteger, GlUnsignedInt, null);
            }
            (_textureWidth, _textureHeight) = (w, h);
        }
        // Another texture than the last frame's, which the GL may still be drawing from: writing that one waits.
        _next = (_next + 1) % _textures.Length;
        _bindTexture(GlTexture2D, _textures[_next]);
        int first = _splat.FirstRow, rows = _splat.EndRow - first;
        _texSubImage(GlTexture2D, 0, 0, first, w, rows, GlRedInteger, GlUnsignedInt, _splat.Start + first * w);
    }

    void Reserve()
    {
        if (_vao == 0) _vao = Rlgl.LoadVertexArray();
        if (_vbo != 0 && _quads.Length * sizeof(float) <= _vboBytes) return;
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        Rlgl.EnableVertexArray(_vao);
        _vboBytes = _quads.Length * sizeof(float);
        _vbo = Rlgl.LoadVertexBuffer(null, _vboBytes, true);
        Rlgl.DisableVertexArray();
    }

    /// <summary>The program's corner attribute; a stand-in program has none.</summary>
    bool Attach(ShaderProgram program)
    {
        if (program != _program)
        {
            _program = program;
            _corner = Raylib.GetShaderLocationAttrib(program.Shader, "corner");
        }
        return _corner >= 0;
    }

    public void Dispose()
    {
        _splat.Dispose();
        foreach (uint t in _textures)
            if (t != 0) Rlgl.UnloadTexture(t);
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        if (_vao != 0) Rlgl.UnloadVertexArray(_vao);
    }
}
