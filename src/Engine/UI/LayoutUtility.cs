using Engine.Core;

namespace Engine.UI;

/// <summary>
/// The sizes layout sees for a rect, combined from its enabled layout elements: per size the highest priority with a
/// value of 0 or more wins, ties take the largest. Minimum and flexible default to 0; preferred is at least the minimum.
/// Read during layout rebuilds (the values are those of the last input calculation).
/// </summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) =>
        axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);

    public static float GetPreferredSize(RectTransform rect, int axis) =>
        axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(RectTransform rect, int axis) =>
        axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => Property(rect, Size.MinWidth);

    public static float GetMinHeight(RectTransform rect) => Property(rect, Size.MinHeight);

    public static float GetPreferredWidth(RectTransform rect) => MathF.Max(Property(rect, Size.MinWidth), Property(rect, Size.PreferredWidth));

    public static float GetPreferredHeight(RectTransform rect) => MathF.Max(Property(rect, Size.MinHeight), Property(rect, Size.PreferredHeight));

    public static float GetFlexibleWidth(RectTransform rect) => Property(rect, Size.FlexibleWidth);

    public static float GetFlexibleHeight(RectTransform rect) => Property(rect, Size.FlexibleHeight);

    private static float Property(RectTransform rect, Size size)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var result = 0f;
        var bestPriority = int.MinValue;
        foreach (var element in rect.SceneObject.ComponentsOf<ILayoutElement>())
        {
            if (element is Behaviour behaviour && !behaviour.IsActiveAndEnabled)
            {
                continue;
            }
            var priority = element.LayoutPriority;
            if (priority < bestPriority)
            {
                continue;
            }
            var value = size switch
            {
                Size.MinWidth => element.MinWidth,
                Size.MinHeight => element.MinHeight,
                Size.PreferredWidth => element.PreferredWidth,
                Size.PreferredHeight => element.PreferredHeight,
                Size.FlexibleWidth => element.FlexibleWidth,
                _ => element.FlexibleHeight,
            };
            if (value < 0f)
            {
                continue;
            }
            if (priority > bestPriority)
            {
                result = value;
                bestPriority = priority;
            }
            else if (value > result)
            {
                result = value;
            }
        }
        return result;
    }

    private enum Size
    {
        MinWidth,
        MinHeight,
        PreferredWidth,
        PreferredHeight,
        FlexibleWidth,
        FlexibleHeight,
    }
}
