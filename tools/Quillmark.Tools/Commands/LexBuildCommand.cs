/*
 * Runs one build as a straight pipeline: options are looked up, word sources and block and allow
 * lists are loaded through ToolFiles, and a FormBlocker made from those lists goes into a
 * LexiconBuilder. The builder's result is used twice: its eligible words are checked by
 * CandidateGate, and its words become the dictionary bytes. Every check comes before the first
 * write, so a refused build leaves existing output files as they were. Refusals over input throw
 * UsageException, while an undecided candidate is reported on the output and returned as an exit
 * code.
 */
using System.Text;
using Quillmark.Common;
using Quillmark.Tools.CommandLine;
using Quillmark.Tools.Lex;

namespace Quillmark.Tools.Commands;

/// <summary>
/// lex build: builds a language's word dictionary file from its word-frequency list and the forms
/// its spelling dictionary accepts. The same inputs give the same bytes. With candidate sources it
/// also gates the build: every candidate the dictionary would hold must be blocked or kept by the
/// language's lists, or nothing is written and the command exits 1 naming the undecided words.
/// </summary>
public sealed class LexBuildCommand : IToolCommand
{
    /// <summary>
    /// Differs from the 2 that a UsageException gives, so a calling script can tell words still to
    /// be decided from bad arguments or files.
    /// </summary>
    public const int GateFailedExitCode = 1;

    /// <summary>
    /// Run looks up each of these names, written without the leading dashes; a new option needs an
    /// entry here, a lookup in Run and a mention in Usage.
    /// </summary>
    private static readonly string[] Options =
        ["lang", "frequency", "accepted", "nouns", "block", "names", "attested-by", "stems", "candidates", "name-candidates", "out", "list", "blocked-record", "candidates-record"];

    public IReadOnlyList<string> Path { get; } = ["lex", "build"];

    public string Usage =>
        "--lang L --frequency FILE --accepted FILE... [--nouns FILE] [--names FILE...] [--attested-by FILE...] [--block FILE...] "
        + "[--stems FILE...] [--candidates FILE...] [--name-candidates FILE...] --out FILE [--list FILE] [--blocked-record FILE] [--candidates-record FILE]: "
        + "builds a dictionary file from the language's most frequent word forms (\"word count\" lines) that the spelling "
        + "dictionary accepted (--accepted: the forms it accepts, one a line; --nouns: common noun forms, where nouns are "
        + "capitalised; --names: lower-case forms that are names; --attested-by: word lists one of which must hold each word (their lower-case entries); "
        + "--block: JSON arrays of words kept out, besides the built-in block list; --stems: the spelling checker's stems (hunspell -s output), "
        + "so that every form of a blocked word is blocked; --candidates: JSON lists of words to decide, each one the dictionary would hold, "
        + "and each of its forms, must be blocked or on the built-in allow list, else exit 1; --name-candidates: the same for lists of names, "
        + "which have no forms; --list: also writes the words as text, one a line, to be read; "
        + "--blocked-record, --candidates-record: write what was blocked and how each candidate was decided)";

