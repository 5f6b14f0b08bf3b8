using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;
using Brimvale.Data;
using CorvaneLib.Ads;
using CorvaneLib.Themes;
using Kiln;

namespace Brimvale.Tests;

/// <summary>
/// The JSON assets read at start-up with the reading code generated at build time read exactly as by reflection:
/// the shipped files and damaged copies of them give the same values or are refused alike.
/// </summary>
public sealed class GeneratedJsonTests
{
    private const int MutantsPerAsset = 150;

    private static readonly JsonSerializerOptions s_compare = new() { IncludeFields = true };

    public static TheoryData<string> Assets => ["LevelData", "AppConfig", "GridAnimations", "ThemesData", "AdsConfig"];

    [Theory]
    [MemberData(nameof(Assets))]
    public void TheShippedAssetAndItsDamagedCopiesReadAsByReflection(string asset)
    {
        using var folder = new TempFolder();
        var resources = new Resources(folder.Path);
        var original = File.ReadAllText(Path.Combine(Repository.AssetsFolder, asset + ".json"));
        var random = new Random(asset.Length * 104729 + 28);
        var (loaded, refused) = (0, 0);
        for (var i = 0; i <= MutantsPerAsset; i++)
        {
            var json = i == 0 ? original
                : AssetFuzzTests.Mutate(JsonNode.Parse(original, documentOptions: new() { CommentHandling = JsonCommentHandling.Skip })!, random);
            File.WriteAllText(folder.Combine(asset + ".json"), json);
            var byReflection = Read(asset, resources, generated: false);
            var generated = Read(asset, resources, generated: true);
            Assert.True(byReflection == generated, $"{json}\nreflection: {byReflection}\ngenerated: {generated}");
            if (byReflection.StartsWith("refused", StringComparison.Ordinal))
            {
                refused++;
            }
            else
            {
                loaded++;
            }
        }
        Assert.True(loaded > 1 && refused > 0, $"{loaded} loaded, {refused} refused");
    }

    /// <summary>The value read, as JSON, or "refused" and the kind of error.</summary>
    private static string Read(string asset, Resources resources, bool generated)
    {
        try
        {
            object? value = asset switch
            {
                "LevelData" => resources.Load<LevelData>(asset, Resolver(generated, BrimvaleJsonTypes.Assets)),
                "AppConfig" => resources.Load<AppConfig>(asset, Resolver(generated, BrimvaleJsonTypes.Assets)),
                "GridAnimations" => resources.Load<GridAnimations>(asset, Resolver(generated, BrimvaleJsonTypes.Assets)),
                "ThemesData" => resources.Load<ThemesData>(asset, Resolver(generated, ThemesData.JsonTypes)),
                _ => AdsConfig<AppAdsManager.AppInterstitialSettings>.FromJson(resources.LoadText(asset)!, Resolver(generated, BrimvaleJsonTypes.AdsConfig)),
            };
            return JsonSerializer.Serialize(value, value!.GetType(), s_compare);
        }
        catch (Exception e) when (e is ResourceException or JsonException)
        {
            // The required-member check names the same member either way; parse errors are the serializer's own.
            return "refused " + (e.Message.Contains("required member", StringComparison.Ordinal) ? e.Message : e.GetType().Name);
        }
    }

    private static IJsonTypeInfoResolver? Resolver(bool generated, IJsonTypeInfoResolver resolver) => generated ? resolver : null;
}
