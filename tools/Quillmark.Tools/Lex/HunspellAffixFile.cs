using System.Text;
using System.Text.RegularExpressions;
using Quillmark.Tools.CommandLine;

namespace Quillmark.Tools.Lex;

/// <summary>
/// What the word reader needs from a hunspell affix file: how flags are written, which flags make a
/// stem no stand-alone word (forbidden, compound-only, needs an affix, never suggested: the
/// spell checkers' mark for vulgar or odd entries), and the affix rules, to tell whether a
/// needs-an-affix stem is still a word through a rule that leaves it unchanged and whether an
/// entry inflects.
/// </summary>
public sealed class HunspellAffixFile
{
    private readonly Dictionary<string, List<AffixRule>> _rules;
    private readonly List<string> _flagAliases;
    private readonly string? _needAffixFlag;
    private readonly HashSet<string> _excludingFlags;

    private HunspellAffixFile(
        HunspellFlagMode flagMode,
        Encoding encoding,
        Dictionary<string, List<AffixRule>> rules,
        List<string> flagAliases,
        string? needAffixFlag,
        HashSet<string> excludingFlags)
    {
        FlagMode = flagMode;
        Encoding = encoding;
        _rules = rules;
        _flagAliases = flagAliases;
        _needAffixFlag = needAffixFlag;
        _excludingFlags = excludingFlags;
    }

    public HunspellFlagMode FlagMode { get; }

    /// <summary>The character set of the affix file and of its dictionary.</summary>
    public Encoding Encoding { get; }

    public static HunspellAffixFile Load(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var encoding = DetectEncoding(bytes, path);
        var lines = encoding.GetString(bytes).TrimStart('\uFEFF').Split('\n');

        var flagMode = HunspellFlagMode.SingleCharacter;
        var rules = new Dictionary<string, List<AffixRule>>(StringComparer.Ordinal);
        var aliases = new List<string>();
        var special = new Dictionary<string, string>(StringComparer.Ordinal);
        var headerSeen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var rawLine in lines)
        {
            var tokens = rawLine.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
            if (tokens.Length < 2 || tokens[0].StartsWith('#'))
            {
                continue;
            }

            switch (tokens[0])
            {
                case "FLAG":
                    flagMode = tokens[1] switch
                    {
                        "long" => HunspellFlagMode.TwoCharacters,
                        "num" => HunspellFlagMode.Numeric,
                        "UTF-8" => HunspellFlagMode.SingleCharacter,
                        _ => throw new UsageException($"{path}: unsupported FLAG type \"{tokens[1]}\""),
                    };
                    break;
                case "AF" when !int.TryParse(tokens[1], out _):
                    aliases.Add(tokens[1]);
                    break;
                case "NEEDAFFIX" or "ONLYINCOMPOUND" or "FORBIDDENWORD" or "NOSUGGEST":
                    special[tokens[0]] = tokens[1];
                    break;
                case "PFX" or "SFX":
                    var flag = tokens[1];
                    if (headerSeen.Add(tokens[0] + " " + flag))
                    {
                        break;
                    }

                    if (tokens.Length >= 4)
                    {
                        rules.TryAdd(flag, []);
                        rules[flag].Add(AffixRule.Parse(tokens[0] == "PFX", tokens));
                    }

                    break;
            }
        }

        var excluding = new HashSet<string>(StringComparer.Ordinal);
        foreach (var key in new[] { "ONLYINCOMPOUND", "FORBIDDENWORD", "NOSUGGEST" })
        {
            if (special.TryGetValue(key, out var value))
            {
                excluding.Add(value);
            }
        }

