namespace Quillmark.Tools.Lex;

/// <summary>Why a word is kept out of a dictionary; written in lower case in the block lists.</summary>
public enum BlockCategory
{
    /// <summary>An ethnic, racial, religious, sexual-orientation, gender-identity or disability slur, dated ones too.</summary>
    Slur,

    /// <summary>A vulgar word for the genitals, a sex act or prostitution.</summary>
    Sexual,

    /// <summary>A vulgar excretory word.</summary>
    Excretory,

    /// <summary>A term that demeans women or a group.</summary>
    Demeaning,

    /// <summary>An oath or blasphemy a family game would not print.</summary>
    Oath,

    /// <summary>A given name, surname, place name or brand with no ordinary meaning in the language.</summary>
    Name,

    /// <summary>An abbreviation, acronym, initialism or unit symbol.</summary>
    Abbreviation,

    /// <summary>Anything else kept out: a sound, a foreign or unknown word, drug slang.</summary>
    Other,
}

public static class BlockCategories
{
    /// <summary>The category written as in the lists ("slur", "sexual", ...), or null for an unknown one.</summary>
    public static BlockCategory? Parse(string text) =>
        Enum.GetValues<BlockCategory>().Cast<BlockCategory?>().FirstOrDefault(category => Name(category!.Value) == text);

    public static string Name(BlockCategory category) => category.ToString().ToLowerInvariant();

    /// <summary>"slur, sexual, ..." for error messages.</summary>
    public static string Known => string.Join(", ", Enum.GetValues<BlockCategory>().Select(Name));
}
