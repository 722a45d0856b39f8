using Engine.Assets;
using Engine.Core;
using Engine.Tasks;
using Engine.Templates;
using Engine.Testing;
using Engine.UI;
using UISystem;

namespace Shell.Tests.Resources;

/// <summary>
/// What the window tests stand on: a headless host, a package of small window templates bound to the resource
/// manager, a "Canvas" holding the UI root, and the window manager initialised with the layers 1, 2, 5 and 7.
/// </summary>
public abstract class ResWindowScene : IDisposable
{
    public const string GrayMaterial = "Assets/Res/Mat/UI_Default_Gray.mat";

    protected ResWindowScene()
    {
        ResTestPackage.ResetShell();
        T = new TestHost();
    }

    protected TestHost T { get; }

    protected ResourcePackage Package { get; private set; } = null!;

    protected NewUIManager Ui { get; private set; } = null!;

    protected Transform UIRoot { get; private set; } = null!;

    public void Dispose()
    {
        ResTestPackage.ResetShell();
        T.Dispose();
        GC.SuppressFinalize(this);
    }

    public static string PathOf(string window) => "Assets/Res/UIPrefab/" + window + ".prefab";

    /// <summary>A window template: a full-screen rect node, optionally with children of its own.</summary>
    public static byte[] Template(string name, string children = "") => ResTestPackage.Utf8(
        $$"""{ "name": "{{name}}", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] }, "children": [ {{children}} ] }""");

    /// <summary>Call first in each test (xunit sets its own context before the test method).</summary>
    protected void Open(bool withGrayMaterial = true, bool init = true)
    {
        // The scripts call in from the frame loop, where the engine's main-thread context is current.
        SynchronizationContext.SetSynchronizationContext(FrameScheduler.Context);
        var files = new Dictionary<string, byte[]>
        {
            [PathOf("A")] = Template("A"),
            [PathOf("B")] = Template("B"),
            [PathOf("C")] = Template("C"),
            [PathOf("D")] = Template("D"),
            [PathOf("Placed")] = ResTestPackage.Utf8(
                """{ "name": "PlacedRoot", "active": false, "rect": { "anchoredPosition": [10, 20], "sizeDelta": [300, 200] } }"""),
            [PathOf("NoRect")] = ResTestPackage.Utf8("""{ "name": "NoRect" }"""),
            [PathOf("Bad")] = ResTestPackage.Utf8("{ not json"),
            [PathOf("Gray")] = Template("Gray", """
                { "name": "One", "rect": {}, "components": [ { "type": "Image" }, { "type": "GrayCtrl" } ] },
                { "name": "Two", "rect": {}, "components": [ { "type": "Image" }, { "type": "GrayCtrl" } ] }
                """),
            ["Assets/Res/UIAtlas/a.png"] = ResTestPackage.Png,
        };
        if (withGrayMaterial)
        {
            files[GrayMaterial] = ResTestPackage.Utf8("""{ "shader": "UI/Gray" }""");
        }
        Package = ResTestPackage.Open(T, files);
        ResManager.Instance!.ResetPackage();
        var canvas = new SceneObject("Canvas", withRectTransform: true);
        canvas.AddComponent<Canvas>();
        UIRoot = new SceneObject("==========UIRoot=========", withRectTransform: true).Transform;
        UIRoot.SetParent(canvas.Transform, worldPositionStays: false);
        Ui = NewUIManager.Instance!;
        if (init)
        {
            Ui.Init([1, 2, 5, 7], ["Layer1", "Layer2", "Layer5", "Layer7"]);
        }
    }

    /// <summary>Holds the template loaded, so a window's own load of it is done at once and the window is made next frame.</summary>
    protected AssetHandle Preload(string window)
    {
        var handle = Package.LoadAssetSync<TemplateDocument>(PathOf(window));
        Assert.Equal(OperationStatus.Succeeded, handle.Status);
        return handle;
    }

    /// <summary>Shows a preloaded window on a layer and steps the one frame after which it is made.</summary>
    protected NewWindow ShowLoaded(string window, int layer, Action<NewWindow>? callback = null)
    {
        Preload(window);
        var record = Ui.ShowWindow(window, callback);
        record.WindowLayer = layer;
        T.Step();
        Assert.True(record.IsLoaded, window + " is not loaded one frame after its template");
        return record;
    }

    /// <summary>The names of a layer root's children, in order.</summary>
    protected string[] ChildrenOf(int layer) => Ui.windowLayerDict[layer].Children.Select(c => c.SceneObject.Name).ToArray();

    /// <summary>A plain child added at the end of a layer root, so a window there is no longer its last child.</summary>
    protected void AddFiller(int layer, string name = "Filler") =>
        new SceneObject(name, withRectTransform: true).Transform.SetParent(Ui.windowLayerDict[layer], worldPositionStays: false);
}
