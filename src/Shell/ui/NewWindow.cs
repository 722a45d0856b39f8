using Engine.Assets;
using Engine.Core;
using Engine.Templates;

namespace UISystem;

/// <summary>
/// The window manager's record of one window: its name (also its template's and its instance's), its layer, and
/// once loaded its instance and rect node. Main thread.
/// </summary>
public class NewWindow
{
    private RectTransform? _rectTrans;

    // Whether the instance is switched on when it is made; nothing else reads it.
    internal bool _isActive = true;

    // Replaced on every ShowWindow; called when the window is loaded.
    internal Action<NewWindow>? finishCallback;

    public NewWindow(string windowName)
    {
        WindowName = windowName;
    }

    /// <summary>The layer id; read when the instance is made and at every sort.</summary>
    public virtual int WindowLayer { get; set; }

    public string WindowName { get; set; }

    /// <summary>The instance; none until loaded.</summary>
    public SceneObject? WindowObject { get; private set; }

    /// <summary>The instance's rect node; none until loaded.</summary>
    public RectTransform? WindowRect => _rectTrans;

    /// <summary>True once the instance exists with a rect node and has not been destroyed.</summary>
    public bool IsLoaded => _rectTrans.IsAlive();

    public int GetWindowLayer() => WindowLayer;

    public void Show() => _isActive = true;

    public void Hide() => _isActive = false;

    /// <summary>
    /// Instantiates the loaded template under <paramref name="parent"/> with the engine's template loader, keeping its
    /// local placement, names it after the window and switches it on or off by the active flag. Throws when the handle
    /// holds no template or no template loader is set.
    /// </summary>
    internal void LoadRedComplete(AssetHandle loadHandler, Transform parent)
    {
        var document = loadHandler.GetAssetObject<TemplateDocument>()
            ?? throw new InvalidOperationException($"{loadHandler.AssetPath}: no window template was loaded ({loadHandler.LastError})");
        var loader = AssetSystem.TemplateLoader
            ?? throw new InvalidOperationException("no template loader is set (AssetSystem.TemplateLoader) to build windows with");
        var instance = loader.Instantiate(document, parent);
        instance.Name = WindowName;
        WindowObject = instance;
        _rectTrans = instance.RectTransform;
        instance.SetActive(_isActive);
    }
}
