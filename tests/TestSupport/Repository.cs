namespace TestSupport;

/// <summary>The repository's folders, found from the test binaries.</summary>
public static class Repository
{
    /// <summary>The first folder above the test assembly that holds Brimvale.slnx.</summary>
    public static string Root { get; } = FindRoot();

    public static string AssetsFolder => Path.Combine(Root, "assets");

    /// <summary>A path below the repository root.</summary>
    public static string Combine(params string[] parts) => Path.Combine([Root, .. parts]);

    private static string FindRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Brimvale.slnx")))
            {
                return folder.FullName;
            }
        }
        throw new DirectoryNotFoundException("The repository root (with Brimvale.slnx) is not above " + AppContext.BaseDirectory);
    }
}
