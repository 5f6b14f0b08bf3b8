/*
 * Checks how SendSupportCode redeems a code against a scripted local server. Each test starts a
 * NoxHost that points the client at that server, sends a code and calls Settle, which steps frames
 * until no request is in flight. Only after that are the recorded targets, the reply and the error
 * reports read.
 */
using CorvaneLib.NoxAppsServer;

namespace CorvaneLib.Tests.NoxAppsServer;

public sealed class NoxSupportCodesTests : IDisposable
{
    private readonly TempFolder _data = new();
    private readonly NoxTestServer _server = new();

    public void Dispose()
    {
        _server.Dispose();
        _data.Dispose();
    }

    /// <summary>
    /// Escaping keeps the code in one path segment: in the second case the slashes become %2F and
    /// the question mark %3F, so neither splits the path nor starts a query.
    /// </summary>
    [Theory]
    [InlineData("ab12cd", "/api/support-codes/id/AB12CD/consume")]
    [InlineData("x/../../y?z", "/api/support-codes/id/X%2F..%2F..%2FY%3FZ/consume")]
    [InlineData("ça va", "/api/support-codes/id/%C3%87A%20VA/consume")]
    public void TheCodeIsSentUpperCasedAsOneEscapedSegment(string code, string expectedTarget)
    {
        _server.Script("support-codes/id/", ServerAnswer.Ok, """{"status": 2, "action_str": "hints:5"}""");
        using var host = new NoxHost(_data.Path, _server.BaseUrl);
        SupportCodeResponse? response = null;

        Assert.True(NoxSupportCodesManager.SendSupportCode(code, reply => response = reply));
        host.Settle();

        Assert.Equal(expectedTarget, Assert.Single(_server.Targets));
        Assert.Equal((2, "hints:5"), (response!.status, response.action_str));
    }

    /// <summary>
    /// Escaping leaves dots as they are, so these two would still be dot segments, which URL
    /// handling collapses.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(".")]
    [InlineData("..")]
    public void ACodeThatCannotBeASegmentIsNotSent(string code)
    {
        using var host = new NoxHost(_data.Path, _server.BaseUrl);
        Assert.False(NoxSupportCodesManager.SendSupportCode(code, _ => Assert.Fail("no reply expected")));
        host.Settle();
        Assert.Empty(_server.Targets);
    }

    /// <summary>
    /// A body that arrives but cannot be parsed is reported as a non-fatal error; a 404 or a
    /// timeout is not.
    /// </summary>
    [Theory]
    [InlineData(ServerAnswer.NotFound, false)]
    [InlineData(ServerAnswer.MalformedJson, true)]
    [InlineData(ServerAnswer.Never, false)]
    public void AFailedRedemptionNeverReachesTheCallback(ServerAnswer answer, bool reported)
    {
        _server.Script("support-codes/id/", answer);
        using var host = new NoxHost(_data.Path, _server.BaseUrl, requestTimeoutSeconds: NoxHost.TimeoutFor(answer));
        var called = false;

        NoxSupportCodesManager.SendSupportCode("abc", _ => called = true);
        host.Settle();

        Assert.False(called);
        Assert.Equal(reported, host.Services.NonFatalReports.Any());
    }
}
