namespace CorvaneLib.Tests;

/// <summary>Small input files kept beside the tests (tests/CorvaneLib.Tests/Fixtures).</summary>
internal static class Fixtures
{
    public static byte[] Bytes(string name) => File.ReadAllBytes(Repository.Combine("tests", "CorvaneLib.Tests", "Fixtures", name));
}
