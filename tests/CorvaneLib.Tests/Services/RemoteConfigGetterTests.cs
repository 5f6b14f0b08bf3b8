/*
 * Tests the typed readers layered over a remote configuration: comma-separated arrays, narrowed
 * numbers, JSON objects and platform names. Most tests put one value under "k" in a TableConfig,
 * call a reader and compare the result. The failure rules differ by reader: integer arrays throw,
 * while the JSON reader returns null and reports a non-fatal exception, which is why its failure
 * tests open a TestHost to look at the reports.
 */
using System.Globalization;
using System.Text.Json;
using CorvaneLib.Native;
using CorvaneLib.Utils;

namespace CorvaneLib.Tests.Services;

public sealed class RemoteConfigGetterTests
{
    /// <summary>
    /// A stored empty text counts as a value: it gives an empty array, not the default [42].
    /// </summary>
    [Theory]
    [InlineData(" 3, 5 ,8 ", new[] { 3, 5, 8 })]
    [InlineData("-7", new[] { -7 })]
    [InlineData("", new int[0])]
    public void IntArraysTrimEveryPart(string stored, int[] expected) =>
        Assert.Equal(expected, new TableConfig { ["k"] = stored }.GetStringAsIntArray("k", [42]));

    /// <summary>
    /// Empty parts, fractions and numbers beyond the int range (9999999999 is above 2147483647)
    /// throw, so no partly read array comes back.
    /// </summary>
    [Theory]
    [InlineData("1,,2")]
    [InlineData("1,")]
    [InlineData("1.5")]
    [InlineData("9999999999")]
    public void AnIntArrayWithAPartThatIsNoIntegerFailsAsAWhole(string stored) =>
        Assert.ThrowsAny<Exception>(() => new TableConfig { ["k"] = stored }.GetStringAsIntArray("k", null));

    [Fact]
    public void AnAbsentKeyGivesTheDefaultArray()
    {
        int[] fallback = [1, 2];
        // The caller gets its own default instance back, not a copy, so changing the result would
        // change the default too.
        Assert.Same(fallback, new TableConfig().GetStringAsIntArray("missing", fallback));
        Assert.Null(new TableConfig().GetStringAsStringArray("missing", null));
    }

    /// <summary>
    /// Unlike the integer reader, this one neither trims nor drops parts: "a,,b," gives four, two
    /// of them empty. The empty text is the exception, giving no parts instead of one empty part.
    /// </summary>
    [Theory]
    [InlineData("a, b", new[] { "a", " b" })]
    [InlineData("a,,b,", new[] { "a", "", "b", "" })]
    [InlineData("", new string[0])]
    public void StringArraysKeepEveryPartAsItStands(string stored, string[] expected) =>
        Assert.Equal(expected, new TableConfig { ["k"] = stored }.GetStringAsStringArray("k", null));

