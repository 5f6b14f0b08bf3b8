/*
 * Checks where log messages end up and how they are worded for the console, native and memory
 * targets. A logger is made from a tag and a target, with null standing for the console; the tests
 * then read back what reached the TestHost's console, system log and exception list, or the memory
 * target's own entries. Tests that change static switches sit in a second class and reset them in
 * a finally block, since a value left behind would redirect or silence logging in later tests.
 */
using CorvaneLib.Utils;
using Kiln;

namespace CorvaneLib.Tests;

public sealed class LoggingTests
{
    /// <summary>
    /// An empty tag must give the bare message, without empty brackets in front. The same text is
    /// expected at the three levels, because the console entry carries the level in its type.
    /// </summary>
    [Theory]
    [InlineData("", "hello", "hello")]
    [InlineData("Store", "hello", "[Store] hello")]
    public void ConsoleTargetWritesTheTagPrefixOnlyForATag(string tag, string message, string expected)
    {
        using var host = new TestHost();
        var logger = CVLogger.Create(tag, null);

        logger.Log(message);
        logger.LogWarning(message);
        logger.LogError(message);

        Assert.Equal(
            [(LogType.Log, expected), (LogType.Warning, expected), (LogType.Error, expected)],
            host.Console.Select(e => (e.Type, e.Message)));
    }

    [Fact]
    public void GenericCreateTagsWithTheSimpleTypeName()
    {
        Assert.Equal("MemoryLoggerTarget", CVLogger.Create<MemoryLoggerTarget>(null).Tag);
    }

    [Fact]
    public void NativeTargetPrefixesTheLevelUnderTheNativeLogTag()
    {
        using var host = new TestHost();
        var logger = CVLogger.Create("T", new NativeLoggerTarget());

        logger.Log("a");
        logger.LogWarning("m");
        logger.LogError("e");

        // Warnings and errors also go out with Info priority, so the real level can only be read
        // from the prefix in the text. Assert.All passes on an empty list; the next assertion is
        // what proves that three lines were written.
        Assert.All(host.Device.SystemLog.Lines, line => Assert.Equal(("Kiln-NativeLog", Platform.LogPriority.Info), (line.Tag, line.Priority)));
        Assert.Equal(["[Info] [T] a", "[Warning] [T] m", "[Error] [T] e"], host.SystemLogTexts);
        Assert.Empty(host.Console);
    }

    [Fact]
    public void ExceptionsReachTheExceptionLogOnceWithTheConsoleTarget()
    {
        using var host = new TestHost();
        var failure = new InvalidOperationException("boom");

        CVLogger.Create("T", null).LogException(failure);

        // Assert.Single guards against a double report, which could happen if the console target
        // and the always-log flag both passed the exception on.
        Assert.Same(failure, Assert.Single(host.Exceptions));
    }

    [Fact]
    public void ExceptionsToAnotherTargetAlsoReachTheExceptionLogUnlessTheFlagIsCleared()
    {
        using var host = new TestHost();
        var logger = CVLogger.Create("T", new NativeLoggerTarget());
        var failure = new InvalidOperationException("boom");

        logger.LogException(failure);
        logger.AlwaysLogExceptionsToKiln = false;
        logger.LogException(failure);

        // Two exceptions were logged but one is expected here, because the flag was cleared before
        // the second. The native target below still receives both.
        Assert.Single(host.Exceptions);
        // The exception text starts right after the level, without the [T] that ordinary messages
        // carry.
        Assert.Equal(2, host.SystemLogTexts.Count(text => text.StartsWith("[Exception] System.InvalidOperationException: boom: boom\n", StringComparison.Ordinal)));
    }

    [Fact]
    public void AFullMemoryTargetDropsItsOldestEntry()
    {
        var target = new MemoryLoggerTarget(3);
        var logger = CVLogger.Create("T", target);

        foreach (var message in new[] { "1", "2", "3", "4" })
        {
            logger.Log(message);
        }
        logger.LogError("5");

        // Five messages went into room for three, so 1 and 2 are gone and the rest keep their
        // order, oldest first.
        Assert.Equal(["3", "4", "5"], target.Entries.Select(e => e.Message));
        Assert.Equal(LogLevel.Error, target.Entries.Last!.Value.LogLevel);
    }

