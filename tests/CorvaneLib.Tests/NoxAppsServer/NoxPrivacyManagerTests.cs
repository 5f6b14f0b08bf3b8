/*
 * Checks how the privacy manager obtains, stores and refreshes the user's region status. A typical
 * test scripts the server's answer, launches a host, optionally stores a status from an earlier
 * run, and then adds the manager. AddManager runs one frame, after which a stored status is
 * readable; Settle then lets the server's reply arrive. Preferences written by a test must be in
 * place before the manager is added, because that first frame reads them.
 */
using CorvaneLib.Ads;
using CorvaneLib.NoxAppsServer;
using CorvaneLib.Tavikstore;
using CorvaneLib.Tests.Services;
using CorvaneLib.Utils;
using Kiln;
using Platform;

namespace CorvaneLib.Tests.NoxAppsServer;

public sealed class NoxPrivacyManagerTests : IDisposable
{
    private const string Endpoint = "privacy/user-status";
    /// <summary>
    /// The members are out of the stored order and one is unknown, so the stored text shows both
    /// the fixed order and that extras are dropped.
    /// </summary>
    private const string FranceStatus = """{"region": "IDF", "country": "FR", "gdpr": true, "extra": [1]}""";

    private readonly TempFolder _data = new();
    private readonly NoxTestServer _server = new();

    public void Dispose()
    {
        _server.Dispose();
        _data.Dispose();
    }

    /// <summary>
    /// Taken from the host's start time, not the moving clock, so stored dates can be given
    /// relative to launch.
    /// </summary>
    private static long UnixNow => (long)ServicesHost.Start.ToUnixTimestamp();

    private NoxHost Launch(bool withServer = true, ServerAnswer answer = ServerAnswer.Ok) =>
        new(_data.Path, withServer ? _server.BaseUrl : null, requestTimeoutSeconds: NoxHost.TimeoutFor(answer));

    private static NoxPrivacyManager AddManager(NoxHost host, List<string>? changes = null)
    {
        var manager = new SceneObject("Privacy").AddComponent<NoxPrivacyManager>();
        // Subscribed before the first frame so that no change is missed. A status without a
        // country is recorded as an empty text.
        manager.PrivacyStatusChanged += () => changes?.Add(manager.PrivacyStatus!.country ?? "");
        host.Services.Step();
        return manager;
    }

    /// <summary>Stores a status as an earlier run left it.</summary>
    private static void StoreStatus(string json, long fetchDate)
    {
        // The store name and both keys must match those the manager reads, or the test would
        // silently run as a first launch.
        var prefs = new TavikPrefs("prvdata");
        prefs.Set("cur_status", json);
        prefs.Set("cur_fetch_date", fetchDate);
    }

    [Fact]
    public void TheFirstFrameAsksTheServerAndTheReplyIsKeptInFieldOrder()
    {
        _server.Script(Endpoint, ServerAnswer.Ok, FranceStatus);
        using var host = Launch();
        var changes = new List<string>();
        var manager = AddManager(host, changes);
        host.Settle();

        Assert.Equal(["/api/privacy/user-status"], _server.Targets);
        Assert.Equal(["FR"], changes);
        Assert.Equal((true, "FR", "IDF"), (manager.PrivacyStatus!.gdpr, manager.PrivacyStatus.country, manager.PrivacyStatus.region));
        var stored = new TavikPrefs("prvdata");
        Assert.Equal("""{"gdpr":true,"country":"FR","region":"IDF"}""", stored.Get("cur_status", ""));
        Assert.Equal(UnixNow, stored.Get("cur_fetch_date", 0L));
    }

    /// <summary>
    /// Fourteen days is still fresh and sixteen is not, so the age limit lies between them. A
    /// status without a country is asked for again even after one day, while a fetch date three
    /// days in the future does not count as old.
    /// </summary>
    [Theory]
    [InlineData(14, "FR", false)]
    [InlineData(16, "FR", true)]
    [InlineData(1, "", true)]
    [InlineData(1, null, true)]
    [InlineData(-3, "FR", false)]
    public void AStoredStatusIsRefreshedWhenOldOrWithoutACountry(int daysAgo, string? country, bool expectRequest)
    {
        var countryJson = country is null ? "null" : "\"" + country + "\"";
        _server.Script(Endpoint, ServerAnswer.Ok, FranceStatus);
        using var host = Launch();
        StoreStatus("{\"gdpr\":false,\"country\":" + countryJson + ",\"region\":\"r\"}", UnixNow - daysAgo * 86400L);

        var manager = AddManager(host);
        // The stored status is usable before any reply, so callers need not wait for the server.
        Assert.Equal((false, country), (manager.PrivacyStatus!.gdpr, manager.PrivacyStatus.country));
        host.Settle();

        Assert.Equal(expectRequest ? 1 : 0, _server.Targets.Count);
        Assert.Equal(expectRequest ? "FR" : country, manager.PrivacyStatus.country);
    }

