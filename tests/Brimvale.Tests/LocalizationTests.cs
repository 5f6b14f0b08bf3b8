/*
 * Checks the shipped translation tables as data, then the static accessors that serve them in a
 * running host. The first class reads the JSON tables from the assets folder, builds the expected
 * terms from ScriptLocalization's fixed list plus a name and a title for each pack of the level
 * data, and hands both to TermTableCheck, whose list of problems must come back empty. The second
 * class starts a GameHost, sets the language on that host's LocalizationPackage and only then
 * reads ScriptLocalization, whose answers follow that setting. Both take their theory cases from
 * languages.json, so a listed language gets its own cases.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Brimvale.Data;
using Lingra.Loc;
using Platform;
using Platform.Localization;

namespace Brimvale.Tests;

public sealed class TermTableTests
{
    public static TheoryData<string> Languages() => new(ShippedLanguages());

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryTermIsTranslatedAndFormatsItsArguments(string language)
    {
        var table = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(TablePath(language)))!;

        Assert.Empty(TermTableCheck.Problems(table, ExpectedTerms(), CultureInfo.GetCultureInfo(language)));
    }

    [Fact]
    public void TheTablesAreTheLanguagesOfTheLevelData()
    {
        // System.Text.Json skips public fields unless IncludeFields is set, so members of the
        // level data that are fields would stay at their defaults without it.
        var levelData = JsonSerializer.Deserialize<LevelData>(File.ReadAllText(Path.Combine(Repository.AssetsFolder, "LevelData.json")),
            new JsonSerializerOptions { IncludeFields = true })!;

        // Sorting both sides makes the order in the two files irrelevant, while a duplicate or a
        // missing code still fails. The literal list after it also stops both files from changing
        // together unnoticed.
        Assert.Equal(levelData.languages.Select(l => l.languageCode).Order(), ShippedLanguages().Order());
        Assert.Equal(["de", "en", "es", "fr", "it", "pt-BR"], ShippedLanguages().Order(StringComparer.Ordinal));
    }

    [Fact]
    public void TheCheckFindsMissingEmptyUnknownAndMisformattedTerms()
    {
        // Each term breaks one rule: One asks for index 1 with a single argument, Two has an
        // unclosed brace, None uses an argument although it has none, Gone is absent from the
        // table, Blank is whitespace and Extra is not expected.
        var expected = new Dictionary<string, int> { ["One"] = 1, ["Two"] = 2, ["None"] = 0, ["Gone"] = 0, ["Blank"] = 0 };
        var table = new Dictionary<string, string>
        {
            ["One"] = "Level {1}",
            ["Two"] = "{0} of {1",
            ["None"] = "{0}",
            ["Blank"] = " ",
            ["Extra"] = "x",
        };

        var problems = TermTableCheck.Problems(table, expected, CultureInfo.InvariantCulture);

        Assert.Equal(["Blank", "Extra", "Gone", "None", "One", "Two"], problems.Select(p => p.Term).Order(StringComparer.Ordinal));
        // Both texts format without an exception but lose an argument: One uses none of its single
        // argument, and Two repeats {0} and never shows {1}.
        Assert.Equal(2, TermTableCheck.Problems(new Dictionary<string, string> { ["One"] = "no argument", ["Two"] = "{0} {0}" },
            new Dictionary<string, int> { ["One"] = 1, ["Two"] = 2 }, CultureInfo.InvariantCulture).Count);
    }

    /// <summary>The fixed terms and, for every pack of the level data, its name and title.</summary>
    internal static Dictionary<string, int> ExpectedTerms()
    {
        var levelData = JsonSerializer.Deserialize<LevelData>(File.ReadAllText(Path.Combine(Repository.AssetsFolder, "LevelData.json")),
            new JsonSerializerOptions { IncludeFields = true })!;
        // Works on a copy, so the pack terms added below don't end up in the shared TermArguments.
        var expected = new Dictionary<string, int>(ScriptLocalization.TermArguments, StringComparer.Ordinal);
        foreach (var level in levelData.levels.Concat(levelData.dailyLevels))
        {
            expected[ScriptLocalization.PackNamePrefix + level.sku] = ScriptLocalization.PackNameArguments;
            expected[ScriptLocalization.PackTitlePrefix + level.sku] = ScriptLocalization.PackTitleArguments;
        }
        return expected;
    }

    internal static List<string> ShippedLanguages() =>
        JsonSerializer.Deserialize<List<string>>(File.ReadAllText(Path.Combine(Repository.AssetsFolder, "Localization", "languages.json")))!;

    private static string TablePath(string language) => Path.Combine(Repository.AssetsFolder, "Localization", language + ".json");
}

/// <summary>What is wrong with one language's term table against the terms and their argument counts.</summary>
internal static class TermTableCheck
{
    /// <summary>
    /// Reports at most one problem for a term: missing, unknown and empty terms never reach the
    /// format check, and that check either throws or counts unused arguments.
    /// </summary>
    public static List<(string Term, string Problem)> Problems(IReadOnlyDictionary<string, string> table, IReadOnlyDictionary<string, int> expected,
        CultureInfo culture)
    {
        var problems = new List<(string, string)>();
        problems.AddRange(expected.Keys.Where(term => !table.ContainsKey(term)).Select(term => (term, "missing")));
        problems.AddRange(table.Keys.Where(term => !expected.ContainsKey(term)).Select(term => (term, "not a term of the game")));
        foreach (var (term, text) in table)
        {
            // Unknown terms were reported above and have no argument count to format with.
            if (!expected.TryGetValue(term, out var count))
            {
                continue;
            }
            if (string.IsNullOrWhiteSpace(text))
            {
                problems.Add((term, "empty"));
                continue;
            }
            // The control characters around each index keep a marker from matching by accident: a
            // digit in the translation is not taken for an argument, and marker 1 is not found
            // inside marker 10.
            var markers = Enumerable.Range(0, count).Select(i => "\u0001" + i + "\u0002").ToArray();
            try
            {
                var formatted = string.Format(culture, text, markers);
                // string.Format ignores surplus arguments without complaint, so a translation that
                // drops one shows up only by its marker missing from the result.
                var unused = markers.Where(marker => !formatted.Contains(marker, StringComparison.Ordinal)).ToList();
                if (unused.Count > 0)
                {
                    problems.Add((term, "leaves out " + unused.Count + " of its " + count + " argument(s)"));
                }
            }
            catch (FormatException e)
            {
                // Reached when a brace is malformed or an index is not below the count, such as
                // {1} with one argument.
                problems.Add((term, "does not format " + count + " argument(s): " + e.Message));
            }
        }
        return problems;
    }
}

public sealed class ScriptLocalizationTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case starts with its
    /// own data folder, removed after the host in the test body is disposed.
    /// </summary>
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    public static TheoryData<string> Languages() => new(TermTableTests.ShippedLanguages());

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryPropertyAnswersItsTermInTheGamesLanguage(string language)
    {
        using var host = new GameHost(_data.Path);
        LocalizationPackage.For(host.Engine).CurrentLanguageCode = language;
        var own = JsonSerializer.Deserialize<Dictionary<string, string>>(
            File.ReadAllText(Path.Combine(Repository.AssetsFolder, "Localization", language + ".json")))!;
        var properties = typeof(ScriptLocalization).GetProperties(BindingFlags.Public | BindingFlags.Static)
            .Where(p => p.PropertyType == typeof(string)).ToList();

        // Equal counts, together with the Single lookup below, pair each property with exactly one
        // term, so a term without a property fails too.
        Assert.Equal(ScriptLocalization.TermArguments.Count, properties.Count);
        foreach (var property in properties)
        {
            // Property names are the terms with spaces turned into underscores: "FORMAT Best time"
            // is read through FORMAT_Best_time.
            var term = ScriptLocalization.TermArguments.Keys.Single(key => key.Replace(' ', '_') == property.Name);
            Assert.Equal(own[term], property.GetValue(null));
        }
        Assert.Equal(own["pack_name_level_1"], ScriptLocalization.PackName("level_1"));
        Assert.Null(ScriptLocalization.PackTitle("no_such_pack"));
        Assert.Equal(language, ScriptLocalization.CurrentCulture.Name);
    }

    [Fact]
    public void ATermWhoseBracesDoNotFitItsArgumentsIsShownRawAndReported()
    {
        // Declared before the host, so it is disposed after it and the tables exist for as long as
        // the host runs.
        using var assets = new TempFolder();
        assets.WriteFile("Localization/languages.json", """["en", "fr"]""");
        assets.WriteFile("Localization/en.json", """{"FORMAT Level": "Level {0}", "FORMAT Best time": "{0} s"}""");
        assets.WriteFile("Localization/fr.json", """{"FORMAT Level": "Niveau {1}", "FORMAT Best time": "{0 s"}""");
        using var host = new GameHost(_data.Path, assets.Path);
        LocalizationPackage.For(host.Engine).CurrentLanguageCode = "fr";

        // With one argument, {1} is out of range and "{0 s" never closes its brace. Both texts
        // come back unformatted, and each adds one reported exception.
        Assert.Equal("Niveau {1}", ScriptLocalization.FormatInvariant(ScriptLocalization.FORMAT_Level, 5));
        Assert.Equal("{0 s", ScriptLocalization.FormatInvariant(ScriptLocalization.FORMAT_Best_time, 12));
        Assert.Equal(2, host.Exceptions.Count(e => e.Message.Contains("does not format 1 argument", StringComparison.Ordinal)));
        // Neither table above has a Cancel term, so there is no text to format and the result is
        // null.
        Assert.Null(ScriptLocalization.FormatInvariant(ScriptLocalization.Cancel, 1));

        // The language can change on a running host, and the next read uses the other table.
        LocalizationPackage.For(host.Engine).CurrentLanguageCode = "en";
        Assert.Equal("Level 5", ScriptLocalization.FormatInvariant(ScriptLocalization.FORMAT_Level, 5));
    }

    [Theory]
    [InlineData("fr", "décembre", "lun.", "1\u202f234,5")]
    [InlineData("de", "Dezember", "Mo", "1.234,5")]
    [InlineData("pt-BR", "dezembro", "seg.", "1.234,5")]
    [InlineData("en", "December", "Mon", "1,234.5")]
    public void DatesAndNumbersFollowTheGamesLanguageNotTheMachines(string language, string december, string monday, string number)
    {
        var machine = CultureInfo.CurrentCulture;
        // The machine's culture must differ visibly from the game's: English would format alike
        // under en-US, so that case runs under ja-JP and the others under en-US.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(language == "en" ? "ja-JP" : "en-US");
        try
        {
            using var host = new GameHost(_data.Path);
            // The device gets the wrong culture as well, so neither it nor the thread can supply
            // the expected texts.
            AndroidDevice.For(host.Engine).Culture = CultureInfo.CurrentCulture;
            LocalizationPackage.For(host.Engine).CurrentLanguageCode = language;
            var culture = ScriptLocalization.CurrentCulture;

            Assert.Equal(december, culture.DateTimeFormat.GetMonthName(12));
            Assert.Equal(monday, culture.DateTimeFormat.GetAbbreviatedDayName(DayOfWeek.Monday));
            Assert.Equal(number, ScriptLocalization.FormatCurrent("{0:#,##0.0}", 1234.5));
        }
        finally
        {
            // The current culture outlives the test body, so it is restored even after a failed
            // assertion to keep it from leaking into other tests.
            CultureInfo.CurrentCulture = machine;
        }
    }
}
