using System.Numerics;
using System.Runtime.InteropServices;
using Plunge.Core;
using Raylib_cs;

namespace Plunge.Desktop;

/// <summary>
/// Instanced lit spheres drawn as one point sprite each, from a vertex buffer holding the instances' transforms
/// (the frame's impostors one after another, so no draw waits on a buffer another still reads); the shader gets
/// each sphere's centre and radius only. Mesa's software GL spends about a microsecond on every instance of an
/// instanced draw and on every vertex's outputs; a point with four values costs a fraction of that.
/// </summary>
sealed unsafe class SphereImpostors : IDisposable
{
    const int GlPoints = 0, GlFloat = 0x1406, GlProgramPointSize = 0x8642, GlPointSizeRange = 0x0B12;
    const int Stride = 64;

    /// <summary>
    /// How much larger than its centre's estimate an outline may come out on screen (towards the edges of the
    /// view, and from the bounding square) before a point can no longer hold it.
    /// </summary>
    const float OutlineMargin = 1.5f;

    /// <summary>How far apart, as a share of the squared scale, the axes' squared lengths and dot products may be in an even scale.</summary>
    const float EvenScaleTolerance = 1e-3f;

    readonly delegate* unmanaged<int, int, int, void> _drawArrays;
    readonly delegate* unmanaged<int, void> _enable;
    readonly float _maxPointSize;
    uint _vao, _vbo;
    int _capacity, _used, _rowLocation = -1;
    ShaderProgram? _program;

    public SphereImpostors()
    {
        if (!TryLoadGl(out var gl)) return;
        _drawArrays = (delegate* unmanaged<int, int, int, void>)NativeLibrary.GetExport(gl, "glDrawArrays");
        _enable = (delegate* unmanaged<int, void>)NativeLibrary.GetExport(gl, "glEnable");
        var getFloats = (delegate* unmanaged<int, float*, void>)NativeLibrary.GetExport(gl, "glGetFloatv");
        float* range = stackalloc float[2];
        getFloats(GlPointSizeRange, range);
        _maxPointSize = range[1];
    }

