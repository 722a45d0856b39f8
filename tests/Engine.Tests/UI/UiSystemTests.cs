/*
 * Checks when UiSystem does its work and what outlives a host: repeated installation, mesh
 * building without a renderer, the reset for a new host, and layout on request. UiSystem and
 * Screen are used through static members, so state could leak from one host to the next; each test
 * therefore creates and disposes its own TestHost.
 */
using System.Numerics;
using Engine.Core;
using Engine.Testing;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class UiSystemTests
{
    [Fact]
    public void Installing_again_on_the_same_host_adds_nothing()
    {
        using var t = new TestHost();
        var renderer = new RecordingRenderer();
        UiSystem.Renderer = renderer;
        UiSystem.Install(t.Host);
        UiSystem.Install(t.Host);
        UiTestKit.Canvas();

        t.Step();

        // A second registration of the frame work would render twice in this single step.
        Assert.Equal(1, renderer.RenderCount);
    }

    [Fact]
    public void Without_a_renderer_no_mesh_is_built_until_a_draw_list_is_asked_for()
    {
        using var t = new TestHost();
        var canvas = UiTestKit.Canvas();
        // Triangle counts its mesh builds, which makes skipped work visible: five frames leave it
        // at 0, one draw list request brings it to 1.
        var triangle = UiTestKit.Node(canvas, "triangle", 10, 10).With<DrawListTests.Triangle>();

        t.StepFrames(5);
        Assert.Equal(0, triangle.Builds);

        UiSystem.BuildDrawList();
        Assert.Equal(1, triangle.Builds);
    }

    [Fact]
    public void A_new_host_starts_without_the_last_hosts_canvases_and_screen()
    {
        using (var first = new TestHost())
        {
            Screen.SetSize(540, 960);
            UiTestKit.Image(UiTestKit.Canvas(), "old", 10, 10);
            first.Step();
        }

        using var second = new TestHost();
        UiTestKit.Canvas();

        // The second canvas is empty, so any vertex here would come from the first host's "old"
        // image. The width must likewise be back at 1080 after the 540 set above.
        Assert.Equal(0, UiSystem.BuildDrawList().VertexCount);
        Assert.Equal(1080, Screen.Width);
    }

    [Fact]
    public void Layout_asked_for_outside_the_frame_runs_at_once()
    {
        using var t = new TestHost();
        var canvas = UiTestKit.Canvas();
        var column = UiTestKit.Node(canvas, "column", 100, 100).With<VerticalLayoutGroup>();
        column.ChildForceExpandHeight = false;
        var child = UiTestKit.Node(column, "child", 1, 1);
        child.With<LayoutElement>().PreferredHeight = 30;

        UiSystem.UpdateLayout();

        // No frame was stepped. The width of 100 is the column's own, and the height of 30 comes
        // from the LayoutElement.
        Assert.Equal(new Vector2(100, 30), child.SizeDelta);
    }
}
