using System.Text;
using Quillmark.Tools.CommandLine;
using Quillmark.Tools.Lex;
using Quillmark.Tools.Seeds;

namespace Quillmark.Tools.Commands;

/// <summary>
/// lex merge-decisions: folds a file of reading decisions ("WORD TAB block|keep TAB category TAB
/// reason" lines) into a language's block list and allow list, so that the next dictionary build
/// uses them. A decision overrides an earlier opposite one (the word moves from one list to the
/// other); a word already decided the same way is left as it is. A malformed file changes nothing.
/// </summary>
public sealed class LexMergeDecisionsCommand : IToolCommand
{
    public IReadOnlyList<string> Path { get; } = ["lex", "merge-decisions"];

    public string Usage =>
        "--lang L --decisions FILE [--lists DIR]: adds the decisions to DIR/blocklist/L.txt (block: word, category, reason) "
        + "and DIR/allowlist/L.txt (keep: word, reason); DIR defaults to the repository's assets/Lex";

    public int Run(IReadOnlyList<string> args, TextWriter output)
    {
        var options = OptionArguments.Parse(args, ["lang", "decisions", "lists"]);
        var profile = LanguageProfile.ForCode(options.Single("lang"));
        var decisionsPath = options.Single("decisions");
        var lists = options.Optional("lists") is [string folder] ? folder : System.IO.Path.Combine(LevelPaths.FromRepository().AssetsFolder, "Lex");
        var blockPath = System.IO.Path.Combine(lists, "blocklist", profile.Code + ".txt");
        var allowPath = System.IO.Path.Combine(lists, "allowlist", profile.Code + ".txt");

        var decisions = ToolFiles.Parsed(decisionsPath, ReadingDecision.ParseFile);
        // Both lists must parse before anything is written, so that a bad list is named and left as it is.
        var blockText = ToolFiles.Parsed(blockPath, text => Checked(text, BlockList.Parse));
        var allowText = ToolFiles.Parsed(allowPath, text => Checked(text, AllowList.Parse));

        var merge = DecisionMerge.Apply(blockText, allowText, decisions, System.IO.Path.GetFileName(decisionsPath));
        ToolFiles.WriteReplacing(blockPath, Encoding.UTF8.GetBytes(merge.BlockListText));
        ToolFiles.WriteReplacing(allowPath, Encoding.UTF8.GetBytes(merge.AllowListText));
        output.WriteLine(
            $"{profile.Code}: {decisions.Count} decisions; blocked {merge.Blocked.Count} new "
            + $"({string.Join(' ', merge.Blocked.GroupBy(decision => decision.Category).OrderBy(group => group.Key).Select(group => $"{BlockCategories.Name(group.Key)}:{group.Count()}"))}), "
            + $"kept {merge.Kept.Count} new, moved {merge.Moved.Count} from the other list, {merge.Unchanged} already decided so");
        if (merge.Moved.Count > 0)
        {
            output.WriteLine("moved: " + string.Join(' ', merge.Moved.Select(decision => $"{decision.Word}({decision.Verdict.ToString().ToLowerInvariant()})")));
        }

        return 0;
    }

    /// <summary>The text itself, once it parses.</summary>
    private static string Checked<T>(string text, Func<string, T> parse)
    {
        _ = parse(text);
        return text;
    }
}
