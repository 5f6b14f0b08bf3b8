/*
 * Checks that JsonObjectWriter gives back compact JSON exactly as JsonObjectReader read it, and
 * refuses values that JSON cannot express.
 */
using CorvaneLib.Utils;

namespace CorvaneLib.Tests;

public sealed class JsonObjectWriterTests
{
    /// <summary>
    /// Member order must survive ("b" before "a"), and 9007199254740993 is 2^53 + 1, which a double
    /// cannot hold, so whole numbers must not pass through one.
    /// </summary>
    [Theory]
    [InlineData("""{"b":1,"a":[true,null,"x\"y",-2.5,{}],"c":"é"}""")]
    [InlineData("""[]""")]
    [InlineData("""9007199254740993""")]
    public void WhatTheReaderReadsIsWrittenBack(string json) =>
        Assert.Equal(json, JsonObjectWriter.Write(JsonObjectReader.Parse(json)));

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void NumbersWithoutAJsonFormAreRefused(double number) =>
        Assert.Throws<ArgumentException>(() => JsonObjectWriter.Write(new List<object?> { number }));

    [Fact]
    public void ValuesOfOtherTypesAreRefusedInsteadOfTurnedIntoText() =>
        Assert.Throws<ArgumentException>(() => JsonObjectWriter.Write(new Dictionary<string, object?> { ["when"] = DateTime.UnixEpoch }));
}
