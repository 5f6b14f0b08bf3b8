using Kiln.UI;

namespace CorvaneLib.Utils;

public static class RectTransformExtensions
{
    /// <summary>
    /// How many world units one local unit of the rectangle spans along x: the world distance
    /// between its first and third world corners (bottom-left and top-right) along x, over its local width.
    /// </summary>
    public static float GetLocalToWorldScaleFactor(this RectTransform rectTransform)
    {
        var corners = rectTransform.GetWorldCorners();
        return (corners.TopRight.X - corners.BottomLeft.X) / rectTransform.Rect.Width;
    }
}
