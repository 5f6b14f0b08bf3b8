using Kiln;

namespace CorvaneLib.Utils;

/// <summary>Reads the pixels of a texture made from pixels, with the origin at the bottom-left corner (y up).</summary>
public static class TextureExtensions
{
    /// <summary>Whether the texture's pixels can be read (textures from PNG files are only decoded by the renderer).</summary>
    public static bool IsReadable(this Texture texture) => texture.HasPixels;

    /// <summary>The pixel at (x, y) from the bottom-left, clamped to the edges.</summary>
    public static Color32 GetPixel(this Texture texture, int x, int y)
    {
        if (!texture.HasPixels)
        {
            throw new InvalidOperationException($"Texture '{texture.Name}' has no readable pixels");
        }
        x = Math.Clamp(x, 0, texture.Width - 1);
        y = Math.Clamp(y, 0, texture.Height - 1);
        return texture.Pixels[(texture.Height - 1 - y) * texture.Width + x];
    }

    /// <summary>The colour at texture coordinates (u, v), blended between the four nearest pixel centres.</summary>
    public static Color GetPixelBilinear(this Texture texture, float u, float v)
    {
        var x = u * texture.Width - 0.5f;
        var y = v * texture.Height - 0.5f;
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        Color a = texture.GetPixel(x0, y0), b = texture.GetPixel(x0 + 1, y0);
        Color c = texture.GetPixel(x0, y0 + 1), d = texture.GetPixel(x0 + 1, y0 + 1);
        return Color.Lerp(Color.Lerp(a, b, fx), Color.Lerp(c, d, fx), fy);
    }
}
