using Plunge.Core;
using Raylib_cs;

namespace Plunge.Desktop;

/// <summary>Small rlgl helpers.</summary>
static unsafe class Gl
{
    public const int CullFront = 0, CullBack = 1;

    /// <summary>Pushes the matrix stack and multiplies by <paramref name="m"/> (column vectors, as Core uses them).</summary>
    public static void PushMatrix(in Mat4 m)
    {
        float* f = stackalloc float[16];
        f[0] = m.m00; f[1] = m.m10; f[2] = m.m20; f[3] = m.m30;
        f[4] = m.m01; f[5] = m.m11; f[6] = m.m21; f[7] = m.m31;
        f[8] = m.m02; f[9] = m.m12; f[10] = m.m22; f[11] = m.m32;
        f[12] = m.m03; f[13] = m.m13; f[14] = m.m23; f[15] = m.m33;
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(f);
    }

    /// <summary>Depth test by a material's compare function (Always and Disabled switch it off).</summary>
    public static void DepthTest(CompareFunction f)
    {
        Rlgl.DrawRenderBatchActive();
        if (f is CompareFunction.Always or CompareFunction.Disabled) Rlgl.DisableDepthTest();
        else Rlgl.EnableDepthTest();
    }
}
