using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Shell.Tests.ui;

/// <summary>Small UI trees for the tests: a canvas and rect nodes placed by anchored position and size.</summary>
internal static class UiScene
{
    public static Canvas Canvas() => new SceneObject("Canvas", withRectTransform: true).AddComponent<Canvas>();

    /// <summary>A node of the given size with centred anchors and pivot, offset from the parent's centre.</summary>
    public static RectTransform Node(Transform? parent, string name, float width, float height, float x = 0, float y = 0)
    {
        var rect = new SceneObject(name, withRectTransform: true).RectTransform!;
        rect.SetParent(parent, worldPositionStays: false);
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(x, y);
        return rect;
    }

    public static Image Image(Transform parent, string name, float width, float height, float x = 0, float y = 0) =>
        Node(parent, name, width, height, x, y).SceneObject.AddComponent<Image>();
}
