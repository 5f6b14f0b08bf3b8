using System.Buffers.Binary;

namespace Kiln;

/// <summary>How a texture is sampled when drawn larger or smaller than its pixels.</summary>
public enum TextureFilter
{
    Point,
    Bilinear,
}

/// <summary>
/// An image to draw with: either encoded PNG bytes (decoded by the renderer) or raw RGBA pixels. Only the
/// size is read here, so scenes with textures run headless. <see cref="Version"/> grows with each change
/// of the pixels, so renderers know when to upload again.
/// </summary>
public sealed class Texture
{
    private static int s_nextId;
    private Color32[]? _pixels;

    private Texture(int width, int height, string name)
    {
        Id = Interlocked.Increment(ref s_nextId);
        Width = width;
        Height = height;
        Name = name;
    }

    /// <summary>Unique per texture in the process; the draw pass batches by it.</summary>
    public int Id { get; }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;

    public int Version { get; private set; }

    /// <summary>The PNG file behind the texture, when it came from one.</summary>
    public byte[]? PngBytes { get; private init; }

    /// <summary>The pixels, row by row from the top, when the texture was made from pixels.</summary>
    public ReadOnlySpan<Color32> Pixels => _pixels;

    public bool HasPixels => _pixels is not null;

    /// <summary>A texture from PNG bytes; the header is checked and the size read.</summary>
    public static Texture FromPng(byte[] png, string name = "png")
    {
        ArgumentNullException.ThrowIfNull(png);
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (png.Length < 33 || !png.AsSpan(0, 8).SequenceEqual(signature) || !png.AsSpan(12, 4).SequenceEqual("IHDR"u8))
        {
            throw new FormatException("not a PNG file (bad signature or header)");
        }
        var width = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16, 4));
        var height = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20, 4));
        if (width <= 0 || height <= 0 || width > 16384 || height > 16384)
        {
            throw new FormatException($"unsupported PNG size {width}x{height}");
        }
        return new Texture(width, height, name) { PngBytes = png };
    }

    /// <summary>A texture from pixels, row by row from the top.</summary>
    public static Texture FromPixels(int width, int height, ReadOnlySpan<Color32> pixels, string name = "pixels")
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (pixels.Length != width * height)
        {
            throw new ArgumentException($"Expected {width * height} pixels, got {pixels.Length}", nameof(pixels));
        }
        return new Texture(width, height, name) { _pixels = pixels.ToArray() };
    }

    /// <summary>Replaces the pixels of a texture made from pixels.</summary>
    public void SetPixels(ReadOnlySpan<Color32> pixels)
    {
        if (_pixels is null)
        {
            throw new InvalidOperationException($"Texture '{Name}' was made from a PNG file; its pixels cannot be replaced");
        }
        if (pixels.Length != _pixels.Length)
        {
            throw new ArgumentException($"Expected {_pixels.Length} pixels, got {pixels.Length}", nameof(pixels));
        }
        pixels.CopyTo(_pixels);
        Version++;
    }

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
