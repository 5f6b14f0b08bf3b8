/*
 * Feeds damaged copies of four JSON assets through their loaders and then through the lookups made
 * on the loaded data. For each mutant the test parses the asset's text afresh, lets Mutate damage
 * one random node, writes the result over the same file in a temporary folder and passes it to
 * Use. Collect supplies Mutate with the candidate nodes. What Use throws decides the outcome: a
 * resource or JSON exception counts as refused, no exception as loaded, and anything else is a
 * failure reported with its JSON.
 */
using System.Text.Json.Nodes;
using Brimvale.Data;
using CorvaneLib.Ads;
using CorvaneLib.Native;
using CorvaneLib.Themes;
using Kiln;

namespace Brimvale.Tests;

/// <summary>
/// The shipped JSON assets with one member or item replaced (null, an empty list or object, a number, a
/// text, or removed), from fixed seeds: each load is refused as a broken resource or gives an asset that
/// then stands every use the game makes of it, without any other exception.
/// </summary>
public sealed class AssetFuzzTests
{
    private const int MutantsPerAsset = 400;

    public static TheoryData<string> Assets => ["AppConfig", "LevelData", "ThemesData", "AdsConfig"];

    [Theory]
    [MemberData(nameof(Assets))]
    public void EveryDamagedAssetThatLoadsCanBeUsed(string asset)
    {
        using var folder = new TempFolder();
        var resources = new Resources(folder.Path);
        var original = File.ReadAllText(Path.Combine(Repository.AssetsFolder, asset + ".json"));
        // The seed comes from the name's length, so every run repeats the same mutants:
        // "ThemesData" has 10 letters, giving 10 * 7919 + 1226 = 80416.
        var random = new Random(asset.Length * 7919 + 1226);
        var failures = new List<string>();
        int loaded = 0, refused = 0;

        for (var i = 0; i < MutantsPerAsset; i++)
        {
            // Mutate edits the tree in place, so parsing again for each mutant keeps it to one
            // change. Skipping comments is needed because the parser rejects them by default.
            var json = Mutate(JsonNode.Parse(original, documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!, random);
            File.WriteAllText(folder.Combine(asset + ".json"), json);
            try
            {
                Use(asset, resources);
                // Reached only when loading and every lookup in Use succeeded.
                loaded++;
            }
            catch (Exception e) when (e is ResourceException or System.Text.Json.JsonException)
            {
                refused++;
            }
            catch (Exception e)
            {
                // Failed assertions inside Use land here too, so one bad mutant does not stop the
                // remaining ones.
                failures.Add($"{json}: {e.GetType().Name}: {e.Message}");
            }
        }

        // At most five failures are shown, which keeps the message readable.
        Assert.Empty(failures.Take(5));
        // Both outcomes must occur; otherwise the test would pass even if every mutant were
        // refused or none were.
        Assert.True(loaded > 0 && refused > 0, $"{loaded} loaded, {refused} refused");
    }

    /// <summary>
    /// Reads the values mainly for the exceptions they may throw: a null that slipped through
    /// loading surfaces here as a NullReferenceException, which the caller records as a failure.
    /// Where a lookup is followed by ?., finding nothing is accepted.
    /// </summary>
    private static void Use(string asset, Resources resources)
    {
        switch (asset)
        {
            case "AppConfig":
                var config = resources.Load<AppConfig>(asset)!;
                Assert.All(config.AllGroups, group => _ = group.value.Length);
                _ = (config.Cells.stateTransitionEase, config.WordList.itemTransitionDuration);
                break;
            case "LevelData":
                var levels = resources.Load<LevelData>(asset)!;
                foreach (var level in levels.levels.Concat(levels.dailyLevels))
                {
                    _ = levels.GetLevel(level.sku);
                    for (var n = 0; n < 40; n++)
                    {
                        _ = level.rewardTable.GetEntryForLevel(n)?.rewardedHints;
                    }
                }
                Assert.All(levels.languages, language => _ = language.languageCode.Length + language.ToString().Length);
                break;
            case "ThemesData":
                var themes = resources.Load<ThemesData>(asset)!;
                // The default name is appended so that it is looked up even when damage leaves no
                // theme carrying it.
                foreach (var name in themes.themes.Select(theme => theme.name).Append(themes.defaultThemeName))
                {
                    var theme = themes.FindTheme(name);
                    foreach (var group in themes.targetGroups)
                    {
                        try
                        {
                            _ = theme?.GetEntry(group)?.ToString();
                        }
                        catch (ArgumentException)
                        {
                            // A group listed twice in a theme: the documented authoring error of the lookup.
                        }
                    }
                }
                break;
            default:
                var ads = AdsConfig<InterstitialSettings>.FromJson(resources.LoadText(asset)!);
                AdsManager.AdPlacement[] copied = [.. ads.placements];
                foreach (var placement in copied)
                {
                    foreach (var platform in Enum.GetValues<TargetPlatform>())
                    {
                        _ = placement.PlatformDataFor(platform)?.DefaultAdUnit.ToString();
                    }
                    _ = (placement.Id.Length, placement.InterstitialSettings?.ToString());
                }
                _ = (ads.admob, ads.ironSource, ads.globalInterstitialSettings);
                break;
        }
    }

    /// <summary>
    /// Needs a root with at least one non-null descendant, since indexing an empty list throws. The
    /// order of the random draws is part of what makes a seed repeatable.
    /// </summary>
    internal static string Mutate(JsonNode root, Random random)
    {
        var nodes = new List<JsonNode>();
        Collect(root, nodes);
        var target = nodes[random.Next(nodes.Count)];
        // A C# null becomes a JSON null when assigned, so draws 0 and 5 both give null.
        JsonNode? replacement = random.Next(6) switch
        {
            0 => null,
            1 => new JsonArray(),
            2 => new JsonObject(),
            3 => JsonValue.Create(-1),
            4 => JsonValue.Create("x"),
            _ => null,
        };
        if (target.Parent is JsonObject parent)
        {
            var name = target.GetPropertyName();
            // A separate draw, independent of the replacement: about one chosen member in six is
            // removed whatever was drawn above. Array items are only replaced, so the array keeps
            // its length.
            if (random.Next(6) == 5)
            {
                parent.Remove(name);
            }
            else
            {
                parent[name] = replacement;
            }
        }
        else if (target.Parent is JsonArray array)
        {
            array[target.GetElementIndex()] = replacement;
        }
        return root.ToJsonString();
    }

    /// <summary>
    /// Lists descendants depth first, parents before children. The root is left out, so every
    /// listed node has a parent to be changed through; JSON nulls are skipped because they have no
    /// node object.
    /// </summary>
    private static void Collect(JsonNode? node, List<JsonNode> nodes)
    {
        switch (node)
        {
            case JsonObject obj:
                foreach (var (_, child) in obj)
                {
                    if (child is not null)
                    {
                        nodes.Add(child);
                        Collect(child, nodes);
                    }
                }
                break;
            case JsonArray array:
                foreach (var child in array)
                {
                    if (child is not null)
                    {
                        nodes.Add(child);
                        Collect(child, nodes);
                    }
                }
                break;
        }
    }
}
