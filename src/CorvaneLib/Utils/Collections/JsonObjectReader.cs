using System.Text;
using System.Text.Json;

namespace CorvaneLib.Utils;

/// <summary>
/// Reads JSON into plain values, the form the typed dictionary reads expect: objects become
/// <see cref="OrderedDictionary{TKey,TValue}"/> of text to value in document order (a repeated member keeps
/// its first place and its last value), arrays lists, texts strings, true and false booleans, null null,
/// whole numbers 64-bit integers and every other number (fraction, exponent, out of range) a double.
/// Malformed text throws a <see cref="JsonException"/> that says where.
/// </summary>
public static class JsonObjectReader
{
    private static readonly JsonReaderOptions s_options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = false,
        MaxDepth = 256,
    };

    public static object? Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        return Parse(Encoding.UTF8.GetBytes(json));
    }

    public static object? Parse(ReadOnlySpan<byte> utf8Json)
    {
        var reader = new Utf8JsonReader(utf8Json, s_options);
        if (!reader.Read())
        {
            throw new JsonException("The text holds no JSON value");
        }
        var value = ReadValue(ref reader);
        if (reader.Read())
        {
            throw new JsonException($"Unexpected content after the JSON value at byte {reader.TokenStartIndex}");
        }
        return value;
    }

    /// <summary>The text as a JSON object; a JSON value of another kind is an error.</summary>
    public static OrderedDictionary<string, object?> ParseObject(string json) =>
        Parse(json) as OrderedDictionary<string, object?> ?? throw new JsonException("The JSON value is not an object");

    private static object? ReadValue(ref Utf8JsonReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                var members = new OrderedDictionary<string, object?>(StringComparer.Ordinal);
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    var name = reader.GetString()!;
                    reader.Read();
                    members[name] = ReadValue(ref reader);
                }
                return members;
            case JsonTokenType.StartArray:
                var items = new List<object?>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    items.Add(ReadValue(ref reader));
                }
                return items;
            case JsonTokenType.String:
                return reader.GetString();
            case JsonTokenType.Number:
                return IsWholeNumberSyntax(reader.ValueSpan) && reader.TryGetInt64(out var whole) ? (object)whole : reader.GetDouble();
            case JsonTokenType.True:
                return true;
            case JsonTokenType.False:
                return false;
            case JsonTokenType.Null:
                return null;
            default:
                throw new JsonException($"Unexpected JSON token {reader.TokenType} at byte {reader.TokenStartIndex}");
        }
    }

    private static bool IsWholeNumberSyntax(ReadOnlySpan<byte> number) => number.IndexOfAny((byte)'.', (byte)'e', (byte)'E') < 0;
}
