using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>One graphic under a screen point, as the raycast found it; hits are listed top-most first.</summary>
public readonly struct RaycastResult
{
    private readonly SceneObject? _sceneObject;

    public RaycastResult(SceneObject sceneObject, Graphic graphic, Canvas canvas, Vector2 screenPosition, int drawIndex)
    {
        _sceneObject = sceneObject;
        Graphic = graphic;
        Canvas = canvas;
        ScreenPosition = screenPosition;
        DrawIndex = drawIndex;
    }

    /// <summary>The hit object; null for no hit or once it has been destroyed.</summary>
    public SceneObject? SceneObject => _sceneObject.IsAlive() ? _sceneObject : null;

    public Graphic? Graphic { get; }

    /// <summary>The canvas (sorting layer) the graphic was drawn in.</summary>
    public Canvas? Canvas { get; }

    public Vector2 ScreenPosition { get; }

    /// <summary>The graphic's place in the draw order (higher is drawn later, on top).</summary>
    public int DrawIndex { get; }

    public bool IsValid => SceneObject is not null;

    public override string ToString() => _sceneObject is null ? "(no hit)" : $"{_sceneObject.Name} #{DrawIndex}";
}
