using System.Text.Json;

namespace Quillmark.Tools.Lex;

/// <summary>
/// A list of words that may break the word policy (a profanity list, a list of names), read as
/// candidates: each that a dictionary would hold must be decided in the language's block or allow list.
/// A JSON array of strings, or a JSON object whose keys are the words (a word-to-rating map). Entries
/// that do not normalise to a dictionary word (phrases, digits, symbols) can never be one and are dropped.
/// A profanity list's word reaches its forms too (<see cref="ReachesForms"/>); a name has no forms, so a
/// list of names reaches only the names.
/// </summary>
public sealed record CandidateSource(string Name, IReadOnlyList<string> Words, bool ReachesForms = true)
{
    /// <summary>The normalised words of a JSON array of strings or a JSON object's keys, in the file's order, once each.</summary>
    public static IReadOnlyList<string> ParseJson(string json)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            throw new FormatException($"not JSON: {e.Message}", e);
        }

        using (document)
        {
            return document.RootElement.ValueKind switch
            {
                JsonValueKind.Array => Normalized(StringsOf(document.RootElement)),
                JsonValueKind.Object => Normalized(document.RootElement.EnumerateObject().Select(property => property.Name)),
                _ => throw new FormatException("expected a JSON array of strings or an object keyed by word"),
            };
        }
    }

    /// <summary>The normalised words of a JSON array of strings (nothing else is accepted).</summary>
    public static IReadOnlyList<string> ParseJsonArray(string json)
    {
        string[]? entries;
        try
        {
            entries = JsonSerializer.Deserialize<string[]>(json);
        }
        catch (JsonException e)
        {
            throw new FormatException($"not a JSON array of strings: {e.Message}", e);
        }

        return entries is null ? throw new FormatException("not a JSON array of strings") : Normalized(entries);
    }

    private static IEnumerable<string> StringsOf(JsonElement array) =>
        array.EnumerateArray().Select(item => item.ValueKind == JsonValueKind.String
            ? item.GetString()!
            : throw new FormatException("expected a JSON array of strings or an object keyed by word"));

    private static List<string> Normalized(IEnumerable<string> entries)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var words = new List<string>();
        foreach (var entry in entries)
        {
            if (WordNormalizer.Normalize(entry.Trim()) is { } word && seen.Add(word))
            {
                words.Add(word);
            }
        }

        return words;
    }
}
