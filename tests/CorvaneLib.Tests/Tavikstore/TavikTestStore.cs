using CorvaneLib.Tavikstore;

namespace CorvaneLib.Tests.Tavikstore;

/// <summary>A headless engine with its own data folder, and shortcuts to the files of stores in it.</summary>
internal sealed class TavikTestStore : IDisposable
{
    private readonly TestHost _host = new();

    public string DataFolder => _host.Engine.DataFolder.EnsureExists();

    public IReadOnlyList<Exception> Reports => [.. _host.Exceptions.OfType<CorvaneLib.Utils.CrashReporter.NonFatalException>()];

    public IReadOnlyList<Exception> LoggedExceptions => _host.Exceptions;

    public IEnumerable<string> Errors => _host.Messages(Kiln.LogType.Error);

    public IEnumerable<string> Messages => _host.Console.Select(e => e.Message);

    public Kiln.Engine Engine => _host.Engine;

    public string PathOf(string identifier) => Path.Combine(DataFolder, identifier);

    public byte[] Bytes(string identifier) => File.ReadAllBytes(PathOf(identifier));

    public bool FileExists(string name) => File.Exists(PathOf(name));

    public void Write(string name, byte[] bytes)
    {
        var path = PathOf(name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>The files of the data folder, by name relative to it.</summary>
    public IEnumerable<string> Files => Directory.EnumerateFiles(DataFolder, "*", SearchOption.AllDirectories)
        .Select(path => Path.GetRelativePath(DataFolder, path)).Order(StringComparer.Ordinal);

    public void Dispose() => _host.Dispose();
}

/// <summary>Stream bytes built by hand: format-3 pieces and legacy tags and headers.</summary>
internal static class TavikBytes
{
    public static readonly byte[] Header3 = [0xEA, 0x20, 0x03, 0x88, 0x03, 0x00];
    public static readonly byte[] Header2 = [0xEA, 0x20, 0x03, 0x88, 0x02, 0x00];

    public static byte[] Int(int value) => BitConverter.GetBytes(value);

    public static byte[] Text(string text)
    {
        var utf8 = System.Text.Encoding.UTF8.GetBytes(text);
        var length = new List<byte>();
        var n = (uint)utf8.Length;
        while (n >= 0x80)
        {
            length.Add((byte)(n | 0x80));
            n >>= 7;
        }
        length.Add((byte)n);
        return [.. length, .. utf8];
    }

    /// <summary>A legacy tag: 0x7E, the name, the body's length, the body.</summary>
    public static byte[] Tag(string name, params byte[][] body)
    {
        byte[] content = [.. body.SelectMany(part => part)];
        return [(byte)TavikKey.Tag, .. Text(name), .. Int(content.Length), .. content];
    }

    /// <summary>Legacy value headers: the marker 0xFF and the code, behind the collection type for lists and dictionaries.</summary>
    public static byte[] LegacyObjectHeader(int valueCode) => [0xFF, .. Int(valueCode)];

    public static byte[] LegacyListHeader(int elementCode) => [(byte)TavikKey.Collection, 0xFF, .. Int(elementCode)];

    public static byte[] LegacyDictionaryHeader(int valueCode, int keyCode) =>
        [(byte)TavikKey.Dictionary, 0xFF, .. Int(valueCode), .. Int(keyCode)];

    public static byte[] Concat(params byte[][] parts) => [.. parts.SelectMany(part => part)];
}
