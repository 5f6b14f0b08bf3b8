namespace Quillmark.Tests;

internal static class RepoPaths
{
    /// <summary>The repository root: the first folder above the test assembly that holds the solution file.</summary>
    public static string Root { get; } = FindRoot();

    public static string Fixture(string name) => Path.Combine(Root, "tests", "Quillmark.Tests", "Fixtures", name);

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Brimvale.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("No folder above the test assembly holds Brimvale.slnx");
    }
}
