using Quillmark.Tools.CommandLine;

namespace Quillmark.Tools.Lex;

/// <summary>
/// The per-language rules of a dictionary build. Capitalised entries are proper names in every
/// language but German, whose nouns are capitalised: there a capitalised entry is kept when its
/// source inflects it as a common noun and no name list knows it only as a name.
/// </summary>
/// <param name="InflectionRules">Shapes of inflected forms to drop when the sources know their base form.</param>
/// <param name="FlaggedEntriesAreLemmas">Whether an entry that its hunspell source inflects is a base form
/// in its own right, safe from the inflection rules (true where the source lists only irregular
/// inflections as entries, without flags; false where it compresses forms into arbitrary stems).</param>
/// <param name="AddsFeminineSingulars">Whether the sources' hunspell flags are expanded to the feminine
/// singulars they derive: for a dictionary whose stems leave out nouns like "casa".</param>
public sealed record LanguageProfile(
    string Code,
    bool CapitalisedEntriesMayBeNouns,
    bool RejectsRomanNumerals,
    IReadOnlyList<InflectionRule> InflectionRules,
    bool FlaggedEntriesAreLemmas,
    bool AddsFeminineSingulars = false)
{
    /// <summary>The game's languages, in catalogue order.</summary>
    public static IReadOnlyList<LanguageProfile> All { get; } =
    [
        new("fr", CapitalisedEntriesMayBeNouns: false, RejectsRomanNumerals: false, [], FlaggedEntriesAreLemmas: true),
        new("en", CapitalisedEntriesMayBeNouns: false, RejectsRomanNumerals: true, Lex.InflectionRules.English, FlaggedEntriesAreLemmas: true),
        new("de", CapitalisedEntriesMayBeNouns: true, RejectsRomanNumerals: false, Lex.InflectionRules.German, FlaggedEntriesAreLemmas: false),
        new("it", CapitalisedEntriesMayBeNouns: false, RejectsRomanNumerals: false, Lex.InflectionRules.Italian, FlaggedEntriesAreLemmas: false, AddsFeminineSingulars: true),
        new("es", CapitalisedEntriesMayBeNouns: false, RejectsRomanNumerals: false, [], FlaggedEntriesAreLemmas: true),
        new("pt-BR", CapitalisedEntriesMayBeNouns: false, RejectsRomanNumerals: false, Lex.InflectionRules.Portuguese, FlaggedEntriesAreLemmas: false),
    ];

    public static LanguageProfile ForCode(string code) =>
        All.FirstOrDefault(p => p.Code == code)
        ?? throw new UsageException($"unknown language \"{code}\" (expected one of: {string.Join(", ", All.Select(p => p.Code))})");
}
