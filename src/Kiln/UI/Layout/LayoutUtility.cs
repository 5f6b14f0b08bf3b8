namespace Kiln.UI;

/// <summary>Reads the layout values of an object from its live <see cref="ILayoutElement"/> components.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);

    /// <summary>The preferred size, never below the minimum.</summary>
    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => GetProperty(rect, static e => e.MinWidth);

    public static float GetPreferredWidth(RectTransform rect) =>
        Math.Max(GetMinWidth(rect), GetProperty(rect, static e => e.PreferredWidth));

    public static float GetFlexibleWidth(RectTransform rect) => GetProperty(rect, static e => e.FlexibleWidth);

    public static float GetMinHeight(RectTransform rect) => GetProperty(rect, static e => e.MinHeight);

    public static float GetPreferredHeight(RectTransform rect) =>
        Math.Max(GetMinHeight(rect), GetProperty(rect, static e => e.PreferredHeight));

    public static float GetFlexibleHeight(RectTransform rect) => GetProperty(rect, static e => e.FlexibleHeight);

    /// <summary>The answer of the highest-priority element that has one (the largest among equals), else 0.</summary>
    public static float GetProperty(RectTransform rect, Func<ILayoutElement, float> property)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var best = 0f;
        var bestPriority = int.MinValue;
        foreach (var component in rect.SceneObject.Components)
        {
            if (component is not ILayoutElement element || !component.IsLive)
            {
                continue;
            }
            var value = property(element);
            if (value < 0)
            {
                continue;
            }
            var priority = element.LayoutPriority;
            if (priority > bestPriority || (priority == bestPriority && value > best))
            {
                best = value;
                bestPriority = priority;
            }
        }
        return best;
    }

    /// <summary>Whether a live component of the object asks its parent's layout to leave it out.</summary>
    public static bool IsIgnored(SceneObject sceneObject)
    {
        foreach (var component in sceneObject.Components)
        {
            if (component is ILayoutIgnorer { IgnoreLayout: true } && component.IsLive)
            {
                return true;
            }
        }
        return false;
    }
}
