using Engine.Core;

namespace Engine.UI;

/// <summary>
/// The UI layer's static state: which objects carry UI components and which canvases are enabled. The state belongs to
/// one engine host; the first use under another host (a new test) starts it afresh.
/// </summary>
internal static class UiRegistry
{
    private static readonly Dictionary<SceneObject, UiNode> _nodes = new();
    private static readonly List<Canvas> _canvases = new();
    private static EngineHost? _owner;
    private static int _nextSequence;

    /// <summary>Enabled canvases in the order they were enabled.</summary>
    public static List<Canvas> Canvases => _canvases;

    public static int NextSequence() => ++_nextSequence;

    /// <summary>Drops state left by another host before anything registers under the current one.</summary>
    public static void Touch()
    {
        if (!ReferenceEquals(EngineHost.Current, _owner))
        {
            UiSystem.ResetState();
        }
    }

    public static UiNode? Find(SceneObject obj) => _nodes.TryGetValue(obj, out var node) ? node : null;

    public static UiNode Get(SceneObject obj)
    {
        Touch();
        if (!_nodes.TryGetValue(obj, out var node))
        {
            node = new UiNode();
            _nodes[obj] = node;
        }
        return node;
    }

    public static void Release(SceneObject obj, UiNode node)
    {
        if (node.IsEmpty)
        {
            _nodes.Remove(obj);
        }
    }

    public static void AddCanvas(Canvas canvas)
    {
        Touch();
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
        }
    }

    public static void RemoveCanvas(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>The nearest enabled canvas on the object or above it.</summary>
    public static Canvas? CanvasAbove(Transform? start)
    {
        for (var t = start; t is not null; t = t.Parent)
        {
            var canvas = Find(t.SceneObject)?.Canvas;
            if (canvas is not null && canvas.IsActiveAndEnabled)
            {
                return canvas;
            }
        }
        return null;
    }

    public static void RescaleRootCanvases()
    {
        // Rescaling runs no callbacks, so the list cannot change under the loop.
        for (var i = 0; i < _canvases.Count; i++)
        {
            _canvases[i].ApplyScreen(force: false);
        }
    }

    public static void Reset()
    {
        _nodes.Clear();
        _canvases.Clear();
        _nextSequence = 0;
        _owner = EngineHost.Current;
    }
}