    static bool TryLoadGl(out IntPtr gl)
    {
        foreach (var name in new[] { "libGL.so.1", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
            if (NativeLibrary.TryLoad(name, out gl)) return true;
        gl = IntPtr.Zero;
        Log.Warning("[render] no OpenGL library to draw points from: instanced spheres are drawn as meshes");
        return false;
    }

    /// <summary>Before the frame's first impostor: room in the buffer for <paramref name="instances"/> transforms.</summary>
    public void BeginFrame(int instances)
    {
        _used = 0;
        if (_drawArrays == null || instances <= _capacity) return;
        if (_vao == 0) _vao = Rlgl.LoadVertexArray();
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        _capacity = Math.Max(instances, _capacity * 2);
        Rlgl.EnableVertexArray(_vao);
        _vbo = Rlgl.LoadVertexBuffer(null, _capacity * Stride, true);
        Bind();
        Rlgl.DisableVertexArray();
    }

    /// <summary>
    /// Whether every instance is a sphere (its transform scales evenly in every direction) small enough on screen
    /// for a point, or lies wholly behind the eye. Stretched ones, larger ones and ones the eye is inside are
    /// drawn as meshes.
    /// </summary>
    internal static bool FitPoints(ReadOnlySpan<Mat4> instances, Vec3 eye, Vec3 forward, float fieldOfView, int screenHeight, float maxPointSize)
    {
        // A sphere of radius r at depth z spans about r * h / (z * tan(fov / 2)) pixels across.
        float k = OutlineMargin * screenHeight / (MathF.Tan(fieldOfView * 0.5f * Mathx.Deg2Rad) * maxPointSize);
        float k2 = k * k;
        for (int i = 0; i < instances.Length; i++)
        {
            ref readonly Mat4 m = ref instances[i];
            float c0 = m.m00 * m.m00 + m.m10 * m.m10 + m.m20 * m.m20;
            float c1 = m.m01 * m.m01 + m.m11 * m.m11 + m.m21 * m.m21;
            float c2 = m.m02 * m.m02 + m.m12 * m.m12 + m.m22 * m.m22;
            float d01 = m.m00 * m.m01 + m.m10 * m.m11 + m.m20 * m.m21;
            float d02 = m.m00 * m.m02 + m.m10 * m.m12 + m.m20 * m.m22;
            float d12 = m.m01 * m.m02 + m.m11 * m.m12 + m.m21 * m.m22;
            float tolerance = EvenScaleTolerance * c0;
            if (MathF.Abs(c1 - c0) > tolerance || MathF.Abs(c2 - c0) > tolerance || MathF.Abs(d01) > tolerance
                || MathF.Abs(d02) > tolerance || MathF.Abs(d12) > tolerance) return false;
            float depth = (m.m03 - eye.x) * forward.x + (m.m13 - eye.y) * forward.y + (m.m23 - eye.z) * forward.z;
            float r2 = 0.25f * c0;
            bool behind = depth < 0f && depth * depth > r2;
            if (!behind && !(depth > 0f && r2 * k2 <= depth * depth)) return false;
        }
        return true;
    }

    /// <summary>Draws the spheres as points through <paramref name="program"/>, or returns false for the mesh path.</summary>
    public bool Draw(ShaderProgram program, ReadOnlySpan<Mat4> instances, in ViewSetup view)
    {
        if (_drawArrays == null || _used + instances.Length > _capacity
            || !FitPoints(instances, view.Position, view.Forward, view.FieldOfView, view.Height, _maxPointSize)
            || !Attach(program)) return false;
        fixed (Mat4* m = instances) Rlgl.UpdateVertexBuffer(_vbo, m, instances.Length * Stride, _used * Stride);
        SetView(program, view);
        _enable(GlProgramPointSize);
        Rlgl.EnableShader(program.Shader.Id);
        Rlgl.EnableVertexArray(_vao);
        _drawArrays(GlPoints, _used, instances.Length);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        _used += instances.Length;
        return true;
    }

    /// <summary>The vertex array reads the buffer through the program's attributes; a stand-in program has none.</summary>
    bool Attach(ShaderProgram program)
    {
        if (program == _program) return _rowLocation >= 0;
        _program = program;
        _rowLocation = Raylib.GetShaderLocationAttrib(program.Shader, "instanceRow0");
        if (_rowLocation < 0) return false;
        Rlgl.EnableVertexArray(_vao);
        Bind();
        Rlgl.DisableVertexArray();
        return true;
    }

    void Bind()
    {
        if (_rowLocation < 0 || _vbo == 0) return;
        Rlgl.EnableVertexBuffer(_vbo);
        // The rows of each transform (Core's matrices are stored by rows); the last is always 0 0 0 1.
        for (int i = 0; i < 3; i++)
        {
            uint location = (uint)(_rowLocation + i);
            Rlgl.EnableVertexAttribute(location);
            Rlgl.SetVertexAttribute(location, 4, GlFloat, false, Stride, i * 16);
        }
        Rlgl.DisableVertexBuffer();
    }

    static void SetView(ShaderProgram program, in ViewSetup view)
    {
        int width = view.Width, height = view.Height;
        var viewProjection = Matrix4x4.Multiply(view.Projection, Convert.ToMatrix(view.View));
        Matrix4x4.Invert(viewProjection, out var q);
        Vector3 eye = Convert.ToVector(view.Position);
        // Pixel (x, y) lies on the near plane at q · (2x/w − 1, 2y/h − 1, −1, 1); the ray to it, scaled by that
        // point's w, is linear in x and y.
        Vector3 Toward(Vector4 p) => new Vector3(p.X, p.Y, p.Z) - eye * p.W;
        Vector3 gx = Toward(new Vector4(q.M11, q.M21, q.M31, q.M41)), gy = Toward(new Vector4(q.M12, q.M22, q.M32, q.M42));
        Vector3 gz = Toward(new Vector4(q.M13, q.M23, q.M33, q.M43)), gw = Toward(new Vector4(q.M14, q.M24, q.M34, q.M44));
        program.Set("mvp", viewProjection);
        program.Set("cameraUp", Convert.ToVector(view.Up));
        program.Set("viewportSize", new Vector2(width, height));
        program.Set("rayX", gx * (2f / width));
        program.Set("rayY", gy * (2f / height));
        program.Set("rayOrigin", gw - gz - gx - gy);
    }

    public void Dispose()
    {
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        if (_vao != 0) Rlgl.UnloadVertexArray(_vao);
    }
}
