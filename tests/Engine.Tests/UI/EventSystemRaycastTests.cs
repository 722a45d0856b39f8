/*
 * Checks which graphics EventSystem.RaycastAll reports under a screen point, and in what order.
 * The tests share two centred images, a 400-unit back and a 200-unit front drawn over it; each
 * test changes one condition and asks TopAt for the topmost name. When the front image is ruled
 * out, the answer falls through to "back". On the 540 x 960 screen one pixel is two canvas units,
 * so the front reaches 50 pixels from the centre and the back 100.
 */
using System.Numerics;
using Engine.Core;
using Engine.Testing;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class EventSystemRaycastTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly Canvas _canvas;
    private readonly Image _back;
    private readonly Image _front;

    public EventSystemRaycastTests()
    {
        Screen.SetSize(540, 960);
        _canvas = UiTestKit.Canvas();
        _back = UiTestKit.Image(_canvas, "back", 400, 400);
        _front = UiTestKit.Image(_canvas, "front", 200, 200);
    }

    public void Dispose() => _t.Dispose();

    // The canvas centre on the screen: inside both images.
    private static readonly Vector2 _centre = new(270, 480);

    /// <summary>
    /// Gives the name of the first hit, which is the topmost one, or null when the point hits
    /// nothing.
    /// </summary>
    private static string? TopAt(Vector2 screenPoint)
    {
        var hits = new List<RaycastResult>();
        EventSystem.RaycastAll(screenPoint, hits);
        return hits.Count == 0 ? null : hits[0].SceneObject?.Name;
    }

    [Fact]
    public void The_last_drawn_graphic_is_hit_first()
    {
        var hits = new List<RaycastResult>();
        EventSystem.RaycastAll(_centre, hits);

        Assert.Equal(["front", "back"], hits.Select(h => h.SceneObject!.Name));
        // 75 pixels are 150 canvas units: past the front's half width of 100, within the back's
        // 200.
        Assert.Equal("back", TopAt(new Vector2(270 + 75, 480)));
        Assert.Null(TopAt(new Vector2(5, 5)));
    }

    [Fact]
    public void A_graphic_that_is_no_raycast_target_lets_the_pointer_through()
    {
        _front.RaycastTarget = false;

        Assert.Equal("back", TopAt(_centre));
    }

    [Fact]
    public void A_canvas_group_that_does_not_block_lets_its_subtree_through()
    {
        var group = UiTestKit.Node(_canvas, "group", 100, 100).With<CanvasGroup>();
        // Without worldPositionStays the image keeps its local position, so it stays centred under
        // the centred group and the test point still lies inside it.
        _front.Transform.SetParent(group.Transform, worldPositionStays: false);
        group.BlocksRaycasts = false;

        Assert.Equal("back", TopAt(_centre));

        group.IgnoreParentGroups = true;
        // This group sits on the image itself and ignores the groups above it, so the outer
        // BlocksRaycasts = false no longer reaches the image.
        var inner = _front.SceneObject.AddComponent<CanvasGroup>();
        inner.IgnoreParentGroups = true;
        Assert.Equal("front", TopAt(_centre));
    }

    [Fact]
    public void A_rect_mask_hides_hits_outside_its_rect()
    {
        var mask = UiTestKit.Node(_canvas, "mask", 100, 100).With<RectMask2D>();
        _front.Transform.SetParent(mask.Transform, worldPositionStays: false);

        // 75 canvas units right of the centre: inside the front image, outside the 100-wide mask.
        Assert.Equal("back", TopAt(new Vector2(270 + 37.5f, 480)));
        // 20 pixels are 40 canvas units, inside the mask's half width of 50.
        Assert.Equal("front", TopAt(new Vector2(270 + 20, 480)));
    }

    [Fact]
    public void An_alpha_threshold_misses_transparent_sprite_pixels()
    {
        // 2 x 2: bottom-left transparent, the rest opaque.
        var texture = UiTestKit.AlphaTexture(2, 2, 0f, 1f, 1f, 1f);
        _front.Sprite = Sprite.Create(texture);
        _front.AlphaHitTestMinimumThreshold = 0.5f;

        // The sprite's four pixels each cover a 50-pixel quadrant of the image, so an offset of 25
        // lands in the middle of one. Here that is the bottom-left one, whose alpha 0 is under the
        // threshold.
        Assert.Equal("back", TopAt(new Vector2(270 - 25, 480 - 25)));
        Assert.Equal("front", TopAt(new Vector2(270 + 25, 480 + 25)));
        Assert.Equal("front", TopAt(new Vector2(270 + 25, 480 - 25)));

        // With a threshold of 0 even a fully transparent pixel counts as a hit.
        _front.AlphaHitTestMinimumThreshold = 0f;
        Assert.Equal("front", TopAt(new Vector2(270 - 25, 480 - 25)));
    }

    [Fact]
    public void A_raycast_filter_on_a_parent_can_refuse_the_hit()
    {
        var holder = UiTestKit.Node(_canvas, "holder", 300, 300);
        var filter = holder.With<RefuseLeftHalf>();
        _front.Transform.SetParent(holder, worldPositionStays: false);

        // The filter splits at x = 270: 260 is refused and 280 accepted, though both lie inside
        // the front image.
        Assert.Equal("back", TopAt(new Vector2(260, 480)));
        Assert.Equal("front", TopAt(new Vector2(280, 480)));

        // A disabled filter is not asked, so the refused point hits again.
        filter.Enabled = false;
        Assert.Equal("front", TopAt(new Vector2(260, 480)));
    }

    [Fact]
    public void Inactive_and_disabled_graphics_are_not_hit()
    {
        _front.Enabled = false;
        Assert.Equal("back", TopAt(_centre));

        // Enabled again first, so that the inactive object alone accounts for the second miss.
        _front.Enabled = true;
        _front.SceneObject.SetActive(false);
        Assert.Equal("back", TopAt(_centre));
    }

    [Fact]
    public void A_canvas_with_a_higher_sorting_order_is_hit_first_whenever_it_was_made()
    {
        var overlay = UiTestKit.Canvas("Overlay", sortingOrder: 10);
        UiTestKit.Image(overlay, "popup", 50, 50);
        // 20 against the overlay's 10 puts the older canvas on top, so sorting order outweighs
        // creation order; at 0 the overlay wins.
        _canvas.SortingOrder = 20;

        Assert.Equal("front", TopAt(_centre));

        _canvas.SortingOrder = 0;
        Assert.Equal("popup", TopAt(_centre));
    }

    [Fact]
    public void A_nested_canvas_that_overrides_sorting_lies_above_later_siblings()
    {
        var nested = UiTestKit.Node(_canvas, "nested", 50, 50).With<Canvas>();
        // As first sibling the nested canvas is drawn before both images, so the front covers its
        // badge until sorting is overridden.
        nested.Transform.SetAsFirstSibling();
        UiTestKit.Image(nested, "badge", 50, 50);
        Assert.Equal("front", TopAt(_centre));

        nested.OverrideSorting = true;
        nested.SortingOrder = 1;

        Assert.Equal("badge", TopAt(_centre));
    }

    /// <summary>
    /// Accepts points from the screen's middle column, x = 270, rightwards. It sits on a parent, to
    /// show that filters above a graphic have a say in its hits.
    /// </summary>
    public sealed class RefuseLeftHalf : Behaviour, ICanvasRaycastFilter
    {
        public bool IsRaycastLocationValid(Vector2 screenPoint) => screenPoint.X >= 270;
    }
}
