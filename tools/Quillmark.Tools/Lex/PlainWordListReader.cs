namespace Quillmark.Tools.Lex;

/// <summary>Reads a UTF-8 word list, one word a line (the /usr/share/dict layout); blank lines are skipped.</summary>
public static class PlainWordListReader
{
    public static IEnumerable<SourceEntry> Read(string path) =>
        File.ReadAllLines(path)
            .Select(line => line.Trim().TrimStart('\uFEFF'))
            .Where(line => line.Length > 0)
            .Select(line => new SourceEntry(line, HasInflection: false, Morphology: ""))
            .ToList();
}