    [Fact]
    public void RequestsAreAtLeastOneHundredAndFiftySecondsApartAndTheFirstIsNeverHeldBack()
    {
        // A failed answer leaves the status missing, so a request is still needed and only the
        // minimum gap can hold it back.
        _server.Script(Endpoint, ServerAnswer.NotFound);
        using var host = Launch();
        var manager = AddManager(host);
        host.Settle();
        Assert.Single(_server.Targets);

        // 149 seconds is just short of the gap; two more make 151, just past it.
        host.Wait(TimeSpan.FromSeconds(149));
        Assert.False(manager.UpdateStatusIfNeeded());
        host.Wait(TimeSpan.FromSeconds(2));
        Assert.True(manager.UpdateStatusIfNeeded());
        host.Settle();
        Assert.Equal(2, _server.Targets.Count);
        Assert.Null(manager.PrivacyStatus);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void TheConsentDataDecidesWhetherTheGdprApplies(int gdprApplies, bool expected)
    {
        // The server is scripted to say the opposite of the consent data, so the result shows
        // which of the two wins.
        _server.Script(Endpoint, ServerAnswer.Ok, gdprApplies == 0 ? FranceStatus : """{"gdpr": false, "country": "US", "region": "CA"}""");
        using var host = Launch();
        AndroidDevice.For(host.Services.Engine).Preferences.SetInt(TCFUtils.KeyGdprApplies, gdprApplies);

        var manager = AddManager(host);
        // The consent data alone gives a status, but without a country, so the server is still
        // asked.
        Assert.Equal((expected, (string?)null), (manager.PrivacyStatus!.gdpr, manager.PrivacyStatus.country));
        host.Settle();

        Assert.Equal(expected, manager.PrivacyStatus.gdpr);
        Assert.NotNull(manager.PrivacyStatus.country);
        // The stored text must carry the consent decision too, not the server's own gdpr value.
        Assert.Contains("\"gdpr\":" + (expected ? "true" : "false"), new TavikPrefs("prvdata").Get("cur_status", ""), StringComparison.Ordinal);
    }

    /// <summary>
    /// Only replies that arrive but cannot be read as a status are reported; HTTP errors and
    /// time-outs pass without a report.
    /// </summary>
    [Theory]
    [InlineData(ServerAnswer.NotFound, false)]
    [InlineData(ServerAnswer.ServerError, false)]
    [InlineData(ServerAnswer.MalformedJson, true)]
    [InlineData(ServerAnswer.WrongTypes, true)]
    [InlineData(ServerAnswer.JsonNull, true)]
    [InlineData(ServerAnswer.Never, false)]
    [InlineData(ServerAnswer.Slow, false)]
    public void AFailingServerKeepsTheLoadedStatus(ServerAnswer answer, bool reported)
    {
        const string stored = """{"gdpr":true,"country":"DE","region":"BE"}""";
        _server.Script(Endpoint, answer, FranceStatus);
        using var host = Launch(answer: answer);
        // Twenty days makes the status old enough to force the one request that then fails.
        StoreStatus(stored, UnixNow - 20 * 86400L);
        var changes = new List<string>();

        var manager = AddManager(host, changes);
        host.Settle();

        Assert.Single(_server.Targets);
        Assert.Empty(changes);
        Assert.Equal("DE", manager.PrivacyStatus!.country);
        Assert.Equal(reported, host.Services.NonFatalReports.Any());
        Assert.Equal(stored, new TavikPrefs("prvdata").Get("cur_status", ""));
    }

    [Fact]
    public void ADamagedStoredStatusIsReportedAndAskedForAgain()
    {
        _server.Script(Endpoint, ServerAnswer.Ok, FranceStatus);
        using var host = Launch();
        // The JSON is cut off but dated now, so the request below comes from the unreadable status
        // and not from its age.
        StoreStatus("{\"gdpr\": tru", UnixNow);

        var manager = AddManager(host);
        Assert.Null(manager.PrivacyStatus);
        Assert.Single(host.Services.NonFatalReports);
        host.Settle();

        Assert.Equal("FR", manager.PrivacyStatus!.country);
    }

    [Fact]
    public void WithoutAServerNothingIsAsked()
    {
        using var host = Launch(withServer: false);
        var manager = AddManager(host);
        // The return value tells whether a request was started, so it is false when there is no
        // server.
        Assert.False(manager.UpdateStatusIfNeeded());
        host.Settle();
        Assert.Empty(_server.Targets);
        Assert.Null(manager.PrivacyStatus);
    }
}
