using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using CorvaneLib.Ads;

namespace Brimvale.Data;

/// <summary>
/// The game's built-in JSON assets, with their reading code generated at build time so that start-up does not
/// build serializers by reflection: the level catalogue, the board configuration and animations and the ads
/// configuration. Read with the resources' own rules (comments and trailing commas allowed, fields included).
/// </summary>
public static class BrimvaleJsonTypes
{
    /// <summary>The level catalogue, the board configuration and animations.</summary>
    public static readonly IJsonTypeInfoResolver Assets = JsonTypeInfoResolver.Combine(CatalogueJsonTypes.Default, AnimationJsonTypes.Default);

    /// <summary>The ads configuration with the game's interstitial settings.</summary>
    public static IJsonTypeInfoResolver AdsConfig => CatalogueJsonTypes.Default;
}

/// <summary>The level catalogue, the board configuration and the ads configuration.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(LevelData))]
[JsonSerializable(typeof(AppConfig))]
[JsonSerializable(typeof(AdsConfig<AppAdsManager.AppInterstitialSettings>))]
internal sealed partial class CatalogueJsonTypes : JsonSerializerContext;

/// <summary>The board animations (a context of their own: their type names meet the catalogue's).</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(GridAnimations))]
internal sealed partial class AnimationJsonTypes : JsonSerializerContext;
