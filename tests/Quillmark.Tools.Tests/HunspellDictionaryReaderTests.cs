/*
 * Checks how Hunspell dictionaries become source entries. Each reading test writes a .dic file,
 * usually with an .aff file of the same name beside it, because Read takes only the .dic path and
 * finds the affix rules itself. The affix file says how flags are split and which ones exclude a
 * stem, and its rules decide whether an entry stands alone and counts as inflected.
 */
using Quillmark.Tools.Lex;

namespace Quillmark.Tools.Tests;

public class HunspellDictionaryReaderTests
{
    /// <summary>Single-character flags: a plural suffix, a genitive "s" only, a hyphen-compound prefix, and the special flags.</summary>
    private const string SingleFlagAffixes = """
        SET UTF-8
        NEEDAFFIX h
        ONLYINCOMPOUND o
        FORBIDDENWORD d
        NOSUGGEST n

        SFX S Y 1
        SFX S 0 s .

        SFX P Y 1
        SFX P 0 en .

        SFX Z Y 2
        SFX Z 0 0/o .
        SFX Z 0 e .

        SFX K Y 1
        SFX K 0 0 [^e]

        PFX m Y 1
        PFX m 0 - .
        """;

    [Fact]
    public void ReadsStemsAndSkipsEntriesThatAreNoWordOnTheirOwn()
    {
        using var folder = new TempFolder();
        folder.WriteFile("xx.aff", SingleFlagAffixes);
        // The first line is the entry count. The flags o, d and n each exclude their stem:
        // compound-only, forbidden and not suggested. The escaped slash in the last entry belongs
        // to the word and doesn't start its flags.
        var dic = folder.WriteFile("xx.dic", """
            9
            Haus/SPm
            Anna/S
            Ausgeh/hZ
            Gang/hK
            Linie/hK
            nahme/o
            Blödsinn/d
            Mist/n
            und\/oder
            """);

        var entries = HunspellDictionaryReader.Read(dic).ToDictionary(e => e.Text);

        // "Ausgeh" needs an affix and its only unchanged form is compound-only; "Linie" fails the
        // condition of the unchanged rule; "Gang" passes it.
        Assert.Equal(["Haus", "Anna", "Gang", "und/oder"], entries.Keys);
        // Haus has P, which adds "en"; Anna has only S, whose plain "s" is no sign of inflection.
        Assert.True(entries["Haus"].HasInflection);
        Assert.False(entries["Anna"].HasInflection);
    }

    [Fact]
    public void ReadsTwoCharacterFlagsAndMorphologicalFields()
    {
        using var folder = new TempFolder();
        folder.WriteFile("yy.aff", """
            SET UTF-8
            FLAG long
            NEEDAFFIX ()
            NOSUGGEST --

            SFX S. Y 2
            SFX S. 0 0 [^sxz]
            SFX S. 0 s [^sxz]

            SFX a0 Y 2
            SFX a0 er er er
            SFX a0 er ant er
            """);
        // With long flags, "S.()" means S. and (). The () flag demands an affix, but a rule that
        // leaves the word unchanged satisfies it: déjeuner passes [^sxz], while choux ends in x
        // and is dropped. The -- flag excludes 1er.
        var dic = folder.WriteFile("yy.dic", """
            4
            déjeuner/S.() po:nom is:mas
            chanter/a0() po:v1 po:infi
            choux/S.() po:nom is:mas is:pl
            1er/-- po:adj
            """);

        var entries = HunspellDictionaryReader.Read(dic).ToList();

        // A plain plural "s" is no mark of inflection (it would make German names nouns); "-ant" is.
        Assert.Equal(
            [new SourceEntry("déjeuner", false, "po:nom is:mas"), new SourceEntry("chanter", true, "po:v1 po:infi")],
            entries);
    }

    [Fact]
    public void MarksFiniteVerbStemsAndAddsFeminineSingularsOnRequest()
    {
        using var folder = new TempFolder();
        folder.WriteFile("vv.aff", """
            SET UTF-8
            SFX Z Y 4
            SFX Z 0 st .
            SFX Z 0 t .
            SFX Z 0 en .
            SFX Z 0 est .

            SFX o Y 3
            SFX o o i o
            SFX o o a o
            SFX o o e o
            """);
        // Z adds st, t, en and est, the endings of a finite verb; o replaces the final o by i, a
        // or e.
        var dic = folder.WriteFile("vv.dic", "4\nlief/Z\nkochen/Z\ncaso/o\nbrio/Z\n");

        var plain = HunspellDictionaryReader.Read(dic).ToList();
        var expanded = HunspellDictionaryReader.Read(dic, withFeminineSingulars: true).ToList();

        // kochen carries the same flag as lief and brio but isn't marked, so the flag alone
        // doesn't decide: the stem itself counts too.
        Assert.Equal(["lief", "brio"], plain.Where(e => e.IsFiniteVerbForm).Select(e => e.Text));
        // Of the forms of caso only casa is added, directly after its stem; the forms in i and e
        // are left out.
        Assert.Equal(["lief", "kochen", "caso", "casa", "brio"], expanded.Select(e => e.Text));
        Assert.Equal(new SourceEntry("casa", false, ""), expanded[3]);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not a count\nword\n")]
    public void ADictionaryWithoutItsCountLineIsAUsageError(string content)
    {
        using var folder = new TempFolder();
        // The affix file is present, so only the missing or unreadable count can cause the error.
        folder.WriteFile("zz.aff", "SET UTF-8\n");
        var dic = folder.WriteFile("zz.dic", content);

        Assert.Throws<CommandLine.UsageException>(() => HunspellDictionaryReader.Read(dic));
    }

    [Fact]
    public void ADictionaryWithoutItsAffixFileIsAUsageError()
    {
        using var folder = new TempFolder();
        var dic = folder.WriteFile("lonely.dic", "1\nword\n");

        var error = Assert.Throws<CommandLine.UsageException>(() => HunspellDictionaryReader.Read(dic));
        // The message has to name the derived file, which the user never typed.
        Assert.Contains("lonely.aff", error.Message);
    }

    /// <summary>
    /// The same kind of field splits by character, by pairs or at commas, depending on the declared
    /// mode.
    /// </summary>
    [Theory]
    [InlineData("ab", HunspellFlagMode.SingleCharacter, new[] { "a", "b" })]
    [InlineData("S.()", HunspellFlagMode.TwoCharacters, new[] { "S.", "()" })]
    [InlineData("101,7", HunspellFlagMode.Numeric, new[] { "101", "7" })]
    [InlineData("ÀÂú", HunspellFlagMode.SingleCharacter, new[] { "À", "Â", "ú" })]
    public void SplitsFlagsByTheDeclaredFlagType(string field, HunspellFlagMode mode, string[] flags)
    {
        Assert.Equal(flags, HunspellAffixFile.SplitFlags(field, mode));
    }
}
