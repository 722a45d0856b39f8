using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Base of everything drawn on a canvas: a colour, a material, whether it is a raycast target, and a mesh in the
/// node's local space built by <see cref="OnPopulateMesh"/>. The mesh is cached: it is rebuilt in the Render phase (or
/// by <see cref="UpdateMesh"/>) only after <see cref="SetVerticesDirty"/> or a change of the rect's size or pivot.
/// Custom graphics derive from <see cref="MaskableGraphic"/> and override <see cref="OnPopulateMesh"/>. Main thread only.
/// </summary>
public abstract partial class Graphic : Behaviour
{
    private static Material? _defaultMaterial;

    private readonly VertexHelper _mesh = new();
    private Color _color = Color.White;
    private Material? _material;
    private bool _meshDirty = true;
    private Rect _meshRect;

    /// <summary>The material of graphics that have none of their own (shader <see cref="Material.DefaultShader"/>).</summary>
    public static Material DefaultMaterial => _defaultMaterial ??= new Material(Material.DefaultShader, "Default UI Material");

    /// <summary>The base colour; setting it rebuilds the mesh before the next draw.</summary>
    public Color Color
    {
        get => _color;
        set
        {
            if (_color == value)
            {
                return;
            }
            _color = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The material drawn with; <see cref="DefaultMaterial"/> when none was set. Setting null restores the default.</summary>
    public Material Material
    {
        get => _material ?? DefaultMaterial;
        set => _material = value;
    }

    /// <summary>Whether the pointer can hit this graphic; off lets the pointer through to what lies below.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The texture the mesh samples; null draws untextured (white).</summary>
    public virtual Texture2D? MainTexture => null;

    public RectTransform RectTransform => SceneObject.RectTransform!;

    /// <summary>The nearest enabled canvas on this object or above it; null when the graphic is on no canvas.</summary>
    public Canvas? Canvas => UiRegistry.CanvasAbove(Transform);

    /// <summary>The cached mesh's vertices (call <see cref="UpdateMesh"/> first to see pending changes).</summary>
    public IReadOnlyList<UiVertex> MeshVertices => _mesh.Vertices;

    /// <summary>The cached mesh's triangle indices, three per triangle.</summary>
    public IReadOnlyList<int> MeshIndices => _mesh.Indices;

    /// <summary>The material for the draw list: null stands for the default.</summary>
    internal Material? DrawMaterial => _material is null || ReferenceEquals(_material, _defaultMaterial) ? null : _material;

    internal VertexHelper Mesh => _mesh;

    /// <summary>Asks for the mesh to be rebuilt before the next draw (Render phase).</summary>
    public void SetVerticesDirty() => _meshDirty = true;

    /// <summary>Asks for the layout around this graphic to be rebuilt in the next Layout phase.</summary>
    public void SetLayoutDirty()
    {
        if (!IsDestroyed && SceneObject.RectTransform is { } rect)
        {
            LayoutRebuilder.MarkLayoutForRebuild(rect);
        }
    }

    /// <summary>Both <see cref="SetVerticesDirty"/> and <see cref="SetLayoutDirty"/>.</summary>
    public void SetAllDirty()
    {
        SetVerticesDirty();
        SetLayoutDirty();
    }

    /// <summary>Rebuilds the mesh now when it is dirty or the rect changed; true when it was rebuilt.</summary>
    public bool UpdateMesh()
    {
        var rect = RectTransform.Rect;
        if (!_meshDirty && rect == _meshRect && !IsMeshStale())
        {
            return false;
        }
        _meshDirty = false;
        _meshRect = rect;
        _mesh.Clear();
        try
        {
            OnPopulateMesh(_mesh);
        }
        catch (Exception e)
        {
            _mesh.Clear();
            EngineConsole.LogException(e);
        }
        return true;
    }

    /// <summary>Whether the raycast filters on this object and its parents (up to its canvas) accept a screen point.</summary>
    public bool IsRaycastLocationAccepted(Vector2 screenPoint)
    {
        var layer = UiRegistry.CanvasAbove(Transform);
        for (var t = Transform; t is not null; t = t.Parent)
        {
            foreach (var filter in t.SceneObject.ComponentsOf<ICanvasRaycastFilter>())
            {
                if (filter is Behaviour behaviour && !behaviour.IsActiveAndEnabled)
                {
                    continue;
                }
                bool valid;
                try
                {
                    valid = filter.IsRaycastLocationValid(screenPoint);
                }
                catch (Exception e)
                {
                    // A broken filter must not swallow every touch.
                    EngineConsole.LogException(e);
                    valid = true;
                }
                if (!valid)
                {
                    return false;
                }
            }
            if (layer is not null && ReferenceEquals(t, layer.Transform))
            {
                if (layer.IsSortingLayer)
                {
                    break;
                }
                layer = UiRegistry.CanvasAbove(t.Parent);
            }
        }
        return true;
    }

    /// <summary>
    /// Builds the mesh in the node's local space (pivot at the origin, y up). Runs when the mesh is rebuilt; the helper
    /// comes in empty. The default is one quad over the rect in <see cref="Color"/>.
    /// </summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        ArgumentNullException.ThrowIfNull(vh);
        vh.AddRectQuad(RectTransform.Rect, new Rect(0f, 0f, 1f, 1f), Color32.From(Color));
    }

    /// <summary>True when the cached mesh no longer matches inputs the graphic is not told about (atlas growth).</summary>
    internal virtual bool IsMeshStale() => false;

    protected override void OnEnable() => SetAllDirty();

    protected override void OnDisable() => SetLayoutDirty();

    internal override void OnAttached()
    {
        UiRegistry.Touch();
        if (SceneObject.RectTransform is null)
        {
            SceneObject.AddComponent<RectTransform>();
        }
        var node = UiRegistry.Get(SceneObject);
        if (node.Graphic is null)
        {
            node.Graphic = this;
        }
        else
        {
            EngineConsole.LogWarning($"\"{SceneObject.Name}\" already has the graphic {node.Graphic.GetType().Name}; {GetType().Name} is not drawn");
        }
        base.OnAttached();
    }

    internal override void RunDestroy()
    {
        base.RunDestroy();
        StopFade();
        var node = UiRegistry.Find(SceneObject);
        if (node is not null && ReferenceEquals(node.Graphic, this))
        {
            node.Graphic = null;
            UiRegistry.Release(SceneObject, node);
        }
    }

    internal static void ResetDefaults() => _defaultMaterial = null;
}
