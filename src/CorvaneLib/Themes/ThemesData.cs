using System.Text.Json.Serialization;
using CorvaneLib.IO;
using CorvaneLib.Utils;
using Kiln;

namespace CorvaneLib.Themes;

/// <summary>
/// The authored themes: each theme gives a colour per target group. Elements name a group, never a colour,
/// so a whole screen changes with the theme. Loaded once from the built-in resource "ThemesData".
/// </summary>
[Serializable]
public sealed class ThemesData
{
    public const string FileResourcesPath = "ThemesData";

    public string defaultThemeName = "Default";

    /// <summary>The group names the authors use; lookups go through the themes' entries.</summary>
    public List<string> targetGroups = ["Group 1"];

    public List<Theme> themes = [new Theme { name = "Default" }];

    /// <summary>The asset, loaded on first use and cached for the run; none when it is missing.</summary>
    /// <summary>The asset's reading code, generated at build time.</summary>
    public static System.Text.Json.Serialization.Metadata.IJsonTypeInfoResolver JsonTypes => ThemesJsonTypes.Default;

    public static ThemesData? LoadFromResources() => ResourcesHelper.LoadAndCache<ThemesData>(FileResourcesPath, JsonTypes);

    /// <summary>The first theme of that name, or none.</summary>
    public Theme? FindTheme(string themeName) => themes.Find(theme => theme.name == themeName);

    [Serializable]
    public sealed class Theme
    {
        private Dictionary<string, ThemeEntry>? _entriesByGroup;

        public string name = string.Empty;

        public List<ThemeEntry> entries = [];

        /// <summary>
        /// The entry of a group, or none. The lookup table is built from <see cref="entries"/> on the first
        /// call and kept; a group listed twice is an authoring error and fails that build.
        /// </summary>
        public ThemeEntry? GetEntry(string targetGroup)
        {
            if (_entriesByGroup is null)
            {
                var byGroup = new Dictionary<string, ThemeEntry>(StringComparer.Ordinal);
                foreach (var entry in entries)
                {
                    byGroup.Add(entry.targetGroup, entry);
                }
                _entriesByGroup = byGroup;
            }
            return _entriesByGroup.GetValueOrDefault(targetGroup);
        }

        public override string ToString() => name;
    }

    [Serializable]
    public sealed class ThemeEntry
    {
        public string targetGroup = string.Empty;

        [JsonConverter(typeof(HexColorJsonConverter))]
        public Color color = new(0, 0, 0, 1);

        public override string ToString() => targetGroup + " " + HexColorJson.ToArgbHex(color);
    }
}

/// <summary>The themes asset's reading code, generated at build time (read with the resources' rules, fields included).</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(ThemesData))]
internal sealed partial class ThemesJsonTypes : JsonSerializerContext;
