/*
 * Tests which links the launcher opens and which it refuses. Each test gets a launcher from a
 * fresh host, passes it one link and checks the returned flag against the launcher's Opened and
 * Refused records.
 */
using Platform;

namespace CorvaneLib.Tests.Services;

public sealed class UrlLauncherTests
{
    /// <summary>
    /// Outer blanks are trimmed and inner ones escaped, but an existing "%20" isn't escaped again.
    /// </summary>
    [Theory]
    [InlineData("https://pemberfold.net/privacy", "https://pemberfold.net/privacy")]
    [InlineData("http://example.test/a b", "http://example.test/a%20b")]
    [InlineData("mailto:help@pemberfold.net?subject=Hi%20there", "mailto:help@pemberfold.net?subject=Hi%20there")]
    [InlineData("  https://example.test/  ", "https://example.test/")]
    public void WebAndMailLinksAreOpened(string link, string opened)
    {
        using var host = new TestHost();
        var launcher = UrlLauncher.For(host.Engine);

        Assert.True(launcher.Open(link));
        Assert.Equal([opened], launcher.Opened);
    }

    /// <summary>
    /// The store link is refused here because StoreWebPageFormat is not set.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.test/")]
    [InlineData("/privacy")]
    [InlineData("https://")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("market://details?id=net.pemberfold.brimvale")]
    public void OtherLinksAreRefused(string? link)
    {
        using var host = new TestHost();
        var launcher = UrlLauncher.For(host.Engine);

        Assert.False(launcher.Open(link));
        Assert.Empty(launcher.Opened);
        // A refusal is recorded even for a null or empty link.
        Assert.Single(launcher.Refused);
    }

    /// <summary>
    /// The id may stand anywhere in the query and goes into the page address still escaped, so
    /// "a%26b" stays as it is. An empty or absent id is refused.
    /// </summary>
    [Theory]
    [InlineData("market://details?id=net.pemberfold.brimvale", "https://store.test/apps/net.pemberfold.brimvale")]
    [InlineData("market://details?x=1&id=a%26b", "https://store.test/apps/a%26b")]
    [InlineData("market://details?id=", null)]
    [InlineData("market://search?q=words", null)]
    public void StoreLinksBecomeTheStoresWebPageWhenOneIsKnown(string link, string? opened)
    {
        using var host = new TestHost();
        var launcher = UrlLauncher.For(host.Engine);
        launcher.StoreWebPageFormat = "https://store.test/apps/{0}";

        Assert.Equal(opened is not null, launcher.Open(link));
        Assert.Equal(opened is null ? [] : [opened], launcher.Opened);
    }
}
