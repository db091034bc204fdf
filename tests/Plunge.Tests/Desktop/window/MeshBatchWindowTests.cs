using System.Text.RegularExpressions;

namespace Plunge.Tests;

/// <summary>How many draw calls a frame of many small meshes in many colours costs, batched and one by one.</summary>
public class MeshBatchWindowTests
{
    static int DrawCalls(XServer x, string exe, string dir, bool batched)
    {
        var psi = x.Program("dotnet", [exe, "--scene", "render-stress", "--frames", "20", "--data-dir", dir]);
        if (!batched) psi.Environment["PLUNGE_MESH_BATCHES"] = "0";
        string stdout = x.RunToEnd(psi);
        var m = Regex.Match(stdout, @"^draw-calls last-frame=([0-9]+)$", RegexOptions.Multiline);
        Assert.True(m.Success, stdout);
        return int.Parse(m.Groups[1].Value);
    }

    // 500 meshes of four shapes in eight colours, a blended water plane, a ring of instanced spheres and a sign.
    [SkippableFact]
    public void Five_hundred_meshes_in_eight_colours_are_a_few_draws_and_one_by_one_five_hundred()
    {
        using var x = XServer.Start();
        Skip.If(x == null, XServer.MissingReason);
        string exe = Path.Combine(AppContext.BaseDirectory, "Plunge.dll");
        Skip.IfNot(File.Exists(exe), $"the Plunge executable is not beside the tests ({exe})");
        string dir = TempDir.Create();
        try
        {
            int batched = DrawCalls(x!, exe, dir, batched: true), single = DrawCalls(x!, exe, dir, batched: false);
            // At most a draw per shape and detail (4 · 3) and the blended plane and the ring: fewer than the colours alone would need.
            Assert.InRange(batched, 3, 14);
            Assert.InRange(single, 502, 510);
        }
        finally
        {
            TempDir.Delete(dir);
        }
    }
}
