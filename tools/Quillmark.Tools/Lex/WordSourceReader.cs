using Quillmark.Tools.CommandLine;

namespace Quillmark.Tools.Lex;

/// <summary>Reads a source file by its kind: a hunspell dictionary (.dic) or a plain word list.</summary>
public static class WordSourceReader
{
    public static IEnumerable<SourceEntry> Read(string path)
    {
        if (!File.Exists(path))
        {
            throw new UsageException($"source file not found: {path}");
        }

        return string.Equals(Path.GetExtension(path), ".dic", StringComparison.OrdinalIgnoreCase)
            ? HunspellDictionaryReader.Read(path)
            : PlainWordListReader.Read(path);
    }
}
