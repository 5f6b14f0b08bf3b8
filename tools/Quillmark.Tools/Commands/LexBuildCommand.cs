/*
 * Builds a language's dictionary file by filtering a frequency list through several word sources.
 * Run reads the sources through Parsed, which turns read and format errors into usage errors, and
 * gives the resulting sets to a LexiconBuilder. The words that pass are written in binary form
 * and, on request, as a text list, both through WriteReplacing. All sources are read and the build
 * is finished before the first write, so a bad input leaves earlier output files as they were.
 */
using System.Text;
using Quillmark.Common;
using Quillmark.Tools.CommandLine;
using Quillmark.Tools.Lex;

namespace Quillmark.Tools.Commands;

/// <summary>
/// lex build: builds a language's word dictionary file from its word-frequency list and the forms
/// its spelling dictionary accepts. The same inputs give the same bytes.
/// </summary>
public sealed class LexBuildCommand : IToolCommand
{
    /// <summary>
    /// Parse rejects names outside this array, so a new option has to be added here as well as to
    /// the usage text.
    /// </summary>
    private static readonly string[] Options = ["lang", "frequency", "accepted", "nouns", "block", "names", "attested-by", "out", "list"];

    public IReadOnlyList<string> Path { get; } = ["lex", "build"];

    public string Usage =>
        "--lang L --frequency FILE --accepted FILE... [--nouns FILE] [--names FILE...] [--attested-by FILE...] [--block FILE...] --out FILE [--list FILE]: "
        + "builds a dictionary file from the language's most frequent word forms (\"word count\" lines) that the spelling "
        + "dictionary accepted (--accepted: the forms it accepts, one a line; --nouns: common noun forms, where nouns are "
        + "capitalised; --names: lower-case forms that are names; --attested-by: word lists one of which must hold each word (their lower-case entries); --block: JSON arrays of words kept out, besides the built-in block list; --list: also writes the words as text, one a line, to be read)";

    public int Run(IReadOnlyList<string> args, TextWriter output)
    {
        OptionArguments options = OptionArguments.Parse(args, Options);
        LanguageProfile profile = LanguageProfile.ForCode(options.Single("lang"));
        var frequencyPath = options.Single("frequency");
        IReadOnlyList<string> acceptedPaths = options.Many("accepted");
        IReadOnlyList<string> nounPaths = options.Optional("nouns");
        IReadOnlyList<string> blockPaths = options.Optional("block");
        var outPath = options.Single("out");
        // Tested before any source is read, so the missing option is reported without first
        // parsing large lists.
        if (profile.CapitalisedEntriesMayBeNouns && nounPaths.Count == 0)
        {
            throw new UsageException($"{profile.Code} writes nouns capitalised: --nouns is needed to tell them from names");
        }

        IReadOnlyList<string> forms = Parsed(frequencyPath, FrequencyList.Parse);
        // The accepted files form a union: a form needs to be in just one of them. Ordinal
        // comparison keeps forms that differ in case or accents apart.
        var accepted = new HashSet<string>(StringComparer.Ordinal);
        foreach (var path in acceptedPaths)
        {
            accepted.UnionWith(Parsed(path, Lines));
        }

        // Null, not an empty NounForms, tells the builder that no noun list was given.
        NounForms? nouns = nounPaths.Count == 0 ? null : new NounForms(nounPaths.SelectMany(path => Parsed(path, text => text.Split('\n'))));
        // The built-in list of the language is in force on each run; --block files add to it and
        // cannot replace it.
        List<BlockList> blockLists = [BlockList.ForLanguage(profile.Code), .. blockPaths.Select(path => Parsed(path, BlockList.ParseJsonArray))];

        // Lower-cased with invariant rules, so a name list may be capitalised and still match
        // lower-case forms, whatever the machine's culture.
        var names = new HashSet<string>(
            options.Optional("names").SelectMany(path => Parsed(path, Lines)).Select(line => line.ToLowerInvariant()), StringComparer.Ordinal);
        IReadOnlyList<string> attestingPaths = options.Optional("attested-by");
        // Null means no attestation is asked for. Otherwise "élève" is stored as ELEVE, "Paris" is
        // skipped for its capital, and "l33t" normalizes to null, which OfType drops. Reading
        // line[0] relies on Lines having removed empty lines.
        HashSet<string>? attested = attestingPaths.Count == 0
            ? null
            : new HashSet<string>(attestingPaths.SelectMany(path => Parsed(path, Lines)).Where(line => char.IsLower(line[0])).Select(WordNormalizer.Normalize).OfType<string>(), StringComparer.Ordinal);

        var builder = new LexiconBuilder(profile, blockLists, accepted, nouns, names, attested);
        LexiconBuildResult result = builder.Build(forms);
        // An empty result stops before the write, so it cannot replace an existing dictionary.
        if (result.Words.Count == 0)
        {
            throw new UsageException($"no word of the sources passed the {profile.Code} rules; nothing written to {outPath}");
        }

        var bytes = BitmaskWordDictionary.Write(result.Words);
        WriteReplacing(outPath, bytes);
        // The pattern matches when the option has exactly one value; without --list only the
        // dictionary is written.
        if (options.Optional("list") is [string listPath])
        {
            // A fixed '\n' instead of the platform's line ending keeps the bytes the same on every
            // system.
            WriteReplacing(listPath, Encoding.UTF8.GetBytes(string.Join('\n', result.Words) + "\n"));
        }

        output.WriteLine($"{profile.Code}: {result.Words.Count} words, {bytes.Length} bytes -> {outPath}");
        output.WriteLine($"counts {LengthCounts.Format(LengthCounts.Of(result.Words))}");
        output.WriteLine("rejected " + string.Join(' ', result.Rejections.Select(pair => $"{pair.Key}:{pair.Value}")));
        return 0;
    }

    /// <summary>The non-empty lines of a text, trimmed.</summary>
    private static IEnumerable<string> Lines(string text) =>
        text.Split('\n').Select(line => line.Trim()).Where(line => line.Length > 0);

    /// <summary>Reads and parses an input file; an unreadable or malformed one is a usage error naming it.</summary>
    private static T Parsed<T>(string path, Func<string, T> parse)
    {
        string text;
        try
        {
            // The second argument of UTF8Encoding makes invalid bytes throw a
            // DecoderFallbackException. The default would put replacement characters into the
            // words unnoticed.
            text = File.ReadAllText(path, new UTF8Encoding(false, true));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            throw new UsageException($"cannot read {path}: {e.Message}");
        }

        try
        {
            // Only exceptions thrown during this call are translated. A parser that returns a lazy
            // sequence, as Lines does, runs its remaining steps later in the caller, outside this
            // try.
            return parse(text);
        }
        catch (Exception e) when (e is FormatException or System.Text.Json.JsonException)
        {
            throw new UsageException($"{path}: {e.Message}");
        }
    }

    /// <summary>Writes next to the target, then moves over it: a failed run leaves any earlier file whole.</summary>
    private static void WriteReplacing(string path, byte[] bytes)
    {
        // Converts write failures, such as a missing permission, into the one-line error that the
        // command reports for bad inputs too.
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
