/*
 * Checks how GrayCtrl components share one gray material and swap it onto the Image on the same
 * object. The load handle and the loaded material are static, so the first component to wake
 * starts the load and later ones join it. Tests open the scene, add components through Gray, set
 * the gray flag and step frames until the material arrives or the load has failed.
 */
using Engine.Core;
using Engine.UI;
using Shell.Tests.Resources;

namespace Shell.Tests.ui;

public sealed class GrayCtrlTests : ResWindowScene
{
    /// <summary>
    /// The material is set before GrayCtrl is added, because the component remembers the image's
    /// material when it wakes and puts that one back when gray is turned off.
    /// </summary>
    private static (Image Image, GrayCtrl Gray) Gray(string name, Transform? parent = null, Material? material = null)
    {
        var obj = new SceneObject(name, withRectTransform: true);
        obj.Transform.SetParent(parent, worldPositionStays: false);
        var image = obj.AddComponent<Image>();
        if (material is not null)
        {
            image.Material = material;
        }
        return (image, obj.AddComponent<GrayCtrl>());
    }

    [Fact]
    public void Components_that_wake_while_the_material_loads_share_one_load_and_are_all_refreshed()
    {
        Open();
        var one = Gray("One");
        var load = GrayCtrl._handler;
        var two = Gray("Two");
        var three = Gray("Three");
        Assert.NotNull(load);
        Assert.Same(load, GrayCtrl._handler);
        // Asking for gray before the material exists changes nothing yet. The request is kept and
        // applied when the load ends, while the third component, which never asked, keeps the
        // default material.
        one.Gray.SetGrayEnable(true);
        two.Gray.SetGrayEnable(true);
        Assert.Null(GrayCtrl._grayMat);

        T.StepUntilDone(() => GrayCtrl._grayMat is not null, "the gray material");

        Assert.Equal(Material.GrayShader, GrayCtrl._grayMat!.ShaderName);
        Assert.Same(GrayCtrl._grayMat, one.Image.Material);
        Assert.Same(GrayCtrl._grayMat, two.Image.Material);
        Assert.Same(Graphic.DefaultMaterial, three.Image.Material);
        Gray("Four");
        Assert.Same(load, GrayCtrl._handler);
        Assert.True(load.IsValid);
    }

    [Fact]
    public void A_component_destroyed_while_the_material_loads_is_not_refreshed()
    {
        Open();
        var gone = Gray("Gone");
        var kept = Gray("Kept");
        gone.Gray.SetGrayEnable(true);
        kept.Gray.SetGrayEnable(true);
        // Both components asked for gray, so only the destruction tells them apart. The Image
        // stays alive, which lets the test read its material afterwards.
        EngineObject.Destroy(gone.Gray);
        T.Step();

        T.StepUntilDone(() => GrayCtrl._grayMat is not null, "the gray material");

        Assert.Same(Graphic.DefaultMaterial, gone.Image.Material);
        Assert.Same(GrayCtrl._grayMat, kept.Image.Material);
        Assert.Empty(T.Console.Errors);
    }

    [Fact]
    public void Gray_shows_only_while_the_object_is_active_in_the_scene_and_off_restores_the_woken_material()
    {
        Open();
        var own = new Material(Material.DefaultShader, "Own");
        var parent = new SceneObject("Parent");
        var (image, gray) = Gray("Item", parent.Transform, own);
        T.StepUntilDone(() => GrayCtrl._grayMat is not null, "the gray material");
        // Only the parent is switched off. The item's own flag stays on, so this checks activity
        // in the whole scene tree.
        parent.SetActive(false);

        gray.SetGrayEnable(true);
        Assert.Same(own, image.Material);
        parent.SetActive(true);
        Assert.Same(GrayCtrl._grayMat, image.Material);
        gray.SetGrayEnable(false);
        Assert.Same(own, gray.originalMat);
        Assert.Same(own, image.Material);
    }

    [Fact]
    public void A_load_that_gives_no_material_leaves_gray_off_and_the_next_component_tries_again()
    {
        Open(withGrayMaterial: false);
        var (image, gray) = Gray("First");
        var failed = GrayCtrl._handler!;
        // Gives the load time to end without a material. The next component to wake then replaces
        // the failed handle, which is no longer valid.
        T.StepFrames(2);
        gray.SetGrayEnable(true);

        Gray("Second");

        Assert.Null(GrayCtrl._grayMat);
        Assert.Same(Graphic.DefaultMaterial, image.Material);
        Assert.NotSame(failed, GrayCtrl._handler);
        Assert.False(failed.IsValid);
    }

    [Fact]
    public void Gray_components_of_a_window_template_turn_gray_with_the_shared_material()
    {
        Open();
        var window = ShowLoaded("Gray", 1);
        T.StepUntilDone(() => GrayCtrl._grayMat is not null, "the gray material");

        var parts = window.WindowObject!.GetComponentsInChildren<GrayCtrl>();
        // The count guards the loop below, which would pass without checking anything if the
        // template had no such components.
        Assert.Equal(2, parts.Length);
        foreach (var part in parts)
        {
            part.SetGrayEnable(true);
            Assert.Same(GrayCtrl._grayMat, part.GetComponent<Image>()!.Material);
        }
        Assert.Empty(T.Console.Errors);
    }
}
