/*
 * Checks that Material keeps values by property name, gives them back through the getter of their
 * kind, and hands a copy its own set of them. The materials are built directly, with no host or
 * canvas.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class MaterialTests
{
    [Fact]
    public void Properties_of_each_kind_read_back_and_unset_ones_read_as_zero()
    {
        var material = new Material(Material.GuideCircleShader);
        material.SetVector("_Center", new Vector4(200, 100, 0, 0));
        material.SetFloat("_Slider", 58.3f);
        material.SetColor("_Color", Color.Red);

        Assert.Equal(new Vector4(200, 100, 0, 0), material.GetVector("_Center"));
        Assert.Equal(58.3f, material.GetFloat("_Slider"));
        Assert.Equal(Color.Red, material.GetColor("_Color"));
        // A colour can also be read as a vector, channels in R, G, B, A order.
        Assert.Equal(new Vector4(1, 0, 0, 1), material.GetVector("_Color"));
        Assert.True(material.HasProperty("_Slider"));
        Assert.False(material.HasProperty("_SliderX"));
        // An unset name yields 0 instead of throwing, and the set _Slider is not matched by
        // prefix.
        Assert.Equal(0f, material.GetFloat("_SliderX"));
    }

    [Fact]
    public void A_copy_starts_equal_and_then_goes_its_own_way()
    {
        var original = new Material(Material.GuideRectShader, "guide");
        original.SetFloat("_SliderX", 50);

        var copy = new Material(original);
        copy.SetFloat("_SliderX", 70);

        Assert.Equal("UI/GuideRect", copy.ShaderName);
        Assert.Equal("guide", copy.Name);
        // The 70 written to the copy must not reach the original, so the values cannot be shared.
        Assert.Equal(50, original.GetFloat("_SliderX"));
        Assert.Equal(70, copy.GetFloat("_SliderX"));
    }

    [Fact]
    public void The_shader_names_are_fixed()
    {
        Assert.Equal(
            ["UI/Default", "UI/Gray", "UI/GuideCircle", "UI/GuideRect"],
            new[] { Material.DefaultShader, Material.GrayShader, Material.GuideCircleShader, Material.GuideRectShader });
    }
}