        special.TryGetValue("NEEDAFFIX", out var needAffix);
        return new HunspellAffixFile(flagMode, encoding, rules, aliases, needAffix, excluding);
    }

    /// <summary>The flags of a dictionary entry's flag field (an alias number when the file defines aliases).</summary>
    public IReadOnlyList<string> ParseFlags(string field)
    {
        if (_flagAliases.Count > 0 && int.TryParse(field, out var alias) && alias >= 1 && alias <= _flagAliases.Count)
        {
            field = _flagAliases[alias - 1];
        }

        return SplitFlags(field, FlagMode);
    }

    /// <summary>Whether an entry with these flags is a word of its own as written.</summary>
    public bool IsStandAloneWord(string word, IReadOnlyList<string> flags)
    {
        if (flags.Any(_excludingFlags.Contains))
        {
            return false;
        }

        if (_needAffixFlag is null || !flags.Contains(_needAffixFlag))
        {
            return true;
        }

        return flags.Any(flag => _rules.TryGetValue(flag, out var rules)
            && rules.Any(rule => rule.LeavesUnchanged(word) && !rule.ContinuationFlags(FlagMode).Any(IsNonWordFlag)));
    }

    /// <summary>
    /// Whether the flags give the word inflected forms beyond a plain "s" ending (plurals, other
    /// case endings, derived forms) or a hyphenated compound position: what marks a common noun.
    /// </summary>
    public bool MarksInflection(IReadOnlyList<string> flags) =>
        flags.Any(flag => _rules.TryGetValue(flag, out var rules)
            && rules.Any(rule => rule.IsPrefix ? rule.Addition.StartsWith('-') : rule.Addition is not ("" or "s")));

    /// <summary>
    /// The feminine singulars that the flags derive from a stem ending in "o" (a suffix rule
    /// replacing that "o" by "a"): base forms in their own right that a compressed dictionary
    /// has no stem for ("casa" lives under "caso").
    /// </summary>
    public IEnumerable<string> FeminineSingulars(string word, IReadOnlyList<string> flags)
    {
        if (!word.EndsWith('o'))
        {
            return [];
        }

        return flags
            .SelectMany(flag => _rules.TryGetValue(flag, out var rules) ? rules : [])
            .Where(rule => rule.TurnsFinalOIntoA(word))
            .Select(_ => word[..^1] + "a")
            .Distinct()
            .ToList();
    }

    /// <summary>
    /// Whether the flags conjugate a word that is no infinitive (does not end in "n") with a class
    /// of at least three verb person endings ("-st", "-t", "-en"...): a finite verb stem.
    /// </summary>
    public bool MarksFiniteVerbForm(string word, IReadOnlyList<string> flags) =>
        !word.EndsWith('n') && flags.Any(flag => _rules.TryGetValue(flag, out var rules)
            && rules.Count >= 3 && rules.All(rule => !rule.IsPrefix && PersonEndings.Contains(rule.Addition)));

    private static readonly HashSet<string> PersonEndings = ["e", "st", "t", "en", "et", "est", "n", "te", "ten", "test", "tet"];

    private bool IsNonWordFlag(string flag) => _excludingFlags.Contains(flag) || flag == _needAffixFlag;

    internal static IReadOnlyList<string> SplitFlags(string field, HunspellFlagMode mode)
    {
        switch (mode)
        {
            case HunspellFlagMode.Numeric:
                return field.Split(',', StringSplitOptions.RemoveEmptyEntries);
            case HunspellFlagMode.TwoCharacters:
                var pairs = new List<string>(field.Length / 2);
                for (var i = 0; i + 1 < field.Length; i += 2)
                {
                    pairs.Add(field.Substring(i, 2));
                }

                return pairs;
            default:
                var singles = new List<string>(field.Length);
                for (var i = 0; i < field.Length; i++)
                {
                    var pair = char.IsHighSurrogate(field[i]) && i + 1 < field.Length;
                    singles.Add(pair ? field.Substring(i++, 2) : field[i].ToString());
                }

                return singles;
        }
    }

    private static Encoding DetectEncoding(byte[] bytes, string path)
    {
        var head = Encoding.Latin1.GetString(bytes);
        var set = Regex.Match(head, @"^SET\s+(\S+)", RegexOptions.Multiline);
        var name = set.Success ? set.Groups[1].Value.ToUpperInvariant() : "ISO8859-1";
        return name switch
        {
            "UTF-8" => new UTF8Encoding(false, true),
            "ISO8859-1" or "ISO-8859-1" => Encoding.Latin1,
            _ => throw new UsageException($"{path}: unsupported character set \"{name}\""),
        };
    }

    /// <summary>One affix rule: strip these characters, add those, where the condition holds.</summary>
    private sealed class AffixRule
    {
        private readonly string _strip;
        private readonly string _continuation;
        private readonly Regex? _condition;

        private AffixRule(bool isPrefix, string strip, string addition, string continuation, Regex? condition)
        {
            IsPrefix = isPrefix;
            _strip = strip;
            Addition = addition;
            _continuation = continuation;
            _condition = condition;
        }

        public bool IsPrefix { get; }

        public string Addition { get; }

        public static AffixRule Parse(bool isPrefix, string[] tokens)
        {
            var strip = tokens[2] == "0" ? "" : tokens[2];
            var addParts = tokens[3].Split('/', 2);
            var addition = addParts[0] == "0" ? "" : addParts[0];
            var continuation = addParts.Length > 1 ? addParts[1] : "";
            var condition = tokens.Length > 4 ? tokens[4] : ".";
            var regex = condition == "." ? null : new Regex(isPrefix ? "^" + ConditionPattern(condition) : ConditionPattern(condition) + "$", RegexOptions.CultureInvariant);
            return new AffixRule(isPrefix, strip, addition, continuation, regex);
        }

        /// <summary>A rule that removes what it adds, where it applies: the stem itself is a form.</summary>
        public bool LeavesUnchanged(string word) =>
            _strip == Addition && (_condition is null || _condition.IsMatch(word))
            && (IsPrefix ? word.StartsWith(_strip, StringComparison.Ordinal) : word.EndsWith(_strip, StringComparison.Ordinal));

        public bool TurnsFinalOIntoA(string word) =>
            !IsPrefix && _strip == "o" && Addition == "a" && (_condition is null || _condition.IsMatch(word));

        public IReadOnlyList<string> ContinuationFlags(HunspellFlagMode mode) => SplitFlags(_continuation, mode);

        /// <summary>A hunspell condition ("[^aeiou]y", "." ...) as a regular expression.</summary>
        private static string ConditionPattern(string condition)
        {
            var pattern = new StringBuilder();
            var inClass = false;
            foreach (var c in condition)
            {
                if (c == '[' && !inClass)
                {
                    inClass = true;
                    pattern.Append('[');
                }
                else if (c == ']' && inClass)
                {
                    inClass = false;
                    pattern.Append(']');
                }
                else if (c == '^' && inClass && pattern[^1] == '[')
                {
                    pattern.Append('^');
                }
                else if (c == '.' && !inClass)
                {
                    pattern.Append('.');
                }
                else
                {
                    pattern.Append(c == '-' ? "\\-" : Regex.Escape(c.ToString()));
                }
            }

            return pattern.ToString();
        }
    }
}

public enum HunspellFlagMode
{
    SingleCharacter,
    TwoCharacters,
    Numeric,
}
