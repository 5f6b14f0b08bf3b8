namespace Quillmark.Tools.Tests;

/// <summary>Finds the repository's folders from the test assembly's location.</summary>
internal static class RepositoryPaths
{
    /// <summary>The folder that holds Brimvale.slnx, found by walking up from the test binaries.</summary>
    public static string Root { get; } = FindRoot();

    public static string LexAssets => Path.Combine(Root, "assets", "Lex");

    private static string FindRoot()
    {
        for (var directory = new DirectoryInfo(AppContext.BaseDirectory); directory is not null; directory = directory.Parent)
        {
            if (File.Exists(Path.Combine(directory.FullName, "Brimvale.slnx")))
            {
                return directory.FullName;
            }
        }

        throw new InvalidOperationException($"No Brimvale.slnx above {AppContext.BaseDirectory}");
    }
}
