using Quillmark.Common;

namespace Quillmark.Tools.Tests;

/// <summary>The word-engine tests' fixture word list, as a dictionary and as a dictionary file.</summary>
internal static class ToolFixtures
{
    private static readonly Lazy<byte[]> DictionaryBytes = new(() =>
        BitmaskWordDictionary.Write(File.ReadLines(Repository.Combine("tests", "Quillmark.Tests", "Fixtures", "en-fixture.txt")).Where(l => l.Length > 0)));

    public static BitmaskWordDictionary Dictionary => BitmaskWordDictionary.Load(DictionaryBytes.Value);

    /// <summary>A fresh folder laid out like the assets root, holding the fixture as the English dictionary.</summary>
    public static string NewAssetsFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "quillmark-tools-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "Lex"));
        File.WriteAllBytes(Path.Combine(folder, "Lex", "en"), DictionaryBytes.Value);
        return folder;
    }

    public static (int Exit, string Output, string Error) RunTool(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var exit = Program.Run(args, output, error);
        return (exit, output.ToString(), error.ToString());
    }
}
