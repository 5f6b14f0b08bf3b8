namespace Quillmark.Tools.Lex;

/// <summary>How a block entry reaches a word.</summary>
public enum BlockReach
{
    /// <summary>The word is the entry.</summary>
    Entry,

    /// <summary>The word starts with a prefix entry ("merde*").</summary>
    Prefix,

    /// <summary>The word shares a stem with the entry: a plural, a verb form, another form of the same word.</summary>
    Stem,
}

/// <summary>Why a word is blocked: the entry, how it reaches the word, and for a form the stem they share.</summary>
public sealed record BlockMatch(BlockEntry Entry, BlockReach Reach, string Stem);

/// <summary>
/// Decides whether a word is blocked: it is a block list entry, starts with a prefix entry, or
/// shares a stem with an entry of a vulgar or offensive category (so a blocked word's plural, verb
/// forms and other forms are blocked too, as far as the spelling checker relates them; names,
/// abbreviations and the other entries have no forms, and "aida" blocked as a name must not block
/// the verb "aider" whose form it also is). A word on the allow list is never blocked, and a stem
/// that is itself on the allow list blocks nothing: keeping "baiser" keeps its forms that only share
/// that stem with a blocked "baise".
/// </summary>
public sealed class FormBlocker
{
    private readonly IReadOnlyList<BlockList> _lists;
    private readonly AllowList _allowed;
    private readonly StemIndex _stems;
    private readonly Dictionary<string, BlockEntry> _blockingStems = new(StringComparer.Ordinal);

    public FormBlocker(IReadOnlyList<BlockList> lists, AllowList allowed, StemIndex stems)
    {
        _lists = lists;
        _allowed = allowed;
        _stems = stems;
        foreach (var entry in lists.SelectMany(list => list.WordEntries).Where(entry => HasForms(entry.Category)))
        {
            foreach (var stem in Ordered(stems.StemsOf(entry.Word)).Where(stem => !allowed.Contains(stem)))
            {
                _blockingStems.TryAdd(stem, entry);
            }
        }
    }

    /// <summary>Words that are both a whole-word block entry and on the allow list: each word is decided once.</summary>
    public IReadOnlyList<string> DecidedTwice() =>
        _allowed.Words.Where(word => _lists.Any(list => list.WordEntry(word) is not null)).Order(StringComparer.Ordinal).ToList();

    /// <summary>What blocks a normalised word, or null when it may ship.</summary>
    public BlockMatch? Find(string word)
    {
        if (_allowed.Contains(word))
        {
            return null;
        }

        foreach (var list in _lists)
        {
            if (list.Match(word) is { } entry)
            {
                return new BlockMatch(entry, entry.IsPrefix ? BlockReach.Prefix : BlockReach.Entry, entry.Word);
            }
        }

        foreach (var stem in Ordered(_stems.StemsOf(word)))
        {
            if (_blockingStems.TryGetValue(stem, out var entry))
            {
                return new BlockMatch(entry, BlockReach.Stem, stem);
            }
        }

        return null;
    }

    /// <summary>Whether entries of a category stand for a word with forms (slurs and vulgar words), rather than a name or a token.</summary>
    public static bool HasForms(BlockCategory category) =>
        category is BlockCategory.Slur or BlockCategory.Sexual or BlockCategory.Excretory or BlockCategory.Demeaning or BlockCategory.Oath;

    private static IEnumerable<string> Ordered(IEnumerable<string> stems) => stems.Order(StringComparer.Ordinal);
}
