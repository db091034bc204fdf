using Plunge.Core;

namespace Plunge.Tests;

public class MaterialTests
{
    [Fact]
    public void A_copy_has_the_same_values_and_changes_on_its_own()
    {
        var tex = new Texture3D(2, 2, 2);
        var source = new Material("vhs", Color.red) { Transparent = true };
        source.SetFloat("_Scanline", 0.125f);
        source.SetInt("_Width", 720);
        source.SetColor("_Tint", Color.blue);
        source.SetTexture("_Volume", tex);

        var copy = new Material(source);
        Assert.Equal(("vhs", true, Color.red), (copy.Shader, copy.Transparent, copy.Color));
        Assert.Equal((0.125f, 720, Color.blue), (copy.GetFloat("_Scanline"), copy.GetInt("_Width"), copy.GetColor("_Tint")));
        Assert.Same(tex, copy.GetTexture("_Volume"));

        copy.SetInt(Material.ZTestProperty, (int)CompareFunction.Always);
        copy.SetFloat("_Scanline", 1f);
        copy.Color = Color.green;
        Assert.Equal(CompareFunction.Always, copy.DepthTest);
        Assert.Equal(CompareFunction.LessEqual, source.DepthTest);
        Assert.Equal((0.125f, Color.red), (source.GetFloat("_Scanline"), source.Color));
    }

    [Fact]
    public void Unset_and_unnamed_properties()
    {
        var m = new Material();
        Assert.Equal((0f, 0, Color.white), (m.GetFloat("_Missing"), m.GetInt("_Missing"), m.GetColor("_Missing")));
        Assert.Null(m.MainTexture);
        Assert.False(m.HasProperty("_Missing"));
        Log.StartCapture();
        m.SetFloat("", 1f);
        Assert.True(Log.Contains("needs a name"));
        m.SetInt(Material.ZTestProperty, 42);
        Assert.Equal(CompareFunction.LessEqual, m.DepthTest);
        m.Color = Color.white.WithAlpha(0.5f);
        Assert.True(m.IsBlended);
    }
}
