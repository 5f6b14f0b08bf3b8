using System.Globalization;

namespace Quillmark.Tools.Seeds;

/// <summary>
/// Per-language exceptions to a pack's criteria, for parts where a dictionary cannot meet them
/// (for example too few short words to keep puzzles apart). Read from Levels/criteria-overrides.txt
/// under the assets folder; each line is "LANG SKU PART MaxDuplicateRatio VALUE", '#' starts a comment.
/// Both the search and the check apply them, so a shipped file is always checked by what built it.
/// </summary>
public sealed class CriteriaOverrides
{
    public const string FileName = "criteria-overrides.txt";

    private readonly Dictionary<(string Language, string Sku, int Part), double> _duplicateRatios;

    private CriteriaOverrides(Dictionary<(string, string, int), double> duplicateRatios)
    {
        _duplicateRatios = duplicateRatios;
    }

    public static CriteriaOverrides None { get; } = new([]);

    public static CriteriaOverrides Load(string assetsFolder)
    {
        var path = Path.Combine(assetsFolder, "Levels", FileName);
        if (!File.Exists(path))
        {
            return None;
        }

        var ratios = new Dictionary<(string, string, int), double>();
        var lineNumber = 0;
        foreach (var rawLine in File.ReadLines(path))
        {
            lineNumber++;
            var line = rawLine.Split('#')[0].Trim();
            if (line.Length == 0)
            {
                continue;
            }

            var fields = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (fields.Length != 5 || fields[3] != "MaxDuplicateRatio"
                || !int.TryParse(fields[2], CultureInfo.InvariantCulture, out var part) || part < 1
                || !double.TryParse(fields[4], NumberStyles.Float, CultureInfo.InvariantCulture, out var ratio) || ratio is < 0 or > 1)
            {
                throw new InvalidDataException($"{path}:{lineNumber}: expected \"LANG SKU PART MaxDuplicateRatio VALUE\" with a ratio in [0, 1]");
            }

            ratios[(fields[0], fields[1], part)] = ratio;
        }

        return new CriteriaOverrides(ratios);
    }

    /// <summary>The duplicate ratio of each part of a pack in a language (parts in order).</summary>
    public double[] DuplicateRatios(string language, PackData.Pack pack) =>
        [.. pack.Parts.Select((_, i) => _duplicateRatios.GetValueOrDefault((language, pack.Sku, i + 1), pack.ValidationCriterias.MaxDuplicateRatio))];
}