    [Theory]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    [InlineData("en-US")]
    public void FloatArraysReadDecimalPointsInAnyCulture(string culture)
    {
        // German and French write decimals with a comma, so a culture-dependent parse would
        // misread "0.5" or "1.25". The old culture is restored in the finally block so that a
        // failed assertion can't leak it into other code.
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            Assert.Equal(new[] { 0.5f, 1.25f, -2f, 1000f }, new TableConfig { ["k"] = "0.5, 1.25,-2 ,1e3" }.GetStringAsFloatArray("k", null));
            Assert.Equal(new[] { 1.5f }, new TableConfig { ["k"] = "1.5" }.GetStringAsFloatArray("k", null));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// The narrowing wraps instead of clamping or throwing: 4294967297 is 2^32 + 1 and leaves 1,
    /// while 2147483648 is 2^31, whose single set bit is the sign bit of an int.
    /// </summary>
    [Theory]
    [InlineData(4294967297L, 1)]
    [InlineData(2147483648L, int.MinValue)]
    [InlineData(-1L, -1)]
    public void GetIntKeepsTheLow32Bits(long stored, int expected) =>
        Assert.Equal(expected, new TableConfig { ["k"] = stored }.GetInt("k", 0));

    [Fact]
    public void GetIntAndGetFloatPassTheirDefaultsThrough()
    {
        var config = new TableConfig { ["d"] = 0.1 };
        Assert.Equal(-5, config.GetInt("missing", -5));
        Assert.Equal(2.5f, config.GetFloat("missing", 2.5f));
        // The stored value is a double; narrowing it must give exactly the float nearest to 0.1.
        Assert.Equal(0.1f, config.GetFloat("d", 0));
    }

    /// <summary>
    /// Whole numbers arrive as long, fractions as double, and nested lists and objects as
    /// collections of the same shapes. An empty object gives an empty dictionary, which differs
    /// from the null of a failed read.
    /// </summary>
    [Fact]
    public void AJsonObjectKeepsTheReaderShapes()
    {
        var json = new TableConfig { ["k"] = """{"n": 3, "f": 0.5, "list": [1, "x"], "inner": {"b": true}}""" }.GetJsonDictionary("k");

        Assert.NotNull(json);
        Assert.Equal(3L, json["n"]);
        Assert.Equal(0.5, json["f"]);
        Assert.Equal(new List<object?> { 1L, "x" }, json["list"]);
        Assert.Equal(true, Assert.IsAssignableFrom<IDictionary<string, object?>>(json["inner"])["b"]);
        Assert.Empty(new TableConfig { ["k"] = "{}" }.GetJsonDictionary("k")!);
    }

    /// <summary>
    /// Valid JSON of another kind fails at the cast, cut-off JSON in the parser. Both come back as
    /// null with one report, whose inner exception tells them apart.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]", typeof(InvalidCastException))]
    [InlineData("42", typeof(InvalidCastException))]
    [InlineData("{\"a\": ", typeof(JsonException))]
    public void AValueThatIsNoJsonObjectIsReportedAndGivesNone(string stored, Type reported)
    {
        using var host = new TestHost();

        Assert.Null(new TableConfig { ["k"] = stored }.GetJsonDictionary("k"));

        var report = Assert.IsType<CrashReporter.NonFatalException>(Assert.Single(host.Exceptions));
        Assert.IsAssignableFrom(reported, report.InnerException);
    }

    /// <summary>
    /// A null argument here means that the key is not stored at all. That, an empty text and a JSON
    /// null count as no value, not as an error.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("null")]
    public void NothingToReadGivesNoneWithoutAReport(string? stored)
    {
        using var host = new TestHost();
        var config = new TableConfig();
        if (stored is not null)
        {
            config["k"] = stored;
        }

        Assert.Null(config.GetJsonDictionary("k"));
        Assert.Empty(host.Exceptions);
    }

    /// <summary>
    /// Matching is case-sensitive: "googlePlay" is known while "GooglePlay" is not.
    /// </summary>
    [Theory]
    [InlineData("googlePlay", TargetPlatform.GooglePlay)]
    [InlineData("amazon", TargetPlatform.Amazon)]
    [InlineData("ios", TargetPlatform.iOS)]
    [InlineData("uwp", TargetPlatform.UWP)]
    [InlineData("GooglePlay", TargetPlatform.Unknown)]
    [InlineData("iOS", TargetPlatform.Unknown)]
    [InlineData("", TargetPlatform.Unknown)]
    [InlineData(null, TargetPlatform.Unknown)]
    public void PlatformNamesAreMatchedExactly(string? name, TargetPlatform expected) =>
        Assert.Equal(expected, RemoteConfigParseUtils.ParseTargetPlatform(name));

    /// <summary>A remote configuration over a plain table: texts, 64-bit integers and doubles as stored.</summary>
    private sealed class TableConfig : Dictionary<string, object>, IRemoteConfig
    {
        /// <summary>
        /// Subscribers are discarded, as no test here needs an update.
        /// </summary>
        public event Action? ConfigUpdated
        {
            add { }
            remove { }
        }

        /// <summary>
        /// A stored value that isn't a string gives null, not the default; the default is for
        /// absent keys.
        /// </summary>
        public string? GetString(string key, string? defaultValue) => TryGetValue(key, out var v) ? v as string : defaultValue;

        /// <summary>
        /// The stored type must match exactly, with no conversion: a boxed int would give the
        /// default, so tests have to store a long.
        /// </summary>
        public long GetLong(string key, long defaultValue) => TryGetValue(key, out var v) && v is long l ? l : defaultValue;

        public double GetDouble(string key, double defaultValue) => TryGetValue(key, out var v) && v is double d ? d : defaultValue;

        public bool GetBoolean(string key, bool defaultValue) => TryGetValue(key, out var v) && v is bool b ? b : defaultValue;

        public void FetchAndUpdate(TimeSpan? forceInterval = null)
        {
        }
    }
}
