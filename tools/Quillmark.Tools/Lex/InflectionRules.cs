namespace Quillmark.Tools.Lex;

/// <summary>
/// The inflection tables per language: the regular endings that sources list as entries of their
/// own. Only shapes that rarely hide a base form are listed; where an ending is as often a base
/// form (Italian singular "-e", Spanish participles used as adjectives) it is left alone.
/// Bases are looked up among the sources' entries as written, so a German noun never serves as a verb's base.
/// </summary>
public static class InflectionRules
{
    public static IReadOnlyList<InflectionRule> English { get; } =
    [
        new("ed", [""], Undouble: true), new("ed", ["", "e"]), new("ied", ["y"]),
        new("ing", [""], Undouble: true), new("ing", ["", "e"]),
        new("est", [""], Undouble: true), new("iest", ["y"]), new("ier", ["y"]), new("er", [""], Undouble: true),
        new("s", [""]), new("es", [""]), new("ies", ["y"]), new("men", ["man"]),
    ];

    public static IReadOnlyList<InflectionRule> German { get; } =
    [
        // past participles of weak verbs; "ge...en" is left alone, as often an infinitive itself (gehören, gefallen)
        new("t", ["en", "n"], MinLength: 6, Prefix: "ge"), new("et", ["en"], MinLength: 6, Prefix: "ge"),
    ];

    public static IReadOnlyList<InflectionRule> Italian { get; } = Build(
        // gerunds and the past participle's feminine and plural forms
        ("ando", ["are"]), ("endo", ["ere", "ire", "rre"]),
        ("ata", ["ato", "are"]), ("ati", ["ato", "are"]), ("ate", ["ato", "are"]),
        ("uta", ["uto", "ere"]), ("uti", ["uto", "ere"]), ("ute", ["uto", "ere"]),
        ("ita", ["ito", "ire"]), ("iti", ["ito", "ire"]), ("ite", ["ito", "ire"]),
        // present
        ("iamo", ["are", "ere", "ire"]), ("ano", ["are"]), ("ono", ["ere", "ire"]),
        ("isco", ["ire"]), ("isci", ["ire"]), ("isce", ["ire"]), ("iscono", ["ire"]), ("iscano", ["ire"]),
        // imperfect
        ("avo", ["are"]), ("avi", ["are"]), ("ava", ["are"]), ("avamo", ["are"]), ("avate", ["are"]), ("avano", ["are"]),
        ("evo", ["ere"]), ("evi", ["ere"]), ("eva", ["ere"]), ("evamo", ["ere"]), ("evate", ["ere"]), ("evano", ["ere"]),
        ("ivo", ["ire"]), ("ivi", ["ire"]), ("ivamo", ["ire"]), ("ivate", ["ire"]), ("ivano", ["ire"]),
        // simple past
        ("ai", ["are"]), ("asti", ["are"]), ("ò", ["are"]), ("ammo", ["are"]), ("arono", ["are"]),
        ("ei", ["ere"]), ("emmo", ["ere"]), ("erono", ["ere"]), ("ettero", ["ere"]), ("ette", ["ere"]),
        ("ii", ["ire"]), ("ì", ["ire"]), ("immo", ["ire"]), ("irono", ["ire"]),
        // future and conditional
        ("erò", ["are", "ere"]), ("erai", ["are", "ere"]), ("erà", ["are", "ere"]), ("eremo", ["are", "ere"]),
        ("erete", ["are", "ere"]), ("eranno", ["are", "ere"]),
        ("irò", ["ire"]), ("irai", ["ire"]), ("irà", ["ire"]), ("iremo", ["ire"]), ("irete", ["ire"]), ("iranno", ["ire"]),
        ("erei", ["are", "ere"]), ("eresti", ["are", "ere"]), ("erebbe", ["are", "ere"]), ("eremmo", ["are", "ere"]),
        ("ereste", ["are", "ere"]), ("erebbero", ["are", "ere"]),
        ("irei", ["ire"]), ("iresti", ["ire"]), ("irebbe", ["ire"]), ("iremmo", ["ire"]), ("ireste", ["ire"]), ("irebbero", ["ire"]),
        // subjunctive
        ("assi", ["are"]), ("asse", ["are"]), ("assimo", ["are"]), ("assero", ["are"]),
        ("essi", ["ere"]), ("essimo", ["ere"]), ("essero", ["ere"]),
        ("issi", ["ire"]), ("issimo", ["ire"]), ("issero", ["ire"]),
        ("iate", ["are", "ere", "ire"]),
        // plurals of nouns and adjectives
        ("i", ["o", "e", "io", "a"]), ("chi", ["co", "ca"]), ("ghi", ["go", "ga"]),
        ("ce", ["cia"]), ("ge", ["gia"]));

    public static IReadOnlyList<InflectionRule> Portuguese { get; } =
    [
        new("s", [""], MinLength: 4), new("es", [""]), new("ões", ["ão"]), new("ães", ["ão"]),
        new("ns", ["m"]), new("is", ["l"]), new("éis", ["el"]), new("óis", ["ol"]), new("eses", ["ês"]),
    ];

    private static List<InflectionRule> Build(params (string Suffix, string[] BaseEndings)[] rules) =>
        rules.Select(rule => new InflectionRule(rule.Suffix, rule.BaseEndings)).ToList();
}
