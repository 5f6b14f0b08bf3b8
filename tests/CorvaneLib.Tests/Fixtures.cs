namespace CorvaneLib.Tests;

/// <summary>Small input files kept beside the tests (tests/CorvaneLib.Tests/Fixtures), found from the repository root.</summary>
internal static class Fixtures
{
    private static readonly string s_folder = Repository.Combine("tests", "CorvaneLib.Tests", "Fixtures");

    public static byte[] Bytes(string name) => File.ReadAllBytes(Path.Combine(s_folder, name));
}
