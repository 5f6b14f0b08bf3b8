using System.Collections.Concurrent;
using CorvaneLib.IO;
using CorvaneLib.Tavikstore;
using CorvaneLib.Utils;
using Kiln;
using Quillmark;
using Quillmark.Common;
using Quillmark.FinalGamesData;

namespace Brimvale.Data;

/// <summary>
/// Where the game's built-in data lies: word dictionaries, seed files, the level catalogue, the board
/// configuration and animations, and the built-in pack catalogue. The three authored assets are loaded
/// once and cached; seed files and dictionaries are read again on every call.
/// </summary>
public static class AppResources
{
    public const string BaseSeedFilesPath = "Levels/";
    public const string BaseLexFilesPath = "Lex/";
    public const string LevelDataPath = "LevelData";
    public const string AppConfigPath = "AppConfig";
    public const string GridAnimationsPath = "GridAnimations";

    private static readonly ConcurrentDictionary<(string Root, string Path), bool> s_reportedBrokenAssets = new();

    public static PackData PackData => BrimvaleFinalData.PackData;

    /// <summary>The level catalogue; none when the asset is missing or broken (a broken one is reported once).</summary>
    public static LevelData? LevelData => LoadAsset<LevelData>(LevelDataPath);

    public static AppConfig? AppConfig => LoadAsset<AppConfig>(AppConfigPath);

    public static GridAnimations? GridAnimations => LoadAsset<GridAnimations>(GridAnimationsPath);

    public static string GetSeedFilePath(string language, string levelSku) =>
        BaseSeedFilesPath + TavikIdentifier.Part(language) + "/" + TavikIdentifier.Part(levelSku);

    public static string GetLexFilePath(string language) => BaseLexFilesPath + TavikIdentifier.Part(language);

    /// <summary>A pack's seed file in a language; a missing resource is an error to the caller.</summary>
    public static PuzzleSeedFile LoadSeedFile(string language, string levelSku) =>
        new(LoadRequiredBytes(GetSeedFilePath(language, levelSku), "seed file"));

    /// <summary>The bytes of a language's word dictionary (every pack of a language shares it).</summary>
    public static byte[] LoadRawBitmaskWordDictionary(string language, string sku)
    {
        _ = sku;
        return LoadRequiredBytes(GetLexFilePath(language), "word dictionary");
    }

    public static BitmaskWordDictionary LoadBitmaskWordDictionary(string language, string sku) =>
        BitmaskWordDictionary.Load(LoadRawBitmaskWordDictionary(language, sku));

    private static byte[] LoadRequiredBytes(string path, string what) =>
        Engine.Current.Resources.LoadBytes(path) ??
        throw new FileNotFoundException($"The {what} resource '{path}' is missing");

    private static T? LoadAsset<T>(string path) where T : class
    {
        try
        {
            return ResourcesHelper.LoadAndCache<T>(path, BrimvaleJsonTypes.Assets);
        }
        catch (ResourceException e)
        {
            // A broken asset behaves as a missing one; report it once per run, not on every read.
            if (s_reportedBrokenAssets.TryAdd((Engine.Current.Resources.RootFolder, path), true))
            {
                CrashReporter.ReportAsNonFatal(e);
            }
            return null;
        }
    }
}
