using System.Numerics;

namespace Kiln;

/// <summary>
/// A rectangle of a texture drawn as a quad: its rectangle in texture pixels (origin at the texture's
/// bottom-left, y up), the pivot as a fraction of that rectangle, pixels per world unit, and the borders
/// (left, bottom, right, top, in pixels) for sliced drawing.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture, RectF? rect = null, Vector2? pivot = null, float pixelsPerUnit = 100, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pixelsPerUnit);
        Texture = texture;
        Rect = rect ?? new RectF(0, 0, texture.Width, texture.Height);
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
    }

    public Texture Texture { get; }

    public RectF Rect { get; }

    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    public Vector4 Border { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>Texture coordinates of the rectangle (u right, v up).</summary>
    public RectF UvRect => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);
}
