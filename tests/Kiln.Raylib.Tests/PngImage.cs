/*
 * Reads a PNG file into a flat RGBA array so tests can look at single pixels. Read walks the
 * chunks, takes the size and format from IHDR and joins the IDAT data. It then inflates that data,
 * and Unfilter rebuilds the pixel bytes from it. Formats it can't handle throw instead of giving
 * wrong colours.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Kiln.Raylib.Tests;

/// <summary>Just enough of a PNG reader for screenshots: 8-bit RGB or RGBA, not interlaced.</summary>
public sealed class PngImage
{
    /// <summary>
    /// Four bytes per pixel, row after row from the top, without padding.
    /// </summary>
    private readonly byte[] _rgba;

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            // With a width of 10, pixel (3, 2) starts at byte (2 * 10 + 3) * 4 = 92. Keep x below
            // Width, as a larger one lands in a later row.
            var i = (y * Width + x) * 4;
            return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
        }
    }

    public static PngImage Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        // Skips the 8-byte PNG signature.
        var position = 8;
        int width = 0, height = 0, channels = 0;
        using var compressed = new MemoryStream();
        while (position < bytes.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(position));
            var type = System.Text.Encoding.ASCII.GetString(bytes, position + 4, 4);
            var data = bytes.AsSpan(position + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                // Colour type 2 is RGB and 6 is RGBA; data[8] below is the bit depth and data[12]
                // the interlace method.
                channels = data[9] switch { 2 => 3, 6 => 4, _ => throw new NotSupportedException($"PNG colour type {data[9]}") };
                if (data[8] != 8 || data[12] != 0)
                {
                    throw new NotSupportedException("Only 8-bit, non-interlaced PNG files are read here");
                }
            }
            else if (type == "IDAT")
            {
                // The IDAT chunks together form one zlib stream, so they are joined before
                // inflating.
                compressed.Write(data);
            }
            // 12 covers the chunk's length, type and checksum, 4 bytes each.
            position += 12 + length;
        }
        compressed.Position = 0;
        using var inflater = new ZLibStream(compressed, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        inflater.CopyTo(raw);
        return new PngImage(width, height, Unfilter(raw.ToArray(), width, height, channels));
    }

    private static byte[] Unfilter(byte[] raw, int width, int height, int channels)
    {
        var stride = width * channels;
        var pixels = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            // Each raw row starts with its filter byte, so rows are stride + 1 apart. Two RGB
            // pixels make a stride of 6, and row 1 starts at byte 7.
            var filter = raw[y * (stride + 1)];
            for (var x = 0; x < stride; x++)
            {
                var value = raw[y * (stride + 1) + 1 + x];
                // Neighbours come from the rebuilt pixels, so bytes must be handled in order.
                // Those outside the image count as 0.
                var left = x >= channels ? pixels[y * stride + x - channels] : 0;
                var up = y > 0 ? pixels[(y - 1) * stride + x] : 0;
                var upLeft = x >= channels && y > 0 ? pixels[(y - 1) * stride + x - channels] : 0;
                var predictor = filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException($"Bad PNG filter {filter}"),
                };
                // The sum wraps at 256 as the format requires: 200 + 100 gives 44.
                pixels[y * stride + x] = (byte)(value + predictor);
            }
        }
        if (channels == 4)
        {
            return pixels;
        }
        // RGB images get a full alpha byte, so the indexer can count on four bytes per pixel.
        var rgba = new byte[width * height * 4];
        for (var i = 0; i < width * height; i++)
        {
            rgba[i * 4] = pixels[i * 3];
            rgba[i * 4 + 1] = pixels[i * 3 + 1];
            rgba[i * 4 + 2] = pixels[i * 3 + 2];
            rgba[i * 4 + 3] = 255;
        }
        return rgba;
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c. For 10, 20 and 12, p is 18 and the distances
        // are 8, 2 and 6, so b wins. Ties go to a, then b, and decoding depends on that order.
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
