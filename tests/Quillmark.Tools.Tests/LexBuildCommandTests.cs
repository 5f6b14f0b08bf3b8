using Quillmark.Common;

namespace Quillmark.Tools.Tests;

public sealed class LexBuildCommandTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private (int ExitCode, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var exitCode = Program.Run(args, output, error);
        return (exitCode, output.ToString(), error.ToString());
    }

    private string WriteFrenchSources()
    {
        _folder.WriteFile("fr.aff", """
            SET UTF-8
            FLAG long
            SFX S. Y 2
            SFX S. 0 0 [^sxz]
            SFX S. 0 s [^sxz]
            """);
        return _folder.WriteFile("fr.dic", """
            7
            été/S. po:nom is:mas
            cœur/S. po:nom is:mas
            abbé/S. po:nom is:mas
            Lyon po:npr
            salope/S. po:nom is:fem
            arc-en-ciel po:nom
            dictionnaire/S. po:nom is:mas
            """);
    }

    [Fact]
    public void BuildsADictionaryFileThatLoadsWithEveryWordInItsSection()
    {
        var dic = WriteFrenchSources();
        var list = _folder.WriteFile("words.txt", "une\nliste\nmer\n");
        var outPath = Path.Combine(_folder.Path, "out", "fr");

        var (exitCode, output, _) = Run("lex", "build", "--lang", "fr", "--source", dic, list, "--out", outPath);

        Assert.Equal(0, exitCode);
        var dictionary = BitmaskWordDictionary.Load(File.ReadAllBytes(outPath));
        string[] Words(int length) => dictionary.GetWords(length).ToArray().Select(mask => BitmaskWordDictionary.BitmaskToString(mask, length)).ToArray();
        Assert.Equal(["ETE", "MER", "UNE"], Words(3));
        Assert.Equal(["ABBE"], Words(4));
        Assert.Equal(["COEUR", "LISTE"], Words(5));
        Assert.Equal(["DICTIONNAIRE"], Words(12));
        Assert.Equal(0, dictionary.Count(2));
        Assert.Contains("counts 2:0 3:3 4:1 5:2 6:0 7:0 8:0 9:0 10:0 11:0 12:1", output);
    }

    [Fact]
    public void SameInputsGiveTheSameBytesWhateverTheSourceOrder()
    {
        var dic = WriteFrenchSources();
        var list = _folder.WriteFile("words.txt", "été\nmer\ncoeur\n");
        var first = Path.Combine(_folder.Path, "first");
        var second = Path.Combine(_folder.Path, "second");

        Assert.Equal(0, Run("lex", "build", "--lang", "fr", "--source", dic, list, "--out", first).ExitCode);
        Assert.Equal(0, Run("lex", "build", "--lang", "fr", "--source", list, dic, "--out", second).ExitCode);

        Assert.Equal(File.ReadAllBytes(first), File.ReadAllBytes(second));
    }

    [Fact]
    public void AttestingListsAndNameListsAreApplied()
    {
        _folder.WriteFile("de.aff", """
            SET UTF-8
            SFX P Y 1
            SFX P 0 en .
            PFX m Y 1
            PFX m 0 - .
            """);
        var german = _folder.WriteFile("de.dic", "4\nHaus/Pm\nBerlin/m\nTisch/P\nAnna\n");
        var names = _folder.WriteFile("names.txt", "Berlin\nAnna\nTisch\ntisch\n");
        var outPath = Path.Combine(_folder.Path, "de");

        var (exitCode, output, _) = Run("lex", "build", "--lang", "de", "--source", german, "--names", names, "--out", outPath);

        Assert.Equal(0, exitCode);
        var dictionary = BitmaskWordDictionary.Load(File.ReadAllBytes(outPath));
        Assert.Equal(["HAUS"], dictionary.GetWords(4).ToArray().Select(mask => BitmaskWordDictionary.BitmaskToString(mask, 4)));
        Assert.Equal(["TISCH"], dictionary.GetWords(5).ToArray().Select(mask => BitmaskWordDictionary.BitmaskToString(mask, 5)));
        Assert.Contains("ProperName:2", output);
    }

    [Theory]
    [InlineData("lex", "build", "--lang", "xx", "--source", "SOURCE", "--out", "OUT")]
    [InlineData("lex", "build", "--lang", "fr", "--source", "missing.txt", "--out", "OUT")]
    [InlineData("lex", "build", "--lang", "fr", "--source", "SOURCE")]
    [InlineData("lex", "build", "--lang", "fr", "--source", "--out", "OUT")]
    [InlineData("lex", "build", "--lang", "fr", "fr", "--source", "SOURCE", "--out", "OUT")]
    [InlineData("lex", "build", "--lang", "fr", "--source", "SOURCE", "--out", "OUT", "--colour", "red")]
    [InlineData("lex", "build", "stray", "--lang", "fr")]
    [InlineData("lex", "build", "--lang", "fr", "--source", "EMPTY", "--out", "OUT")]
    [InlineData("lex", "frobnicate")]
    [InlineData]
    public void BadArgumentsPrintOneErrorLineExit2AndLeaveTheOutputAlone(params string[] template)
    {
        var source = _folder.WriteFile("words.txt", "mer\n");
        var empty = _folder.WriteFile("empty.txt", "x\n");
        var outPath = _folder.WriteFile("previous", "earlier build");
        var args = template.Select(arg => arg switch
        {
            "SOURCE" => source,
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
    public void AMissingSourceIsNamedInTheError()
    {
        var missing = Path.Combine(_folder.Path, "nowhere.dic");

        var (_, _, error) = Run("lex", "build", "--lang", "en", "--source", missing, "--out", Path.Combine(_folder.Path, "en"));

        Assert.Equal($"error: source file not found: {missing}", error.TrimEnd());
    }
}
