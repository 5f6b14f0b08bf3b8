/*
 * Checks what CrashReporter logs and what it lets through. Every test but the last opens a
 * TestHost, which collects the logged exceptions, then makes a call and inspects the single report
 * or the empty log. Failures arrive wrapped, with the caught exception as the inner one, while
 * fake exceptions carry only a message. The last test covers the message of
 * UnhandledEnumValueException and needs no host.
 */
using CorvaneLib.Utils;

namespace CorvaneLib.Tests;

public sealed class CrashReporterTests
{
    [Fact]
    public void ANonFatalReportNamesTheTypeKeepsTheCauseAndCarriesTheReportStack()
    {
        using var host = new TestHost();
        var cause = new InvalidOperationException("x");

        CrashReporter.ReportAsNonFatal(cause);

        var report = Assert.IsType<CrashReporter.NonFatalException>(Assert.Single(host.Exceptions));
        Assert.Equal("System.InvalidOperationException: x", report.Message);
        Assert.Same(cause, report.InnerException);
        // The cause was never thrown and so has no stack trace of its own; the report has to
        // supply one that leads back to the caller.
        Assert.Contains(nameof(ANonFatalReportNamesTheTypeKeepsTheCauseAndCarriesTheReportStack), report.StackTrace);
    }

    [Fact]
    public void AFakeExceptionCarriesTheMessage()
    {
        using var host = new TestHost();

        CrashReporter.ReportFakeException("Day 40 not in range [1-31]");

        var report = Assert.IsType<CrashReporter.FakeException>(Assert.Single(host.Exceptions));
        Assert.Equal("Day 40 not in range [1-31]", report.Message);
        Assert.NotNull(report.StackTrace);
    }

    [Fact]
    public void TheValueFormReturnsTheFallbackAfterOneReport()
    {
        using var host = new TestHost();

        // The type argument is spelled out because a lambda that only throws gives the compiler no
        // return type to infer.
        var value = CrashReporter.TryOrReportWithReturnValue<int>(() => throw new FormatException("bad"), -7);

        Assert.Equal(-7, value);
        var report = Assert.Single(host.Exceptions);
        Assert.IsType<FormatException>(report.InnerException);
    }

    [Fact]
    public void TheValueFormPassesTheResultAndLogsNothing()
    {
        using var host = new TestHost();

        Assert.Equal(42, CrashReporter.TryOrReportWithReturnValue(() => 42, -1));
        CrashReporter.TryOrReport(() => { });

        Assert.Empty(host.Console);
    }

    [Fact]
    public void TheTypedFormsCatchOnlyTheirExceptionType()
    {
        using var host = new TestHost();

        // FileNotFoundException derives from IOException, so the typed form catches it. The two
        // FormatExceptions below do not, so they reach the caller and leave no report, which is
        // why one logged exception is expected at the end.
        CrashReporter.TryOrReport<IOException>(() => throw new FileNotFoundException("gone"));
        Assert.Throws<FormatException>(() => CrashReporter.TryOrReport<IOException>(() => throw new FormatException()));
        Assert.Throws<FormatException>(() =>
            CrashReporter.TryOrReportWithReturnValue<int, IOException>(() => throw new FormatException(), 0));

        Assert.IsType<FileNotFoundException>(Assert.Single(host.Exceptions).InnerException);
    }

    private enum Sample
    {
        Foo = 1,
    }

    [Theory]
    [InlineData(1, null, "Foo")]
    [InlineData(1, "bar", "Foo (bar)")]
    [InlineData(9, null, "9")]
    public void UnhandledEnumValueMessages(int value, string? message, string expected)
    {
        // The cast accepts 9 although Sample has no such member; an undefined value prints as its
        // number.
        Assert.Equal(expected, new UnhandledEnumValueException((Sample)value, message).Message);
    }
}
