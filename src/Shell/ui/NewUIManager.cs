using System.Numerics;
using Engine.Assets;
using Engine.Core;
using Engine.Tasks;
using Engine.Templates;

namespace UISystem;

/// <summary>
/// Places the windows the scripts open: one layer root per layer id under the canvas's UI root, one record and one
/// template handle per window name, and an ordered showing list that a sort, run one frame after it is requested,
/// stacks inside the layer roots. Templates load asynchronously through <see cref="ResManager"/> and are instantiated
/// one frame after their load completes. Main thread.
/// </summary>
public partial class NewUIManager : SingletonMono<NewUIManager>
{
    public static readonly string UI_PREFAB_PATH = "Assets/Res/UIPrefab/";

    /// <summary>The value of the pending sort layer when no sort is pending.</summary>
    public const int NonSetDirty = -2;

    private const string CanvasName = "Canvas";
    private const string UIRootName = "==========UIRoot=========";

    public readonly Dictionary<int, RectTransform> windowLayerDict;
    internal readonly Dictionary<string, NewWindow> _windowDict;
    internal readonly List<NewWindow> _showingList;
    internal readonly Dictionary<string, AssetHandle> _resDict;

    /// <summary>Called at the end of every sort.</summary>
    public Action? updateFinishCb;

    internal int _dirtyLayer;
    private CancellationTokenSource? _sortRoutine;

    public NewUIManager()
    {
        windowLayerDict = new Dictionary<int, RectTransform>();
        _windowDict = new Dictionary<string, NewWindow>(StringComparer.Ordinal);
        _showingList = new List<NewWindow>();
        _resDict = new Dictionary<string, AssetHandle>(StringComparer.Ordinal);
        _dirtyLayer = NonSetDirty;
    }

    /// <summary>The node under the canvas that holds the layer roots; none until <see cref="Init"/> finds it.</summary>
    public Transform? UIRoot { get; private set; }

    /// <summary>
    /// Finds the UI root under the object "Canvas", makes or reuses one layer root per (id, name) pair and puts the
    /// UI root's subtree on the "UI" layer. An id already in use or an id without a name throws (naming it) after the
    /// pairs before it, before its layer object is made.
    /// </summary>
    public void Init(int[] valueArr, string[] keyArr)
    {
        ArgumentNullException.ThrowIfNull(valueArr);
        ArgumentNullException.ThrowIfNull(keyArr);
        var canvas = SceneObject.Find(CanvasName);
        if (!canvas.IsAlive())
        {
            LLog.LogRed("没有传入UIRoot对象");
            return;
        }
        DontDestroyOnLoad(SceneObject);
        LLog.LogGreen("初始化UIManager");
        var uiRoot = canvas.Transform.FindChildBFS(UIRootName);
        if (!uiRoot.IsAlive())
        {
            LLog.LogRed("uiRoot下找不到" + UIRootName);
            return;
        }
        UIRoot = uiRoot;
        for (var i = 0; i < valueArr.Length; i++)
        {
            // Checked before the layer object is made, so a refused pair leaves nothing behind.
            if (i >= keyArr.Length)
            {
                throw new ArgumentException(
                    $"layer id {valueArr[i]} has no name: {valueArr.Length} ids, {keyArr.Length} names", nameof(keyArr));
            }
            if (windowLayerDict.ContainsKey(valueArr[i]))
            {
                throw new ArgumentException($"layer id {valueArr[i]} (\"{keyArr[i]}\") is already in use", nameof(valueArr));
            }
            var layerRoot = MakeLayerRoot(uiRoot, keyArr[i]);
            windowLayerDict.Add(valueArr[i], layerRoot);
        }
        uiRoot.SceneObject.SetLayer(Layers.NameToLayer(LayerDefine.UI));
    }

    /// <summary>
    /// The record of the window (made on first use), with its callback replaced. The template load starts once per
    /// name; for a loaded window the callback runs now and all layers are sorted next frame. The showing list and the
    /// active flags are not touched.
    /// </summary>
    public NewWindow ShowWindow(string windowName, Action<NewWindow>? finishCallback)
    {
        ArgumentNullException.ThrowIfNull(windowName);
        if (!_windowDict.TryGetValue(windowName, out var window))
        {
            window = new NewWindow(windowName);
            _windowDict.Add(windowName, window);
        }
        window.finishCallback = finishCallback;
        if (!_resDict.TryGetValue(windowName, out var handle))
        {
            StartTemplateLoad(window);
        }
        else if (handle.IsDone)
        {
            OnWindowLoaded(window);
        }
        return window;
    }

    /// <summary>Moves the record to the end of the showing list, adding it when absent; no sort is requested.</summary>
    public void WindowToLayerTop(NewWindow window)
    {
        if (window is null)
        {
            return;
        }
        _showingList.Remove(window);
        _showingList.Add(window);
    }

