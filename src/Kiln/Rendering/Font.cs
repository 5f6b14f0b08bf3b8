namespace Kiln;

/// <summary>
/// A font to draw text with: a TTF file, or the renderer's default font when no file is given.
/// The renderer loads it on first use.
/// </summary>
public sealed class Font
{
    private static int s_nextId;

    private Font(string name, string? filePath)
    {
        Id = Interlocked.Increment(ref s_nextId);
        Name = name;
        FilePath = filePath;
    }

    /// <summary>The renderer's default font (found on the system or set by the host).</summary>
    public static Font Default { get; } = new("default", null);

    public int Id { get; }

    public string Name { get; }

    public string? FilePath { get; }

    public static Font FromFile(string path) => new(Path.GetFileNameWithoutExtension(path), Path.GetFullPath(path));

    public override string ToString() => Name;
}
