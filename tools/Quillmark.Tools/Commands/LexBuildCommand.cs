using System.Text;
using Quillmark.Common;
using Quillmark.Tools.CommandLine;
using Quillmark.Tools.Lex;

namespace Quillmark.Tools.Commands;

/// <summary>
/// lex build: builds a language's word dictionary file from source word lists and hunspell
/// dictionaries. The same inputs give the same bytes.
/// </summary>
public sealed class LexBuildCommand : IToolCommand
{
    private static readonly string[] Options = ["lang", "source", "attested-by", "names", "out"];

    public IReadOnlyList<string> Path { get; } = ["lex", "build"];

    public string Usage =>
        "--lang L --source FILE... [--attested-by FILE...] [--names FILE...] --out FILE: "
        + "builds a dictionary file from word lists and hunspell .dic files (words must also be in an --attested-by list when given; "
        + "--names: dictionaries whose capitalised-only words are names)";

    public int Run(IReadOnlyList<string> args, TextWriter output)
    {
        OptionArguments options = OptionArguments.Parse(args, Options);
        LanguageProfile profile = LanguageProfile.ForCode(options.Single("lang"));
        IReadOnlyList<string> sourcePaths = options.Many("source");
        IReadOnlyList<string> attestingPaths = options.Optional("attested-by");
        IReadOnlyList<string> namePaths = options.Optional("names");
        string outPath = options.Single("out");

        List<IEnumerable<SourceEntry>> sources = ReadAll(sourcePaths, profile.AddsFeminineSingulars);
        HashSet<string>? attested = attestingPaths.Count == 0 ? null : NormalizedWords(ReadAll(attestingPaths));
        NameList names = namePaths.Count == 0 ? NameList.Empty : NameList.FromSources(ReadAll(namePaths));

        var builder = new LexiconBuilder(profile, BlockList.ForLanguage(profile.Code), attested, names);
        LexiconBuildResult result = builder.Build(sources);
        if (result.Words.Count == 0)
        {
            throw new UsageException($"no word of the sources passed the {profile.Code} rules; nothing written to {outPath}");
        }

        byte[] bytes = BitmaskWordDictionary.Write(result.Words);
        WriteReplacing(outPath, bytes);

        output.WriteLine($"{profile.Code}: {result.Words.Count} words, {bytes.Length} bytes -> {outPath}");
        output.WriteLine($"counts {LengthCounts.Format(LengthCounts.Of(result.Words))}");
        output.WriteLine("rejected " + string.Join(' ', result.Rejections.Select(pair => $"{pair.Key}:{pair.Value}")));
        return 0;
    }

    private static List<IEnumerable<SourceEntry>> ReadAll(IReadOnlyList<string> paths, bool withFeminineSingulars = false)
    {
        var sources = new List<IEnumerable<SourceEntry>>(paths.Count);
        foreach (string path in paths)
        {
            try
            {
                sources.Add(WordSourceReader.Read(path, withFeminineSingulars));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
            {
                throw new UsageException($"cannot read {path}: {e.Message}");
            }
        }

        return sources;
    }

    private static HashSet<string> NormalizedWords(IEnumerable<IEnumerable<SourceEntry>> sources)
    {
        var words = new HashSet<string>(StringComparer.Ordinal);
        foreach (SourceEntry entry in sources.SelectMany(source => source))
        {
            if (WordNormalizer.Normalize(entry.Text) is { } word)
            {
                words.Add(word);
            }
        }

        return words;
    }

    /// <summary>Writes next to the target, then moves over it: a failed run leaves any earlier file whole.</summary>
    private static void WriteReplacing(string path, byte[] bytes)
    {
        try
        {
            string fullPath = System.IO.Path.GetFullPath(path);
            string directory = System.IO.Path.GetDirectoryName(fullPath)!;
            Directory.CreateDirectory(directory);
            string temporary = fullPath + ".tmp";
            File.WriteAllBytes(temporary, bytes);
            File.Move(temporary, fullPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"cannot write {path}: {e.Message}");
        }
    }
}
