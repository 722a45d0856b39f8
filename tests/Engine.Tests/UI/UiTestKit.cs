using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Builds small UI trees for the tests: a canvas, rect nodes placed by anchored position and size, images.</summary>
internal static class UiTestKit
{
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var canvas = new SceneObject(name, withRectTransform: true).AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A centred node of the given size, its pivot at its centre, offset from the parent's centre.</summary>
    public static RectTransform Node(Component parent, string name, float width, float height, float x = 0, float y = 0)
    {
        var rect = new SceneObject(name, withRectTransform: true).RectTransform!;
        rect.SetParent(parent.Transform, worldPositionStays: false);
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(x, y);
        return rect;
    }

    public static Image Image(Component parent, string name, float width, float height, float x = 0, float y = 0) =>
        Node(parent, name, width, height, x, y).SceneObject.AddComponent<Image>();

    public static T With<T>(this RectTransform rect) where T : Component, new() => rect.SceneObject.AddComponent<T>();

    /// <summary>A texture whose pixels are given bottom row first, one alpha value per pixel (white otherwise).</summary>
    public static Texture2D AlphaTexture(int width, int height, params float[] alphaBottomRowFirst)
    {
        var texture = new Texture2D(width, height, "alpha");
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                texture.SetPixel(x, y, new Color(1, 1, 1, alphaBottomRowFirst[y * width + x]));
            }
        }
        return texture;
    }
}

/// <summary>Writes every pointer event it gets into a journal as "name.Event@frame".</summary>
public sealed class PointerJournal : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public List<string> Journal { get; set; } = new();

    public bool WithFrames { get; set; }

    public void OnPointerEnter(PointerEventData eventData) => Write("Enter");

    public void OnPointerExit(PointerEventData eventData) => Write("Exit");

    public void OnPointerDown(PointerEventData eventData) => Write("Down");

    public void OnPointerUp(PointerEventData eventData) => Write("Up");

    public void OnPointerClick(PointerEventData eventData) => Write("Click");

    private void Write(string what) => Journal.Add(WithFrames ? $"{Name}.{what}@{Time.FrameCount}" : $"{Name}.{what}");
}
