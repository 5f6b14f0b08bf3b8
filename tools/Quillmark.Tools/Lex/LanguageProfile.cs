using Quillmark.Tools.CommandLine;

namespace Quillmark.Tools.Lex;

/// <summary>What a language's dictionary build needs to know about the language.</summary>
/// <param name="Code">The language code of the shipped dictionary (assets/Lex/&lt;Code&gt;).</param>
/// <param name="FrequencyListName">The file name of its word-frequency list under data/word-frequency.</param>
/// <param name="CapitalisedEntriesMayBeNouns">Whether nouns are written capitalised (German): a word
/// form the spelling dictionary accepts only capitalised is then a noun or a name.</param>
/// <param name="RejectsRomanNumerals">Whether well-formed Roman numerals are rejected outright (where no
/// short word of the language has their shape).</param>
public sealed record LanguageProfile(string Code, string FrequencyListName, bool CapitalisedEntriesMayBeNouns, bool RejectsRomanNumerals)
{
    /// <summary>The game's languages, in catalogue order.</summary>
    public static IReadOnlyList<LanguageProfile> All { get; } =
    [
        new("fr", "fr_50k.txt", CapitalisedEntriesMayBeNouns: false, RejectsRomanNumerals: false),
        new("en", "en_50k.txt", CapitalisedEntriesMayBeNouns: false, RejectsRomanNumerals: true),
        new("de", "de_50k.txt", CapitalisedEntriesMayBeNouns: true, RejectsRomanNumerals: false),
        new("it", "it_50k.txt", CapitalisedEntriesMayBeNouns: false, RejectsRomanNumerals: false),
        new("es", "es_50k.txt", CapitalisedEntriesMayBeNouns: false, RejectsRomanNumerals: false),
        new("pt-BR", "pt_br_50k.txt", CapitalisedEntriesMayBeNouns: false, RejectsRomanNumerals: false),
    ];

    /// <summary>The language's file of the naughty-words package under data/naughty-words.</summary>
    public string NaughtyWordsFileName => Code == "pt-BR" ? "pt.json" : Code + ".json";

    public static LanguageProfile ForCode(string code) =>
        All.FirstOrDefault(p => p.Code == code)
        ?? throw new UsageException($"unknown language \"{code}\" (expected one of: {string.Join(", ", All.Select(p => p.Code))})");
}
