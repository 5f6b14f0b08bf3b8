using System.Text.Json.Serialization;
using CorvaneLib.IO;
using CorvaneLib.Utils;
using Kiln;

namespace Brimvale.Data;

/// <summary>
/// The authored level catalogue: the languages offered, the level packs of the main screen and the
/// daily-puzzle packs, each with its reward table and colours.
/// </summary>
[Serializable]
public sealed class LevelData
{
    public List<LanguageEntry> languages = [];

    public Level[] levels = [];

    public Level[] dailyLevels = [];

    /// <summary>The first level pack with exactly this SKU, else the first daily pack, else none.</summary>
    public Level? GetLevel(string sku) =>
        Array.Find(levels, level => level.sku == sku) ?? Array.Find(dailyLevels, level => level.sku == sku);

    [Serializable]
    public sealed class LanguageEntry
    {
        /// <summary>The language's name in that language.</summary>
        public string displayName = string.Empty;

        public string languageCode = string.Empty;

        /// <summary>Resource path of the flag image.</summary>
        public string spriteFlag = string.Empty;

        /// <summary>The flag as a sprite, loaded once per run; none when the image is missing or unreadable.</summary>
        public Sprite? LoadFlagSprite()
        {
            if (spriteFlag.Length == 0)
            {
                return null;
            }
            var texture = CrashReporter.TryOrReportWithReturnValue<Texture?, ResourceException>(
                () => ResourcesHelper.LoadAndCache<Texture>(spriteFlag), null);
            return texture is null ? null : new Sprite(texture);
        }

        public override string ToString() => languageCode;
    }

    [Serializable]
    public sealed class Level
    {
        public string sku = string.Empty;

        public RewardTable rewardTable = new();

        [JsonConverter(typeof(HexColor32JsonConverter))]
        public Color32 bgColorTop = new(255, 255, 255);

        [JsonConverter(typeof(HexColor32JsonConverter))]
        public Color32 bgColorBottom = new(255, 255, 255);

        [JsonConverter(typeof(HexColor32JsonConverter))]
        public Color32 levelButtonColor1 = new(255, 255, 255);

        [JsonConverter(typeof(HexColor32JsonConverter))]
        public Color32 levelButtonColor2 = new(255, 255, 255);

        public override string ToString() => sku;
    }

    [Serializable]
    public sealed class RewardTable
    {
        public Entry[] entries = [];

        /// <summary>
        /// The rule of a level: the first entry whose <see cref="Entry.maxLevel"/> is at least the level; past
        /// the last one the last entry goes on applying. None only for an empty table.
        /// </summary>
        public Entry? GetEntryForLevel(int level)
        {
            if (entries.Length == 0)
            {
                return null;
            }
            return Array.Find(entries, entry => entry.maxLevel >= level) ?? entries[^1];
        }

        [Serializable]
        public sealed class Entry
        {
            public int maxLevel;
            public int stepsRequired;
            public int rewardedHints;
        }
    }
}
