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
        var options = OptionArguments.Parse(args, Options);
        var profile = LanguageProfile.ForCode(options.Single("lang"));
        var sourcePaths = options.Many("source");
        var attestingPaths = options.Optional("attested-by");
        var namePaths = options.Optional("names");
        var outPath = options.Single("out");

        var sources = ReadAll(sourcePaths, profile.AddsFeminineSingulars);
        var attested = attestingPaths.Count == 0 ? null : NormalizedWords(ReadAll(attestingPaths));
        var names = namePaths.Count == 0 ? NameList.Empty : NameList.FromSources(ReadAll(namePaths));

        var builder = new LexiconBuilder(profile, BlockList.ForLanguage(profile.Code), attested, names);
        var result = builder.Build(sources);
        if (result.Words.Count == 0)
        {
            throw new UsageException($"no word of the sources passed the {profile.Code} rules; nothing written to {outPath}");
        }

        var bytes = BitmaskWordDictionary.Write(result.Words);
        WriteReplacing(outPath, bytes);

        output.WriteLine($"{profile.Code}: {result.Words.Count} words, {bytes.Length} bytes -> {outPath}");
        output.WriteLine($"counts {LengthCounts.Format(LengthCounts.Of(result.Words))}");
        output.WriteLine("rejected " + string.Join(' ', result.Rejections.Select(pair => $"{pair.Key}:{pair.Value}")));
        return 0;
    }

    private static List<IEnumerable<SourceEntry>> ReadAll(IReadOnlyList<string> paths, bool withFeminineSingulars = false)
    {
        var sources = new List<IEnumerable<SourceEntry>>(paths.Count);
        foreach (var path in paths)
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
        foreach (var entry in sources.SelectMany(source => source))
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
            AtomicFile.Write(path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"cannot write {path}: {e.Message}");
        }
    }
}
