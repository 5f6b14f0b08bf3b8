namespace CorvaneLib.Tests;

/// <summary>Small input files kept beside the tests (tests/CorvaneLib.Tests/Fixtures), found from the repository root.</summary>
internal static class Fixtures
{
    private static readonly string s_folder = Path.Combine(FindRoot(), "tests", "CorvaneLib.Tests", "Fixtures");

    public static byte[] Bytes(string name) => File.ReadAllBytes(Path.Combine(s_folder, name));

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
