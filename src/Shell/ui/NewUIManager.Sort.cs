using Engine.Core;
using Engine.Tasks;

namespace UISystem;

public partial class NewUIManager
{
    // Past any real child count: the sibling index clamps it to the last place.
    private const int TopSiblingIndex = 9999;

    /// <summary>Requests a sort of all layers next frame, replacing any pending request.</summary>
    public void SetDirty()
    {
        _sortRoutine?.Cancel();
        _dirtyLayer = -1;
        StartSort(-1);
    }

    /// <summary>Requests a sort of one layer next frame; while another request is pending, all layers are sorted instead.</summary>
    public void SetDirtyCertainLayer(int layer)
    {
        _sortRoutine?.Cancel();
        var refresh = _dirtyLayer != NonSetDirty ? -1 : layer;
        _dirtyLayer = refresh;
        StartSort(refresh);
    }

    /// <summary>An insertion sort by layer, ascending; records of equal layer keep their order.</summary>
    internal static void StableSort(List<NewWindow> windows)
    {
        for (var i = 1; i < windows.Count; i++)
        {
            var current = windows[i];
            var j = i - 1;
            while (j >= 0 && windows[j].WindowLayer > current.WindowLayer)
            {
                windows[j + 1] = windows[j];
                j--;
            }
            windows[j + 1] = current;
        }
    }

    private void StartSort(int refreshLayer)
    {
        _sortRoutine = new CancellationTokenSource();
        SortRoutine(refreshLayer, _sortRoutine.Token).Forget();
    }

    private async Task SortRoutine(int refreshLayer, CancellationToken token)
    {
        if (await FrameTask.NextFrame(token).SuppressCancellationThrow() || !this.IsAlive())
        {
            return;
        }
        _dirtyLayer = NonSetDirty;
        var sorted = new List<NewWindow>(_showingList);
        StableSort(sorted);
        foreach (var window in sorted)
        {
            if (!window.IsLoaded)
            {
                continue;
            }
            if (!windowLayerDict.TryGetValue(window.WindowLayer, out var layerRoot) || !layerRoot.IsAlive())
            {
                // One window without a layer root must not keep the others from their places.
                EngineConsole.LogError($"[NewUIManager] 窗口 {window.WindowName} 的层级 {window.WindowLayer} 没有层级根节点，本次排序跳过它");
                continue;
            }
            if (refreshLayer == -1 || refreshLayer == window.WindowLayer)
            {
                var rect = window.WindowRect!;
                rect.SetParent(layerRoot, worldPositionStays: true);
                rect.SetSiblingIndex(TopSiblingIndex);
            }
        }
        updateFinishCb?.Invoke();
    }
}
