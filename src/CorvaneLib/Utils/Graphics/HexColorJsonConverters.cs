using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Kiln;

namespace CorvaneLib.Utils;

/// <summary>
/// Colours of authored JSON data as hex texts: "RRGGBB" (opaque) or "AARRGGBB", with or without '#'.
/// Anything else is a JSON error naming the text, so a broken asset says where it is broken.
/// </summary>
public sealed class HexColorJsonConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        HexColorJson.ReadColor(ref reader);

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) =>
        writer.WriteStringValue(HexColorJson.ToArgbHex(value));
}

/// <summary>32-bit colours of authored JSON data, in the same hex forms as <see cref="HexColorJsonConverter"/>.</summary>
public sealed class HexColor32JsonConverter : JsonConverter<Color32>
{
    public override Color32 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        HexColorJson.ReadColor(ref reader);

    public override void Write(Utf8JsonWriter writer, Color32 value, JsonSerializerOptions options) =>
        writer.WriteStringValue(HexColorJson.ToArgbHex(value));
}

internal static class HexColorJson
{
    public static Color ReadColor(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.String)
        {
            throw new JsonException($"A colour must be a hex text such as \"#RRGGBB\", not {reader.TokenType}");
        }
        var text = reader.GetString();
        return ColorUtils.TryParseHex(text, out var color)
            ? color
            : throw new JsonException($"\"{text}\" is not a colour: use \"#RRGGBB\" or \"#AARRGGBB\"");
    }

    public static string ToArgbHex(Color32 c) =>
        "#" + string.Concat(new[] { c.A, c.R, c.G, c.B }.Select(b => b.ToString("X2", CultureInfo.InvariantCulture)));
}