    public int Run(IReadOnlyList<string> args, TextWriter output)
    {
        var options = OptionArguments.Parse(args, Options);
        var profile = LanguageProfile.ForCode(options.Single("lang"));
        var frequencyPath = options.Single("frequency");
        var acceptedPaths = options.Many("accepted");
        var nounPaths = options.Optional("nouns");
        var blockPaths = options.Optional("block");
        var outPath = options.Single("out");
        // Checked before any input file is read, since without noun forms a capitalised entry
        // could be either a noun or a name.
        if (profile.CapitalisedEntriesMayBeNouns && nounPaths.Count == 0)
        {
            throw new UsageException($"{profile.Code} writes nouns capitalised: --nouns is needed to tell them from names");
        }

        var forms = ToolFiles.Parsed(frequencyPath, FrequencyList.Parse);
        var accepted = new HashSet<string>(StringComparer.Ordinal);
        foreach (var path in acceptedPaths)
        {
            accepted.UnionWith(ToolFiles.Parsed(path, Lines));
        }

        // Null, rather than an empty collection, tells the builder that no noun files were given.
        var nouns = nounPaths.Count == 0 ? null : new NounForms(nounPaths.SelectMany(path => ToolFiles.Parsed(path, text => text.Split('\n'))));
        // The built-in list carries a category and perhaps a reason for each entry; words from
        // --block files all get the category Other and an empty reason, which is how they appear
        // in the counts by category.
        List<BlockList> blockLists = [BlockList.ForLanguage(profile.Code), .. blockPaths.Select(path => ToolFiles.Parsed(path, BlockList.ParseJsonArray))];
        var allowed = AllowList.ForLanguage(profile.Code);
        var stems = StemIndex.Parse(options.Optional("stems").Select(path => ToolFiles.Parsed(path, text => text)));
        // The path doubles as the source's name in messages and records, so backslashes become
        // slashes: lists\a.json and lists/a.json give the same text. A name source reaches only
        // the listed word itself, not words that share a stem with it.
        List<CandidateSource> candidates =
        [
            .. options.Optional("candidates").Select(path => new CandidateSource(path.Replace('\\', '/'), ToolFiles.Parsed(path, CandidateSource.ParseJson))),
            .. options.Optional("name-candidates").Select(path => new CandidateSource(path.Replace('\\', '/'), ToolFiles.Parsed(path, CandidateSource.ParseJson), ReachesForms: false)),
        ];
        var blocker = new FormBlocker(blockLists, allowed, stems);
        // A word on both lists has no single verdict, so the build stops here, before the words
        // are built or the gate relies on either list.
        var decidedTwice = blocker.DecidedTwice();
        if (decidedTwice.Count > 0)
        {
            throw new UsageException(
                $"{decidedTwice.Count} words are both on the {profile.Code} block list and its allow list (decide each once): {string.Join(' ', decidedTwice)}");
        }

        var names = new HashSet<string>(
            options.Optional("names").SelectMany(path => ToolFiles.Parsed(path, Lines)).Select(line => line.ToLowerInvariant()), StringComparer.Ordinal);
        var attestingPaths = options.Optional("attested-by");
        // Null means no attestation was asked for, whereas an empty set would mean that no word is
        // attested. Lines drops empty lines, so line[0] exists. With the lines "Paris" and
        // "apple", only "apple" goes on to be normalised, and OfType drops the nulls of lines that
        // are not dictionary words.
        var attested = attestingPaths.Count == 0
            ? null
            : new HashSet<string>(attestingPaths.SelectMany(path => ToolFiles.Parsed(path, Lines)).Where(line => char.IsLower(line[0])).Select(WordNormalizer.Normalize).OfType<string>(), StringComparer.Ordinal);

        var builder = new LexiconBuilder(profile, blocker, accepted, nouns, names, attested);
        var result = builder.Build(forms);
        if (result.Words.Count == 0)
        {
            throw new UsageException($"no word of the sources passed the {profile.Code} rules; nothing written to {outPath}");
        }

        // The gate gets the eligible words, not the final ones, because a blocked candidate is
        // missing from the final words and its decision would go unrecorded. A candidate that is
        // not eligible yields no decision, and without candidate sources the list is empty and the
        // gate passes.
        var decisions = CandidateGate.Decide(candidates, result.Eligible, stems, blocker, allowed);
        var undecided = decisions.Where(decision => !decision.IsDecided).ToList();
        if (undecided.Count > 0)
        {
            // One tab-separated line per word, with its origins joined by commas; a word reached
            // through a listed word's stem shows as source~listed word.
            foreach (var decision in undecided)
            {
                output.WriteLine($"undecided\t{decision.Word}\t{string.Join(',', decision.Origins)}");
            }

            output.WriteLine(
                $"{profile.Code}: GATE FAILED: {undecided.Count} candidates the dictionary would hold are on neither its block list nor its allow list; nothing written");
            return GateFailedExitCode;
        }

        // Each file is replaced separately, the dictionary first, so a failure on a later record
        // leaves the new dictionary in place.
        var bytes = BitmaskWordDictionary.Write(result.Words);
        ToolFiles.WriteReplacing(outPath, bytes);
        if (options.Optional("list") is [string listPath])
        {
            // Fixed "\n" endings and UTF-8 without a byte order mark keep the list the same on
            // every platform.
            ToolFiles.WriteReplacing(listPath, Encoding.UTF8.GetBytes(string.Join('\n', result.Words) + "\n"));
        }

        if (options.Optional("blocked-record") is [string blockedPath])
        {
            ToolFiles.WriteReplacing(blockedPath, Encoding.UTF8.GetBytes(GateRecords.Blocked(profile.Code, result.Blocked)));
        }

        if (options.Optional("candidates-record") is [string candidatesPath])
        {
            ToolFiles.WriteReplacing(candidatesPath, Encoding.UTF8.GetBytes(GateRecords.Candidates(profile.Code, candidates.Select(source => source.Name), decisions)));
        }

        output.WriteLine($"{profile.Code}: {result.Words.Count} words, {bytes.Length} bytes -> {outPath}");
        output.WriteLine($"counts {LengthCounts.Format(LengthCounts.Of(result.Words))}");
        output.WriteLine("rejected " + string.Join(' ', result.Rejections.Select(pair => $"{pair.Key}:{pair.Value}")));
        // Goes through the enum's values rather than the matches, so a reach that blocked nothing
        // is still printed, with 0.
        output.WriteLine("blocked " + string.Join(' ', Enum.GetValues<BlockReach>().Select(reach =>
            $"{reach.ToString().ToLowerInvariant()}:{result.Blocked.Values.Count(match => match.Reach == reach)}")));
        // Counts distinct words, not source entries: a word listed in two sources is one decision
        // with two origins.
        if (candidates.Count > 0)
        {
            output.WriteLine(
                $"candidates {decisions.Count}: kept {decisions.Count(decision => decision.KeptBecause is not null)}, blocked "
                + string.Join(' ', Enum.GetValues<BlockCategory>().Select(category =>
                    $"{BlockCategories.Name(category)}:{decisions.Count(decision => decision.Blocked?.Entry.Category == category)}")));
        }

        return 0;
    }

    /// <summary>The non-empty lines of a text, trimmed.</summary>
    private static IEnumerable<string> Lines(string text) =>
        text.Split('\n').Select(line => line.Trim()).Where(line => line.Length > 0);
}
