using Quillmark.Tools.CommandLine;

namespace Quillmark.Tools.Lex;

/// <summary>Reads a source file by its kind: a hunspell dictionary (.dic), a thesaurus (.dat) or a plain word list.</summary>
public static class WordSourceReader
{
    /// <param name="withFeminineSingulars">For hunspell dictionaries: also the feminine singulars their flags derive.</param>
    public static IEnumerable<SourceEntry> Read(string path, bool withFeminineSingulars = false)
    {
        if (!File.Exists(path))
        {
            throw new UsageException($"source file not found: {path}");
        }

        return Path.GetExtension(path).ToLowerInvariant() switch
        {
            ".dic" => HunspellDictionaryReader.Read(path, withFeminineSingulars),
            ".dat" => ThesaurusReader.Read(path),
            _ => PlainWordListReader.Read(path),
        };
    }
}
