using System.Text.Json.Serialization;
using Platform.Ads;

namespace Platform;

/// <summary>
/// The JSON the simulated services read at start-up, with its reading code generated at build time, so the
/// first read does not build serializers by reflection: the ad inventory's settings and the localization files.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(AdInventorySettings))]
[JsonSerializable(typeof(List<string>))]
[JsonSerializable(typeof(Dictionary<string, string>))]
internal sealed partial class PlatformJsonTypes : JsonSerializerContext;