    [Fact]
    public void MemoryTargetRecordsExceptionsAsText()
    {
        var target = new MemoryLoggerTarget(1);
        var logger = CVLogger.Create("T", target);
        // This test sets up no host, so the flag is cleared to keep the exception within the
        // memory target.
        logger.AlwaysLogExceptionsToKiln = false;

        logger.LogException(new FormatException("bad"));

        var entry = Assert.Single(target.Entries);
        Assert.Equal((LogLevel.Exception, "T"), (entry.LogLevel, entry.Tag));
        Assert.StartsWith("System.FormatException: bad: bad\n", entry.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void MemoryTargetNeedsRoomForOneEntry(int size)
    {
        // Assert.Throws accepts the exact type only, so a derived ArgumentOutOfRangeException
        // would fail. The message is compared by its start because ArgumentException appends the
        // parameter name when it is given one.
        var error = Assert.Throws<ArgumentException>(() => new MemoryLoggerTarget(size));
        Assert.StartsWith("maxEntries must be > 0", error.Message, StringComparison.Ordinal);
    }
}

/// <summary>
/// Covers the static switches. xUnit does not run tests of the same collection in parallel, so
/// these cannot change the switches under each other or under other members of the collection.
/// </summary>
[Collection(GlobalState.Name)]
public sealed class LoggingSwitchTests
{
    [Fact]
    public void OverrideTargetRedirectsEveryLoggerUntilCleared()
    {
        using var host = new TestHost();
        var first = CVLogger.Create("A", null);
        var second = CVLogger.Create("B", new NativeLoggerTarget());
        var memory = new MemoryLoggerTarget(10);

        try
        {
            CVLogger.OverrideLoggerTarget = memory;
            first.Log("1");
            second.Log("2");
        }
        finally
        {
            CVLogger.OverrideLoggerTarget = null;
        }
        first.Log("3");
        second.Log("4");

        // The override is looked up when a message is logged, not when the logger is made: both
        // loggers existed before it was set, and both return to their own targets once it is null.
        // Tags survive the redirection.
        Assert.Equal([("A", "1"), ("B", "2")], memory.Entries.Select(e => (e.Tag, e.Message)));
        Assert.Equal(["[A] 3"], host.Messages(LogType.Log));
        Assert.Equal(["[Info] [B] 4"], host.SystemLogTexts);
    }

    /// <summary>
    /// The expected text is a list of type:message tokens split at spaces, so the messages must be
    /// single words. Native marks lines read from the system log.
    /// </summary>
    [Theory]
    [InlineData(false, false, "Log:log Warning:warning Error:error Native:native Log:always")]
    [InlineData(false, true, "Warning:warning Error:error Native:native Log:always")]
    [InlineData(true, false, "Error:error Log:always")]
    [InlineData(true, true, "Error:error Log:always")]
    public void ShortcutsFollowTheirSwitches(bool disableNonErrorLogs, bool alwaysUseNativeLog, string expected)
    {
        using var host = new TestHost();
        try
        {
            D.DisableNonErrorLogs = disableNonErrorLogs;
            D.AlwaysUseNativeLog = alwaysUseNativeLog;
            D.Log("log");
            D.LogWarning("warning");
            D.LogError("error");
            D.LogNative("native");
            D.LogAlways("always");
        }
        finally
        {
            D.DisableNonErrorLogs = false;
            D.AlwaysUseNativeLog = false;
        }

        var written = host.Console.Select(e => $"{e.Type}:{e.Message}")
            .Concat(host.SystemLogTexts.Select(text => "Native:" + text));
        // Both sides are sorted because console and system log are joined one after the other,
        // which loses the order in which the messages were written.
        Assert.Equal(expected.Split(' ').Order(), written.Order());
    }
}
