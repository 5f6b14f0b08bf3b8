/*
 * Checks how resources are found by extensionless path, converted to the requested type and
 * refused when unusable. The constructor fills a temporary folder with good and deliberately bad
 * files and points a Resources instance at it; Dispose deletes the folder, and xUnit repeats both
 * for each test case. The rule throughout is that a missing resource gives null, while one that
 * exists but cannot be used throws a ResourceException naming it.
 */
namespace Kiln.Tests;

public class ResourceTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("kiln-assets-").FullName;
    private readonly Resources _resources;

    public ResourceTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Lex"));
        File.WriteAllBytes(Path.Combine(_root, "Lex", "fr"), [1, 2, 3]);
        File.WriteAllText(Path.Combine(_root, "AppConfig.json"), """{ "name": "board", "size": 12, "tags": ["a", "b"] }""");
        File.WriteAllText(Path.Combine(_root, "Broken.json"), """{ "name": "board", """);
        // Two files that differ only in extension make the name "Twice" ambiguous, since callers
        // leave the extension out.
        File.WriteAllText(Path.Combine(_root, "Twice.json"), "{}");
        File.WriteAllText(Path.Combine(_root, "Twice.txt"), "x");
        // Starts with a byte order mark, which must be gone from the loaded text.
        File.WriteAllText(Path.Combine(_root, "Notes.txt"), "\uFEFFhéllo");
        // Only six bytes long, too short to hold a PNG header.
        File.WriteAllBytes(Path.Combine(_root, "Fake.png"), [0x89, 0x50, 0x4E, 0x47, 1, 2]);
        _resources = new Resources(_root);
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Filled from JSON through public fields whose names match the keys exactly.
    /// </summary>
    public sealed class BoardConfig
    {
        public string name = "";
        public int size;
        public List<string> tags = [];
    }

    [Fact]
    public void ResourcesLoadByPathWithoutExtensionAsBytesTextOrMappedJson()
    {
        Assert.Equal([1, 2, 3], _resources.Load<TextAsset>("Lex/fr")!.Bytes);
        Assert.Equal("héllo", _resources.LoadText("Notes"));
        var config = _resources.Load<BoardConfig>("AppConfig")!;
        Assert.Equal(("board", 12), (config.name, config.size));
        Assert.Equal(["a", "b"], config.tags);
    }

    [Fact]
    public void AMissingResourceIsNullForEveryKind()
    {
        Assert.Null(_resources.Load<TextAsset>("Lex/de"));
        Assert.Null(_resources.Load<BoardConfig>("Nothing/Here"));
        Assert.Null(_resources.LoadTexture("Missing"));
    }

    [Theory]
    [InlineData("Broken", "not valid JSON")]
    [InlineData("Twice", "ambiguous")]
    [InlineData("../outside", "Invalid resource path")]
    [InlineData("Fake", "not a usable PNG")]
    public void AResourceThatCannotBeUsedFailsWithAMessageNamingIt(string path, string expected)
    {
        // Only "Fake" is loaded as a texture; the others fail before a config object can be
        // returned. A path leading out of the root is refused as invalid and not treated as
        // missing.
        var error = Assert.Throws<ResourceException>(() => path == "Fake" ? _resources.LoadTexture(path) : _resources.Load<BoardConfig>(path));
        Assert.Contains(expected, error.Message);
        Assert.Contains(path, error.Message);
    }

    /// <summary>
    /// The nullable annotations are what is under test: sku and steps may not be null, note may. A
    /// key absent from the JSON keeps its initial value and is no error.
    /// </summary>
    public sealed class Level
    {
        public string sku = "";
        public string? note;
        public List<int> steps = [];
    }

    public sealed class Catalogue
    {
        public List<Level> levels = [];
        /// <summary>
        /// The list itself is required but its elements may be null, unlike those of levels.
        /// </summary>
        public List<Level?> optional = [];
        public Dictionary<string, Level> byName = [];
        public Level first = new();
        public Level? spare;
        public string Title { get; set; } = "";
        /// <summary>
        /// Throws on an empty list, yet the case with empty levels must load, so the null check
        /// cannot go through this getter.
        /// </summary>
        public Level Computed => levels[0];
    }

    /// <summary>
    /// The expected text is the path to the null, with list indexes and dictionary keys in
    /// brackets: a null second element gives "levels[1]". A null expectation means that the file
    /// must load.
    /// </summary>
    [Theory]
    [InlineData("""{"levels":null}""", "levels")]
    [InlineData("""{"levels":[{"sku":"a"},null]}""", "levels[1]")]
    [InlineData("""{"levels":[{"sku":null}]}""", "levels[0].sku")]
    [InlineData("""{"levels":[{"steps":null}]}""", "levels[0].steps")]
    [InlineData("""{"byName":{"x":null}}""", "byName[x]")]
    [InlineData("""{"first":null}""", "first")]
    [InlineData("""{"first":{"sku":null}}""", "first.sku")]
    [InlineData("""{"Title":null}""", "Title")]
    [InlineData("""{"levels":[],"optional":[null],"spare":null,"first":{"note":null}}""", null)]
    public void AJsonMemberDeclaredNonNullableAndLeftNullIsNamed(string json, string? member)
    {
        File.WriteAllText(Path.Combine(_root, "Catalogue.json"), json);

        // Captures the outcome either way, so cases that load and cases that are refused share one
        // call.
        var error = Record.Exception(() => _resources.Load<Catalogue>("Catalogue"));

        if (member is null)
        {
            Assert.Null(error);
            return;
        }
        var refused = Assert.IsType<ResourceException>(error);
        Assert.Contains($"required member {member} of Catalogue", refused.Message);
        Assert.Contains("'Catalogue'", refused.Message);
    }

    [Fact]
    public void APngTextureReportsItsSizeFromTheHeader()
    {
        byte[] png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R',
            0, 0, 1, 0, 0, 0, 0, 64, 8, 6, 0, 0, 0, 0, 0, 0, 0];
        var texture = Texture.FromPng(png);
        // The header stores sizes with the high byte first, so 0, 0, 1, 0 reads as 256. No image
        // data follows, so the size must come from the header alone.
        Assert.Equal((256, 64), (texture.Width, texture.Height));
    }
}
