using System.Numerics;
using Kiln;
using Kiln.UI;

namespace CorvaneLib.Utils;

/// <summary>
/// Lets UI hits on the image of the same object count only where its sprite's pixel is not fully transparent.
/// A sprite whose pixels cannot be read turns the filter off (it removes itself with a warning).
/// </summary>
public sealed class AlphaRaycastMask : Component, IRaycastFilter
{
    private Image? _image;
    private Sprite? _sprite;

    public override void OnFirstFrame() => _image = GetComponent<Image>();

    bool IRaycastFilter.IsRaycastLocationValid(Vector2 screenPoint) => IsRaycastLocationValid(screenPoint, null);

    /// <summary>Whether a hit at a screen point (pixels, y up) counts; the overlay canvas needs no camera.</summary>
    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        _image ??= GetComponent<Image>();
        _sprite = _image?.Sprite;
        if (_image is null || _sprite is null)
        {
            return true;
        }
        var rectTransform = _image.RectTransform;
        if (!rectTransform.ScreenPointToLocalPoint(screenPoint, out var local))
        {
            return false;
        }
        var size = rectTransform.Size;
        var px = local.X + rectTransform.Pivot.X * size.X;
        var py = local.Y + rectTransform.Pivot.Y * size.Y;
        var rect = _sprite.Rect;
        float x, y;
        if (_image.Type == ImageType.Sliced)
        {
            var border = _sprite.Border;
            x = SlicedCoordinate(px, border.X, border.Z, rect.X, rect.Width, size.X);
            y = SlicedCoordinate(py, border.Y, border.W, rect.Y, rect.Height, size.Y);
        }
        else
        {
            x = size.X > 0 ? rect.X + px * rect.Width / size.X : rect.X;
            y = size.Y > 0 ? rect.Y + py * rect.Height / size.Y : rect.Y;
        }
        var texture = _sprite.Texture;
        if (!texture.IsReadable())
        {
            Engine.Log.Warning("Mask texture not readable, set your sprite to Texture Type 'Advanced' and check 'Read/Write Enabled'");
            Destroy();
            return false;
        }
        return texture.GetPixel((int)MathF.Floor(x), (int)MathF.Floor(y)).A > 0;
    }

    /// <summary>A position across a sliced image mapped into the sprite: borders keep their pixels, the middle stretches.</summary>
    private static float SlicedCoordinate(float p, float lowBorder, float highBorder, float spriteStart, float spriteSize, float rectSize)
    {
        if (p < lowBorder)
        {
            return p + spriteStart;
        }
        if (p > rectSize - highBorder)
        {
            return spriteStart + spriteSize - (rectSize - p);
        }
        var middle = rectSize - lowBorder - highBorder;
        return middle > 0
            ? spriteStart + lowBorder + (spriteSize - lowBorder - highBorder) * (p - lowBorder) / middle
            : spriteStart + lowBorder;
    }
}
