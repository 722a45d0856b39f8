using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace App.Demo;

/// <summary>Small builders for UI nodes placed by size and offset from the parent's centre (canvas units).</summary>
public static class DemoKit
{
    public static RectTransform Node(Component parent, string name, float width, float height, float x = 0, float y = 0)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var rect = new SceneObject(name, withRectTransform: true).RectTransform!;
        rect.SetParent(parent.Transform, worldPositionStays: false);
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(x, y);
        return rect;
    }

    /// <summary>Makes a node fill its parent.</summary>
    public static void Stretch(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
    }

    public static Image Image(Component parent, string name, Sprite? sprite, float width, float height, float x = 0, float y = 0)
    {
        var image = Node(parent, name, width, height, x, y).SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        return image;
    }

    /// <summary>A centred, single-line-or-wrapped label in the default (Chinese) font.</summary>
    public static Text Label(Component parent, string name, string content, int fontSize, float width, float height, float x, float y, Color color)
    {
        var text = Node(parent, name, width, height, x, y).SceneObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = color;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>The rect of the graphic a selectable tints.</summary>
    public static RectTransform Target(this Selectable selectable)
    {
        ArgumentNullException.ThrowIfNull(selectable);
        return selectable.SceneObject.RectTransform!;
    }
}