    /// <summary>Takes the record off the showing list and clears its active flag; a loaded window requests a sort. The instance stays as it is.</summary>
    public void HideWindow(NewWindow window)
    {
        if (window is null || !_showingList.Remove(window))
        {
            return;
        }
        window._isActive = false;
        if (window.IsLoaded)
        {
            SetDirty();
        }
    }

    /// <summary>Hides every record of the showing list, last first.</summary>
    public void HideAllWindow()
    {
        for (var i = _showingList.Count - 1; i >= 0; i--)
        {
            HideWindow(_showingList[i]);
        }
    }

    /// <summary>
    /// Releases the window's template handle when it has one, forgets the record and destroys the instance at once.
    /// A pending load of the window then ends without making anything. No sort is requested.
    /// </summary>
    public void DestroyWindow(NewWindow window)
    {
        if (window is null)
        {
            EngineConsole.LogError("尝试销毁的window为空！");
            return;
        }
        if (_resDict.Remove(window.WindowName, out var handle))
        {
            handle.Release();
        }
        _showingList.Remove(window);
        _windowDict.Remove(window.WindowName);
        if (window.WindowObject.IsAlive())
        {
            DestroyImmediate(window.WindowObject);
        }
    }

    protected override void OnSelfDestroy() => base.OnSelfDestroy();

    private static RectTransform MakeLayerRoot(Transform uiRoot, string name)
    {
        foreach (var child in uiRoot.Children)
        {
            if (child.SceneObject.Name == name)
            {
                return child.SceneObject.RectTransform ?? child.SceneObject.AddComponent<RectTransform>();
            }
        }
        var rect = new SceneObject(name, withRectTransform: true).RectTransform!;
        rect.SetParent(uiRoot, worldPositionStays: true);
        rect.LocalScale = Vector3.One;
        rect.LocalPosition = Vector3.Zero;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        return rect;
    }

    private void StartTemplateLoad(NewWindow window)
    {
        var path = UI_PREFAB_PATH + window.WindowName + ".prefab";
        AssetHandle? handle = null;
        try
        {
            handle = ResManager.Instance?.LoadAsync_ManualRelease<TemplateDocument>(path);
        }
        catch (ArgumentException e)
        {
            // A name that would leave the template folder; the package is never asked.
            EngineConsole.LogError(e.Message);
        }
        if (handle is null)
        {
            LLog.LogRed("加载失败。 确认资源是否正常:", path);
            return;
        }
        _resDict[window.WindowName] = handle;
        handle.Completed += done => OnTemplateLoaded(window, done);
    }

    private void OnTemplateLoaded(NewWindow window, AssetHandle handle)
    {
        if (!IsPendingLoad(window, handle))
        {
            return;
        }
        if (handle.Status != OperationStatus.Succeeded)
        {
            DropFailedLoad(window, handle, handle.LastError);
            return;
        }
        InstantiateNextFrame(window, handle).Forget();
    }

    private async Task InstantiateNextFrame(NewWindow window, AssetHandle handle)
    {
        await FrameTask.NextFrame();
        // Destroyed (or destroyed and shown again) while waiting: this load is no longer the window's.
        if (!this.IsAlive() || !IsPendingLoad(window, handle))
        {
            return;
        }
        if (!windowLayerDict.TryGetValue(window.WindowLayer, out var parent) || !parent.IsAlive())
        {
            DropFailedLoad(window, handle, $"layer {window.WindowLayer} has no layer root");
            return;
        }
        try
        {
            window.LoadRedComplete(handle, parent);
        }
        catch (InvalidOperationException e)
        {
            DropFailedLoad(window, handle, e.Message);
            return;
        }
        OnWindowLoaded(window);
    }

    /// <summary>Logs why a window could not be made and releases its handle, so the next ShowWindow loads it again.</summary>
    private void DropFailedLoad(NewWindow window, AssetHandle handle, string reason)
    {
        // Quitting destroys the package under a load still running: that load was cut short, it did not fail.
        if (!Application.IsQuitting)
        {
            EngineConsole.LogError($"[NewUIManager] 窗口 {window.WindowName} 加载失败: {reason}");
        }
        _resDict.Remove(window.WindowName);
        handle.Release();
    }

    private bool IsPendingLoad(NewWindow window, AssetHandle handle) =>
        _windowDict.TryGetValue(window.WindowName, out var current) && current == window
        && _resDict.TryGetValue(window.WindowName, out var registered) && registered == handle;

    private void OnWindowLoaded(NewWindow window)
    {
        window.finishCallback?.Invoke(window);
        SetDirty();
    }
}
