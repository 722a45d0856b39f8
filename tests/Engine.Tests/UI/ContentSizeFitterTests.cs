/*
 * Checks how a ContentSizeFitter sets a list's height from the layout elements inside it. The
 * constructor builds a 300 by 10 list with a VerticalLayoutGroup and a fitter on the same node.
 * Tests then add items or change the fit mode and step one frame, since the new size is read only
 * after layout has run.
 */
using System.Numerics;
using Engine.Core;
using Engine.Testing;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ContentSizeFitterTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly RectTransform _list;
    private readonly ContentSizeFitter _fitter;

    public ContentSizeFitterTests()
    {
        var canvas = UiTestKit.Canvas();
        _list = UiTestKit.Node(canvas, "list", 300, 10);
        // With the pivot on the top edge, a change of height moves the bottom edge.
        _list.Pivot = new Vector2(0.5f, 1);
        var group = _list.With<VerticalLayoutGroup>();
        group.Spacing = 4;
        group.ChildForceExpandHeight = false;
        _fitter = _list.With<ContentSizeFitter>();
        _fitter.VerticalFit = FitMode.PreferredSize;
    }

    public void Dispose() => _t.Dispose();

    private void AddItem(float height)
    {
        // The 1 by 1 size is not what counts: the list's height comes from the preferred height
        // set below.
        var item = UiTestKit.Node(_list, "item", 1, 1);
        item.With<LayoutElement>().PreferredHeight = height;
    }

    [Fact]
    public void A_fitted_list_grows_with_its_items_keeping_its_width()
    {
        AddItem(40);
        _t.Step();
        Assert.Equal(new Vector2(300, 40), _list.Size);

        AddItem(60);
        _t.Step();
        // 40 + 60 plus one gap of 4. A single item has no gap, hence 40 before.
        Assert.Equal(new Vector2(300, 104), _list.Size);
    }

    [Fact]
    public void Minimum_size_fits_the_smallest_the_content_allows()
    {
        var item = UiTestKit.Node(_list, "item", 1, 1).With<LayoutElement>();
        item.MinHeight = 25;
        item.PreferredHeight = 90;
        _fitter.VerticalFit = FitMode.MinSize;

        _t.Step();

        Assert.Equal(25, _list.Size.Y);
    }

    [Fact]
    public void Unconstrained_leaves_the_size_alone()
    {
        AddItem(40);
        _fitter.VerticalFit = FitMode.Unconstrained;

        _t.Step();

        // Still the height given in the constructor, although the item asks for 40.
        Assert.Equal(10, _list.Size.Y);
    }
}
