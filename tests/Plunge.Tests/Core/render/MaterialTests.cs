/*
 * Checks how Material stores named properties and derives its depth test and blending from them.
 * Values are set by name and read back with the getter of the same kind, and an unset name falls
 * back to a default. A copy starts with the source's values but must not pass later changes back.
 * DepthTest is read from the ZTest integer, and IsBlended from the colour's alpha and the
 * Transparent flag.
 */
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
        // The texture is shared by reference; only the table of properties is separate in the
        // copy.
        Assert.Same(tex, copy.GetTexture("_Volume"));

        // Sets on the copy a property the source never had, so the source must still report the
        // LessEqual default afterwards.
        copy.SetInt(Material.ZTestProperty, (int)CompareFunction.Always);
        copy.SetFloat("_Scanline", 1f);
        copy.Color = Color.green;
        Assert.Equal(CompareFunction.Always, copy.DepthTest);
        Assert.Equal(CompareFunction.LessEqual, source.DepthTest);
        Assert.Equal((0.125f, Color.red), (source.GetFloat("_Scanline"), source.Color));
    }

    [Fact]
    public void A_property_never_set_reads_as_zero_white_or_no_texture()
    {
        var m = new Material();
        Assert.Equal((0f, 0, Color.white), (m.GetFloat("_Missing"), m.GetInt("_Missing"), m.GetColor("_Missing")));
        Assert.Null(m.GetTexture("_Missing"));
        Assert.Null(m.MainTexture);
        // Asked after the getters above, so reading a missing property must not create it.
        Assert.False(m.HasProperty("_Missing"));
    }

    [Theory]
    [InlineData("float")]
    [InlineData("int")]
    [InlineData("colour")]
    [InlineData("texture")]
    public void A_property_without_a_name_is_ignored_with_a_warning(string kind)
    {
        var m = new Material("unlit");
        Log.StartCapture();
        switch (kind)
        {
            case "float": m.SetFloat("", 1f); break;
            case "int": m.SetInt("", 2); break;
            case "colour": m.SetColor("", Color.red); break;
            default: m.SetTexture("", new Texture3D(2, 2, 2)); break;
        }

        // Exactly one warning per call, and it carries the shader name so the material can be
        // found.
        Assert.Contains("material 'unlit': a property needs a name; ignored", Assert.Single(Log.Lines));
        Assert.False(m.HasProperty(""));
    }

    [Theory]
    [InlineData(null, CompareFunction.LessEqual)]
    [InlineData((int)CompareFunction.Always, CompareFunction.Always)]
    [InlineData(42, CompareFunction.LessEqual)]   // no such test: the default
    public void The_depth_test_is_the_ztest_integer_when_it_names_one_and_less_equal_otherwise(int? ztest, CompareFunction expected)
    {
        var m = new Material();
        // The null case leaves the property unset, which tests the default apart from the case of
        // an unknown number.
        if (ztest is { } v) m.SetInt(Material.ZTestProperty, v);
        Assert.Equal(expected, m.DepthTest);
    }

    [Theory]
    [InlineData(1f, false, false)]
    [InlineData(0.5f, false, true)]
    [InlineData(1f, true, true)]
    public void A_material_blends_when_marked_transparent_or_its_colour_is_see_through(float alpha, bool transparent, bool blended)
    {
        var m = new Material { Color = Color.white.WithAlpha(alpha), Transparent = transparent };
        // Either condition is enough: alpha 0.5 blends without the flag, the flag blends at alpha
        // 1, and only an opaque unmarked material does not.
        Assert.Equal(blended, m.IsBlended);
    }
}
