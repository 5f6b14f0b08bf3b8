using System.Text;

namespace Kiln;

/// <summary>A raw built-in resource: its bytes, and the same bytes read as UTF-8 text.</summary>
public sealed class TextAsset
{
    private string? _text;

    public TextAsset(string path, byte[] bytes)
    {
        Path = path;
        Bytes = bytes;
    }

    /// <summary>The resource path it was loaded from.</summary>
    public string Path { get; }

    public byte[] Bytes { get; }

    public string Text => _text ??= new UTF8Encoding(false).GetString(Bytes).TrimStart('\uFEFF');
}
