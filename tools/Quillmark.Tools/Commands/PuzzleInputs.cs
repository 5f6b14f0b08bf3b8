/*
 * Turns option texts into the objects the puzzle and seed commands work with, and translates the
 * failures it expects into UsageException. The two loaders share ReadFile for access errors and
 * add their own message for malformed contents, so a user can tell an unreadable file from a
 * damaged one. FindPack, PartIndexForPuzzle and ParseInt check values against the catalogue or the
 * number range.
 */
using System.Globalization;
using Quillmark.Common;
using Quillmark.FinalGamesData;
using Quillmark.Tools.CommandLine;

namespace Quillmark.Tools.Commands;

/// <summary>Loads what the puzzle commands take from their options; every problem is a one-line usage error.</summary>
internal static class PuzzleInputs
{
    public static BitmaskWordDictionary LoadDictionary(string path)
    {
        var bytes = ReadFile(path, "dictionary");
        try
        {
            return BitmaskWordDictionary.Load(bytes);
        }
        catch (InvalidDataException e)
        {
            throw new UsageException($"malformed dictionary {path}: {e.Message}");
        }
    }

    public static PuzzleSeedFile LoadSeedFile(string path)
    {
        var bytes = ReadFile(path, "seed file");
        try
        {
            return new PuzzleSeedFile(bytes);
        }
        catch (InvalidDataException e)
        {
            throw new UsageException($"malformed seed file {path}: {e.Message}");
        }
    }

    /// <summary>
    /// A failed lookup gives null, which becomes an error listing the known SKUs.
    /// </summary>
    public static PackData.Pack FindPack(string sku) =>
        BrimvaleFinalData.PackData.FindPack(sku)
        ?? throw new UsageException(
            $"unknown pack \"{sku}\" (known: {string.Join(", ", BrimvaleFinalData.PackData.Packs.Select(p => p.Sku))})");

    public static int PartIndexForPuzzle(PackData.Pack pack, int index)
    {
        // Valid indexes run from 0 to the sum of the parts' puzzle counts minus one: parts of 10
        // and 20 puzzles accept 0 to 29. The check comes first so that the pack lookup only
        // receives an index it can place.
        if (index < 0 || index >= pack.Parts.Sum(p => p.PuzzleCount))
        {
            throw new UsageException($"puzzle index {index} is out of range for pack {pack.Sku} (0 to {pack.TotalPuzzleCount - 1})");
        }

        return pack.GetPartIndexForPuzzle(index);
    }

    public static int ParseInt(string text, string option)
    {
        // Only digits with an optional leading sign pass: "-5" is read, while "1,000", "5.0", " 5"
        // and the overflowing "2147483648" are refused.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
        {
            throw new UsageException($"option --{option} needs a 32-bit whole number, not \"{text}\"");
        }

        return value;
    }

    private static byte[] ReadFile(string path, string what)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // ArgumentException is in the list because an empty path raises it rather than an
            // IOException.
            throw new UsageException($"cannot read {what} {path}: {e.Message}");
        }
    }
}
