using Engine.Core;
using Engine.Testing;
using Engine.UI;

namespace Shell.Tests.ui.roll;

public sealed class SimpleArtFontImageTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly SimpleArtFontImage _font;
    private readonly Sprite _digits = Sprite.Create(new Texture2D(8, 8, "digits.png"));

    public SimpleArtFontImageTests()
    {
        var node = UiScene.Node(null, "Number", 400, 80);
        _font = node.SceneObject.AddComponent<SimpleArtFontImage>();
        foreach (var digit in "0123456789")
        {
            var image = UiScene.Image(node, digit + "_1", 40, 60, 3, -2);
            image.Sprite = _digits;
        }
    }

    public void Dispose() => _t.Dispose();

    private string[] Shown() =>
        _font.Transform.Children.Where(c => c.SceneObject.ActiveSelf).Select(c => c.SceneObject.Name).ToArray();

    [Fact]
    public void Each_occurrence_of_a_character_shows_its_own_child_at_the_end_in_text_order_copying_the_first()
    {
        _font.SetText("1223");

        Assert.Equal(new[] { "1_1", "2_1", "2_2", "3_1" }, Shown());
        Assert.Equal(new[] { "1_1", "2_1", "2_2", "3_1" }, _font.Transform.Children[^4..].Select(c => c.SceneObject.Name));
        var copy = (RectTransform)_font.Transform.Find("2_2")!;
        Assert.Same(_digits, copy.GetComponent<Image>()!.Sprite);
        Assert.Equal((new System.Numerics.Vector2(40, 60), new System.Numerics.Vector2(3, -2)), (copy.SizeDelta, copy.AnchoredPosition));

        _font.SetText("13");
        Assert.Equal(new[] { "1_1", "3_1" }, Shown());
        _font.SetText("2");
        Assert.Single(_font.Transform.Children, c => c.SceneObject.Name == "2_2");
    }

    [Fact]
    public void A_character_without_an_image_is_skipped_with_one_warning_and_the_rest_still_show()
    {
        _font.SetText("1x2/");
        _font.SetText("x1");

        Assert.Equal(new[] { "1_1" }, Shown());
        Assert.Equal(2, _t.Console.Entries.Count(e => e.Type == LogType.Warning));
        Assert.Empty(_t.Console.Errors);
    }

    [Fact]
    public void ScrollNum_spells_every_step_and_ends_on_the_target_and_a_new_scroll_replaces_the_old()
    {
        _font.ScrollNum(0, 500, 1f);
        _t.StepFrames(3, 0.1d);
        _font.ScrollNum(90, 105, 0.5f);
        _t.Step(0.1d);
        Assert.InRange(int.Parse(_font._text, System.Globalization.CultureInfo.InvariantCulture), 91, 104);
        _t.StepFrames(10, 0.1d);

        Assert.Equal("105", _font._text);
        Assert.Equal(new[] { "1_1", "0_1", "5_1" }, Shown());
    }
}
