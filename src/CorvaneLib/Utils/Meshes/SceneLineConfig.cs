using Kiln;

namespace CorvaneLib.Utils;

/// <summary>
/// Where a line style's pieces lie in its texture: the line's band and the end caps (texture coordinates as
/// left, top, right, bottom), whether there are caps, and a cap's length over the line's width.
/// </summary>
public sealed class SceneLineData
{
    /// <summary>The texture the line is drawn with: the two-texture atlas, or the line texture alone.</summary>
    public Texture? Texture;
    public EdgeInsets LineUVs;
    public EdgeInsets EndCapUVs;
    public bool HasEndCaps;
    public float EndCapSizeRatio;
}

/// <summary>
/// A shared line style: the line texture and an optional end-cap texture, packed once into one texture (a
/// small atlas) so that a line and its caps draw in one batch. Both textures must be readable (made from
/// pixels) to be packed.
/// </summary>
public sealed class SceneLineConfig
{
    public Texture? texLine;
    public Texture? texEndCap;

    /// <summary>Transparent rows around each piece of the atlas, so that filtering does not bleed.</summary>
    public int combinedTexPadding = 4;

    private SceneLineData? _lineData;

    /// <summary>The style's data, built on first use.</summary>
    public SceneLineData LineData => _lineData ??= BuildLineData();

    private SceneLineData BuildLineData()
    {
        if (texEndCap is null)
        {
            return new SceneLineData { Texture = texLine, LineUVs = new EdgeInsets(0, 0, 1, 1) };
        }
        if (texLine is null)
        {
            throw new InvalidOperationException("A line style with an end cap needs a line texture");
        }
        foreach (var texture in new[] { texLine, texEndCap })
        {
            if (!texture.IsReadable())
            {
                throw new InvalidOperationException($"Texture '{texture.Name}' of a line style has no readable pixels to pack");
            }
        }
        if (combinedTexPadding < 0)
        {
            throw new InvalidOperationException("The padding of a line style's texture cannot be negative");
        }
        int lw = texLine.Width, lh = texLine.Height, cw = texEndCap.Width, ch = texEndCap.Height, p = combinedTexPadding;
        var width = Math.Max(lw, ch);
        var height = lh + cw + 4 * p;
        // Rows from the bottom: padding, the line, padding, the cap's first row repeated, the cap turned by 90
        // degrees (cap pixel (x, y) to column y, row cw - 1 - x), its last row repeated.
        var rows = new Color32[height][];
        for (var row = 0; row < height; row++)
        {
            rows[row] = new Color32[width];
        }
        for (var y = 0; y < lh; y++)
        {
            for (var x = 0; x < lw; x++)
            {
                rows[p + y][x] = texLine.GetPixel(x, y);
            }
        }
        var capStart = 3 * p + lh;
        for (var x = 0; x < cw; x++)
        {
            for (var y = 0; y < ch; y++)
            {
                rows[capStart + cw - 1 - x][y] = texEndCap.GetPixel(x, y);
            }
        }
        for (var i = 0; i < p; i++)
        {
            rows[capStart - 1 - i] = (Color32[])rows[capStart].Clone();
            rows[capStart + cw + i] = (Color32[])rows[capStart + cw - 1].Clone();
        }
        // Textures keep their pixels row by row from the top.
        var pixels = new Color32[width * height];
        for (var row = 0; row < height; row++)
        {
            rows[height - 1 - row].CopyTo(pixels, row * width);
        }
        var combined = Texture.FromPixels(width, height, pixels, texLine.Name + " combined");
        combined.Filter = texLine.Filter;
        return new SceneLineData
        {
            Texture = combined,
            HasEndCaps = true,
            LineUVs = new EdgeInsets(0, (float)(p + lh) / height, (float)lw / width, (float)p / height),
            EndCapUVs = new EdgeInsets(0, (float)(3 * p + lh + cw) / height, (float)ch / width, (float)(3 * p + lh) / height),
            EndCapSizeRatio = (float)cw / ch,
        };
    }
}
