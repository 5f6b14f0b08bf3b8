/*
 * Feeds small thesaurus files to ThesaurusReader and compares the texts it returns, in file order.
 * The first line names the character set, and each headword line gives the number of synonym rows
 * after it.
 */
using Quillmark.Tools.CommandLine;
using Quillmark.Tools.Lex;

namespace Quillmark.Tools.Tests;

public class ThesaurusReaderTests
{
    [Fact]
    public void ReadsHeadwordsAndSynonymsWithoutTheirNotes()
    {
        using var folder = new TempFolder();
        // The first field of a synonym row is dropped, and notes in brackets are cut from the end
        // of a word, even two in a row as after "Fummel".
        var path = folder.WriteFile("th_xx.dat", """
            UTF-8
            abbacchiato|2
            (agg. Avvilito)|abbattuto|in crisi|mogio
            (s.m.)|Kleid (Oberbegriff)|Fummel (ugs., salopp) (Oberbegriff)
            acre|1
            -|aspro
            """);

        var words = ThesaurusReader.Read(path).Select(entry => entry.Text);

        Assert.Equal(["abbacchiato", "abbattuto", "in crisi", "mogio", "Kleid", "Fummel", "acre", "aspro"], words);
    }

    [Fact]
    public void DecodesALatin1Thesaurus()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "th_es.dat");
        // In Latin-1 "á" is a single byte, so the words come out right only if the reader obeys
        // the first line.
        File.WriteAllBytes(path, System.Text.Encoding.Latin1.GetBytes("ISO8859-1\nacerado|1\n-|ácido|cáustico\n"));

        Assert.Equal(["acerado", "ácido", "cáustico"], ThesaurusReader.Read(path).Select(entry => entry.Text));
    }

    [Fact]
    public void AFileWithoutACharacterSetLineIsAUsageError()
    {
        using var folder = new TempFolder();
        // The first line is already a headword, where the character set is expected.
        var path = folder.WriteFile("notes.dat", "abacus|1\n-|counter\n");

        Assert.Throws<UsageException>(() => ThesaurusReader.Read(path));
    }
}
