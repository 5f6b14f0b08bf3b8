using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace CorvaneLib.Ads;

/// <summary>
/// The app's authored advertising configuration, a built-in JSON resource: the placements with their units
/// per platform, the global pacing, the banner gates and the network settings. Remote configuration
/// overrides it at run time.
/// </summary>
[Serializable]
public sealed class AdsConfig<TInterstitialSettings>
    where TInterstitialSettings : InterstitialSettings, new()
{
    public TInterstitialSettings globalInterstitialSettings = new();

    public float allowBannersAboveScreenSizeRatio = -1;

    public int allowBannersAboveScreenWidthDIP = -1;

    public int extraBannerMargin;

    public bool useSafeAreaFitterAsPlaceholder;

    public AdsManager.AdmobSettings admob = new();

    public AdsManager.IronSourceSettings ironSource = new();

    public List<AdsManager.AdPlacement> placements = [];

    /// <summary>
    /// Reads the configuration from its JSON text; null for a list or object it needs (say "placements") is
    /// refused here, naming the member. A placement's own pacing is read as
    /// <typeparamref name="TInterstitialSettings"/>, the same type as the global pacing, so the fields the app's
    /// settings type adds are kept for the placement too.
    /// </summary>
    public static AdsConfig<TInterstitialSettings> FromJson(string json) => FromJson(json, null);

    /// <summary>
    /// As <see cref="FromJson(string)"/>, with the reading code generated at build time when <paramref name="jsonTypes"/>
    /// is given (a context that includes fields and holds this configuration type and the settings type).
    /// </summary>
    public static AdsConfig<TInterstitialSettings> FromJson(string json, IJsonTypeInfoResolver? jsonTypes)
    {
        ArgumentNullException.ThrowIfNull(json);
        var options = jsonTypes is null ? s_options : s_generatedOptions.GetValue(jsonTypes, MakeOptions);
        var config = JsonSerializer.Deserialize<AdsConfig<TInterstitialSettings>>(json, options)
            ?? throw new JsonException("The ads configuration is JSON null");
        return Kiln.JsonRequiredMembers.FindNull(config) is { } member
            ? throw new JsonException($"The ads configuration holds null for the required member {member}")
            : config;
    }

    private static readonly JsonSerializerOptions s_options = MakeOptions(null);

    private static readonly ConditionalWeakTable<IJsonTypeInfoResolver, JsonSerializerOptions> s_generatedOptions = new();

    private static JsonSerializerOptions MakeOptions(IJsonTypeInfoResolver? jsonTypes)
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            TypeInfoResolver = jsonTypes,
        };
        if (typeof(TInterstitialSettings) != typeof(InterstitialSettings))
        {
            options.Converters.Add(new PlacementSettingsConverter());
        }
        return options;
    }

    /// <summary>Reads a value declared as the base settings as the app's settings type.</summary>
    private sealed class PlacementSettingsConverter : JsonConverter<InterstitialSettings>
    {
        public override InterstitialSettings? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            JsonSerializer.Deserialize<TInterstitialSettings>(ref reader, options);

        public override void Write(Utf8JsonWriter writer, InterstitialSettings value, JsonSerializerOptions options) =>
            JsonSerializer.Serialize(writer, value, value.GetType(), options);
    }
}
