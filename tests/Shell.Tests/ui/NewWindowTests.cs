/*
 * Checks NewWindow, the record that holds a window's name, layer and active flag, and its
 * LoadRedComplete, which turns a finished template load into an instance under a parent. The first
 * test uses a bare record. The others open the scene for layer roots and a package, then pass load
 * handles straight to the record without going through ShowWindow.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Core;
using Engine.Templates;
using Shell.Tests.Resources;
using UISystem;

namespace Shell.Tests.ui;

public sealed class NewWindowTests : ResWindowScene
{
    [Fact]
    public void A_new_record_is_named_on_layer_0_active_and_not_loaded()
    {
        var window = new NewWindow("Login");

        Assert.Equal(("Login", 0, 0, true), (window.WindowName, window.WindowLayer, window.GetWindowLayer(), window._isActive));
        Assert.False(window.IsLoaded);
        Assert.Null(window.WindowObject);
        Assert.Null(window.WindowRect);
        window.WindowLayer = 3;
        Assert.Equal(3, window.GetWindowLayer());
        // Hide and Show work before anything is loaded, as they then change just the flag.
        window.Hide();
        Assert.False(window._isActive);
        window.Show();
        Assert.True(window._isActive);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LoadRedComplete_instantiates_the_template_under_the_parent_named_after_the_window(bool active)
    {
        Open();
        var parent = Ui.windowLayerDict[1];
        // The name differs from the template's, so the instance must take it from the record.
        var window = new NewWindow("Renamed");
        if (!active)
        {
            // Hiding before the load is remembered: the instance is made with its active state
            // taken from the flag.
            window.Hide();
        }

        window.LoadRedComplete(Preload("Placed"), parent);

        var instance = window.WindowObject!;
        Assert.Equal("Renamed", instance.Name);
        Assert.Same(parent, instance.Transform.Parent);
        Assert.Same(instance.RectTransform, window.WindowRect);
        // The template's own local placement, whatever the parent.
        Assert.Equal(new Vector2(10, 20), window.WindowRect!.AnchoredPosition);
        Assert.Equal(new Vector2(300, 200), window.WindowRect.SizeDelta);
        Assert.Equal(active, instance.ActiveSelf);
        Assert.True(window.IsLoaded);

        // IsLoaded follows the live instance, so it turns false once the object is destroyed,
        // though the record remains.
        EngineObject.DestroyImmediate(instance);
        Assert.False(window.IsLoaded);
    }

    /// <summary>
    /// Having an instance is not enough for IsLoaded, which also needs the instance's rect.
    /// </summary>
    [Fact]
    public void A_template_without_a_rect_node_makes_an_instance_that_does_not_count_as_loaded()
    {
        Open();
        var window = new NewWindow("NoRect");

        window.LoadRedComplete(Preload("NoRect"), Ui.windowLayerDict[1]);

        Assert.NotNull(window.WindowObject);
        Assert.False(window.IsLoaded);
    }

    /// <summary>
    /// Each refusal throws before an instance is stored, so WindowObject is still null after a
    /// handle of the wrong asset type, a failed load and a missing loader.
    /// </summary>
    [Fact]
    public void LoadRedComplete_refuses_a_handle_without_a_template_and_a_missing_template_loader()
    {
        Open();
        var window = new NewWindow("A");
        var notTemplate = Package.LoadAssetSync<string>(PathOf("A"));
        Assert.Throws<InvalidOperationException>(() => window.LoadRedComplete(notTemplate, Ui.windowLayerDict[1]));
        var failed = Package.LoadAssetSync<TemplateDocument>(PathOf("Missing"));
        Assert.Equal(OperationStatus.Failed, failed.Status);
        Assert.Throws<InvalidOperationException>(() => window.LoadRedComplete(failed, Ui.windowLayerDict[1]));

        AssetSystem.TemplateLoader = null;
        Assert.Throws<InvalidOperationException>(() => window.LoadRedComplete(Preload("A"), Ui.windowLayerDict[1]));
        Assert.Null(window.WindowObject);
    }
}
