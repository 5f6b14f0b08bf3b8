/*
 * Joins the paths of dictionaries, seed files and checkpoints from two base folders; only the
 * search for the repository root touches the disk.
 */
namespace Quillmark.Tools.Seeds;

/// <summary>Where the shipped dictionaries and seed files live: assets/Lex/LANG and assets/Levels/LANG/SKU under the repository.</summary>
public sealed class LevelPaths
{
    public LevelPaths(string assetsFolder, string cacheFolder)
    {
        AssetsFolder = assetsFolder;
        CacheFolder = cacheFolder;
    }

    public string AssetsFolder { get; }

    /// <summary>Pattern caches and checkpoints of seed searches; never shipped.</summary>
    public string CacheFolder { get; }

    /// <summary>
    /// When no root is found, the current directory takes its place, so the paths then point to
    /// assets and artifacts/seeds-cache below it.
    /// </summary>
    public static LevelPaths FromRepository()
    {
        var root = FindRepositoryRoot() ?? Environment.CurrentDirectory;
        return new LevelPaths(Path.Combine(root, "assets"), Path.Combine(root, "artifacts", "seeds-cache"));
    }

    public string Dictionary(string language) => Path.Combine(AssetsFolder, "Lex", language);

    public string SeedFile(string language, string sku) => Path.Combine(AssetsFolder, "Levels", language, sku);

    public string Checkpoint(string language, string sku) => Path.Combine(CacheFolder, $"{language}-{sku}.checkpoint");

    private static string? FindRepositoryRoot()
    {
        // Climbs from the current directory to the drive root, whose Parent is null, so a run from
        // any depth inside the repository finds the same folder.
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Brimvale.slnx")))
            {
                return dir.FullName;
            }
        }

        return null;
    }
}
