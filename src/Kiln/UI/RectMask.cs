namespace Kiln.UI;

/// <summary>
/// Clips what its object's descendants draw, and where the pointer can hit them, to its rectangle (the
/// axis-aligned bounds of its world corners; nested masks intersect). Drawing uses the renderer's clip
/// rectangle (scissor).
/// </summary>
public sealed class RectMask : Component
{
    public RectTransform RectTransform => Transform as RectTransform ??
        throw new InvalidOperationException($"RectMask on '{Name}' needs a RectTransform");

    /// <summary>The clip rectangle in screen pixels (origin bottom-left).</summary>
    public RectF ScreenRect => RectTransform.GetWorldBounds();
}
