/*
 * Drives the "lex build" command in process through Program.Run and judges it by its exit code,
 * its two output streams and the files it leaves. Each test writes its word lists into _folder,
 * passes their paths as options through Run, then loads the written dictionary back with
 * BitmaskWordDictionary and decodes its words. Expected words are therefore in normalised form,
 * upper case without accents, while the inputs are raw forms. The failure tests check the error
 * text, and one of them that an existing output file survives.
 */
using Quillmark.Common;
using Quillmark.Tools.Lex;

namespace Quillmark.Tools.Tests;

public sealed class LexBuildCommandTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every theory row gets its
    /// own folder and Dispose removes it afterwards.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Both streams are captured separately, so a test can tell a report from an error message.
    /// </summary>
    private (int ExitCode, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var exitCode = Program.Run(args, output, error);
        return (exitCode, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Counts fall by one from 1000, so the order of the arguments is the frequency order: "sea",
    /// "tree" become "sea 1000" and "tree 999". Past 1000 words the counts would reach zero and
    /// below.
    /// </summary>
    private string WriteFrequency(string name, params string[] words) =>
        _folder.WriteFile(name, string.Concat(words.Select((word, index) => $"{word} {1000 - index}\n")));

    [Fact]
    public void BuildsADictionaryFileThatLoadsWithEveryWordInItsSection()
    {
        // Three forms must not ship: "lyon" is missing from the accepted list, "arc-en-ciel" has
        // hyphens, and "salope" is accepted but blocked although no --block file is passed. "cœur"
        // counts as five letters, because it is written COEUR.
        var frequency = WriteFrequency("fr_50k.txt", "été", "cœur", "abbés", "lyon", "salope", "arc-en-ciel", "dictionnaire", "une", "mer");
        var accepted = _folder.WriteFile("fr.accepted", "été\ncœur\nabbés\nsalope\narc-en-ciel\ndictionnaire\nune\nmer\n");
        var outPath = Path.Combine(_folder.Path, "out", "fr");
        var listPath = Path.Combine(_folder.Path, "out", "fr.words");

        var (exitCode, output, _) = Run("lex", "build", "--lang", "fr", "--frequency", frequency, "--accepted", accepted, "--out", outPath, "--list", listPath);

        Assert.Equal(0, exitCode);
        var dictionary = BitmaskWordDictionary.Load(File.ReadAllBytes(outPath));
        // A mask is decoded with the length of the section it came from, so the same length goes
        // to both calls.
        string[] Words(int length) => dictionary.GetWords(length).ToArray().Select(mask => BitmaskWordDictionary.BitmaskToString(mask, length)).ToArray();
        Assert.Equal(["ETE", "MER", "UNE"], Words(3));
        Assert.Equal(["ABBES", "COEUR"], Words(5));
        Assert.Equal(["DICTIONNAIRE"], Words(12));
        Assert.Equal(0, dictionary.Count(2));
        // The zeros count too: 4:0 shows that LYON is out and 6:0 that SALOPE is.
        Assert.Contains("counts 2:0 3:3 4:0 5:2 6:0 7:0 8:0 9:0 10:0 11:0 12:1", output);
        // The word list is one ordinal sequence across all lengths, unlike the dictionary's
        // sections, and ends with a newline.
        Assert.Equal("ABBES\nCOEUR\nDICTIONNAIRE\nETE\nMER\nUNE\n", File.ReadAllText(listPath));
    }

    [Fact]
    public void OnlyTheFiftyThousandMostFrequentFormsCount()
    {
        // The generated forms fill every rank up to MaxRank, which puts "mer" one place past the
        // limit. "afff" is number 4095 in hexadecimal, so it lies well inside and has letters
        // only, unlike a form such as "a10".
        var forms = Enumerable.Range(0, FrequencyList.MaxRank).Select(i => "a" + i.ToString("x")).Append("mer").ToArray();
        var frequency = _folder.WriteFile("it_50k.txt", string.Concat(forms.Select(form => form + " 1\n")));
        var accepted = _folder.WriteFile("it.accepted", "mer\nafff\n");
        var outPath = Path.Combine(_folder.Path, "it");

        var (exitCode, _, _) = Run("lex", "build", "--lang", "it", "--frequency", frequency, "--accepted", accepted, "--out", outPath);

        Assert.Equal(0, exitCode);
        var dictionary = BitmaskWordDictionary.Load(File.ReadAllBytes(outPath));
        // "mer" is the only accepted word of three letters, so an empty section proves that the
        // rank limit dropped it.
        Assert.Equal(0, dictionary.Count(3));
        Assert.Equal(["AFFF"], dictionary.GetWords(4).ToArray().Select(mask => BitmaskWordDictionary.BitmaskToString(mask, 4)));
    }

    [Fact]
    public void NounsNamesAndPackageBlockListsAreApplied()
    {
        // Each form takes another path: "haus" and "tisch" are listed nouns and ship, "berlin" and
        // "anna" are accepted only with a capital and are no nouns, "laufen" is in the names file,
        // "sind" in the block file. "kacke" is in none of the files but the accepted list, and is
        // blocked all the same.
        var frequency = WriteFrequency("de_50k.txt", "haus", "berlin", "tisch", "anna", "laufen", "sind", "kacke");
        var accepted = _folder.WriteFile("de.accepted", "Haus\nBerlin\nTisch\nAnna\nlaufen\nsind\nkacke\n");
        var nouns = _folder.WriteFile("de-nouns.txt", "haus\nhäuser\ntisch\n");
        var names = _folder.WriteFile("de.names", "laufen\n");
        // The entry of two words must not make the command fail, and it adds nothing to the count
        // of blocked words.
        var blocks = _folder.WriteFile("de.json", """["sind", "zwei Wörter"]""");
        var outPath = Path.Combine(_folder.Path, "de");

        var (exitCode, output, _) = Run(
            "lex", "build", "--lang", "de", "--frequency", frequency, "--accepted", accepted, "--nouns", nouns,
            "--names", names, "--block", blocks, "--out", outPath);

        Assert.Equal(0, exitCode);
        var dictionary = BitmaskWordDictionary.Load(File.ReadAllBytes(outPath));
        Assert.Equal(["HAUS"], dictionary.GetWords(4).ToArray().Select(mask => BitmaskWordDictionary.BitmaskToString(mask, 4)));
        Assert.Equal(["TISCH"], dictionary.GetWords(5).ToArray().Select(mask => BitmaskWordDictionary.BitmaskToString(mask, 5)));
        // The three are BERLIN, ANNA and LAUFEN; the two blocked words below are SIND and KACKE.
        Assert.Contains("ProperName:3", output);
        Assert.Contains("Blocked:2", output);
    }

    [Fact]
    public void AnAttestingListCountsItsLowerCaseEntries()
    {
        // "paris" is accepted in lower case, so only the attesting list, which has it with a
        // capital, can turn it away.
        var frequency = WriteFrequency("fr_50k.txt", "paris", "mer", "vent");
        var accepted = _folder.WriteFile("fr.accepted", "paris\nmer\nvent\n");
        var attesting = _folder.WriteFile("french", "Paris\nmer\nvent\n");
        var outPath = Path.Combine(_folder.Path, "fr");

        var (exitCode, output, _) = Run("lex", "build", "--lang", "fr", "--frequency", frequency, "--accepted", accepted, "--attested-by", attesting, "--out", outPath);

        Assert.Equal(0, exitCode);
        var dictionary = BitmaskWordDictionary.Load(File.ReadAllBytes(outPath));
        Assert.Equal(0, dictionary.Count(5));
        // MER has three letters and VENT four, so the sum covers both remaining words.
        Assert.Equal(2, dictionary.Count(3) + dictionary.Count(4));
        Assert.Contains("Unattested:1", output);
    }

    [Fact]
    public void SameInputsGiveTheSameBytes()
    {
        var frequency = WriteFrequency("en_50k.txt", "sea", "tree", "ship");
        var accepted = _folder.WriteFile("en.accepted", "ship\nsea\ntree\n");
        var first = Path.Combine(_folder.Path, "first");
        var second = Path.Combine(_folder.Path, "second");

        Assert.Equal(0, Run("lex", "build", "--lang", "en", "--frequency", frequency, "--accepted", accepted, "--out", first).ExitCode);
        Assert.Equal(0, Run("lex", "build", "--lang", "en", "--frequency", frequency, "--accepted", accepted, "--out", second).ExitCode);

        Assert.Equal(File.ReadAllBytes(first), File.ReadAllBytes(second));
    }

    /// <summary>
    /// The rows fail in this order: unknown language, missing frequency file, no --out, no
    /// --accepted, malformed frequency line, block file that is not an array, German without nouns,
    /// two values for one option, unknown option, stray argument, empty accepted list, unknown
    /// subcommand, no arguments at all.
    /// </summary>
    [Theory]
    [InlineData("lex", "build", "--lang", "xx", "--frequency", "FREQ", "--accepted", "ACC", "--out", "OUT")]
    [InlineData("lex", "build", "--lang", "fr", "--frequency", "missing.txt", "--accepted", "ACC", "--out", "OUT")]
    [InlineData("lex", "build", "--lang", "fr", "--frequency", "FREQ", "--accepted", "ACC")]
    [InlineData("lex", "build", "--lang", "fr", "--frequency", "FREQ", "--out", "OUT")]
    [InlineData("lex", "build", "--lang", "fr", "--frequency", "BAD", "--accepted", "ACC", "--out", "OUT")]
    [InlineData("lex", "build", "--lang", "fr", "--frequency", "FREQ", "--accepted", "ACC", "--block", "BADJSON", "--out", "OUT")]
    [InlineData("lex", "build", "--lang", "de", "--frequency", "FREQ", "--accepted", "ACC", "--out", "OUT")]
    [InlineData("lex", "build", "--lang", "fr", "fr", "--frequency", "FREQ", "--accepted", "ACC", "--out", "OUT")]
    [InlineData("lex", "build", "--lang", "fr", "--frequency", "FREQ", "--accepted", "ACC", "--out", "OUT", "--colour", "red")]
    [InlineData("lex", "build", "stray", "--lang", "fr")]
    [InlineData("lex", "build", "--lang", "fr", "--frequency", "FREQ", "--accepted", "EMPTY", "--out", "OUT")]
    [InlineData("lex", "frobnicate")]
    [InlineData]
    public void BadArgumentsPrintOneErrorLineExit2AndLeaveTheOutputAlone(params string[] template)
    {
        var frequency = WriteFrequency("fr_50k.txt", "mer");
        var accepted = _folder.WriteFile("fr.accepted", "mer\n");
        // The second field is a word where a frequency line has its count.
        var bad = _folder.WriteFile("bad.txt", "mer beaucoup\n");
        var badJson = _folder.WriteFile("bad.json", "{\"mer\": 1}");
        var empty = _folder.WriteFile("empty.txt", "");
        // The output path already holds a file, so a command that opened it before checking its
        // inputs would be caught by the last assertion.
        var outPath = _folder.WriteFile("previous", "earlier build");
        // Only a whole argument that equals a placeholder is replaced; options and plain values
        // pass through as they are.
        var args = template.Select(arg => arg switch
        {
            "FREQ" => frequency,
            "ACC" => accepted,
            "BAD" => bad,
            "BADJSON" => badJson,
            "EMPTY" => empty,
            "OUT" => outPath,
            "missing.txt" => Path.Combine(_folder.Path, "missing.txt"),
            _ => arg,
        }).ToArray();

        var (exitCode, output, error) = Run(args);

        Assert.Equal(Program.UsageExitCode, exitCode);
        Assert.Equal("", output);
        Assert.StartsWith("error: ", error);
        Assert.Equal("earlier build", File.ReadAllText(outPath));
    }

    [Fact]
    public void AMissingInputIsNamedInTheError()
    {
        var missing = Path.Combine(_folder.Path, "nowhere_50k.txt");
        var accepted = _folder.WriteFile("en.accepted", "sea\n");

        var (_, _, error) = Run("lex", "build", "--lang", "en", "--frequency", missing, "--accepted", accepted, "--out", Path.Combine(_folder.Path, "en"));

        // Only the start is compared, since the rest of the message may vary.
        Assert.StartsWith($"error: cannot read {missing}", error);
    }
}
