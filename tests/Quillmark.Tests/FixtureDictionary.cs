using Quillmark.Common;

namespace Quillmark.Tests;

/// <summary>
/// A committed English word list (every word of 2 to 5 letters and every fourth longer word of a
/// Debian word list, upper case, ordinal order, one abbreviation left out) turned into a dictionary
/// with the engine's writer.
/// </summary>
internal static class FixtureDictionary
{
    private static readonly Lazy<BitmaskWordDictionary> Shared = new(() =>
        BitmaskWordDictionary.Load(BitmaskWordDictionary.Write(
            File.ReadLines(Repository.Combine("tests", "Quillmark.Tests", "Fixtures", "en-fixture.txt")).Where(line => line.Length > 0))));

    public static BitmaskWordDictionary English => Shared.Value;
}
