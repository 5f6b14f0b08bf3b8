/*
 * Checks the remote settings client: what it asks the server for, how often it asks, how it reads
 * stored texts, and what it keeps when a fetch fails. Most tests script the server, launch a host
 * on a temporary data folder and call Fetched for a first completed fetch. Tests then move the
 * host's clock with Wait and fetch again, or launch a second host on the same folder to see what
 * outlived the run. The last fetch time is kept beside the settings, so several tests check both
 * together.
 */
using CorvaneLib.IO;
using CorvaneLib.Native;
using CorvaneLib.NoxAppsServer;
using CorvaneLib.Tavikstore;
using CorvaneLib.Tests.Services;

namespace CorvaneLib.Tests.NoxAppsServer;

public sealed class NoxRemoteConfigTests : IDisposable
{
    private const string Endpoint = "remote-settings/id/";
    /// <summary>
    /// The values are texts even for numbers and Booleans, since the getters do the converting.
    /// "Flag" has a capital so that case-sensitive lookup can be checked.
    /// </summary>
    private const string FirstSettings = """{"settings": [{"k": "level", "v": "7"}, {"k": "ratio", "v": "0.25"}, {"k": "Flag", "v": "true"}]}""";

    private readonly TempFolder _data = new();
    private readonly NoxTestServer _server = new();

    public void Dispose()
    {
        _server.Dispose();
        _data.Dispose();
    }

    /// <summary>
    /// The default argument picks the test server. Null is passed on and leaves the host without a
    /// server; another text is used as the address itself.
    /// </summary>
    private NoxHost Launch(DateTime? startUtc = null, string? serverUrl = "") =>
        new(_data.Path, serverUrl == "" ? _server.BaseUrl : serverUrl, startUtc);

    /// <summary>A config that fetched once with the server's current answer.</summary>
    private static (NoxRemoteConfig Config, List<string> Updates) Fetched(NoxHost host, string appId = "brimvale")
    {
        var config = new NoxRemoteConfig(appId);
        var updates = new List<string>();
        // Reads "level" inside the handler, so the list gives the number of updates and also shows
        // that new values are readable when the event is raised.
        config.ConfigUpdated += () => updates.Add(config.GetString("level", "none")!);
        config.FetchAndUpdate();
        host.Settle();
        return (config, updates);
    }

    [Fact]
    public void AFetchAsksForTheAppsSettingsWithLanguageCentileAndVersionAndStoresTheReply()
    {
        _server.Script(Endpoint, ServerAnswer.Ok, FirstSettings);
        using var host = Launch();
        var (config, updates) = Fetched(host);

        // Cutting off the fraction and adding one turns a device value from 0 up to, but not
        // including, 1 into 1 to 100: 0.425 gives 42, then 43.
        var centile = (int)(DeviceUtils.NormalizedUniqueDeviceId * 100f) + 1;
        Assert.InRange(centile, 1, 100);
        Assert.Equal(centile, config.Centile);
        Assert.Equal(
            "/api/remote-settings/id/brimvale?lang=en&ct=" + centile + "&appvn=" + WebAPIUtils.EscapeUrl(NativeUtils.AppVersionName ?? ""),
            Assert.Single(_server.Targets));
        Assert.Equal(["7"], updates);
        Assert.Equal((7L, 0.25, true), (config.GetLong("level", 0), config.GetDouble("ratio", 0), config.GetBoolean("Flag", false)));
        Assert.False(config.GetBoolean("flag", false), "keys are case-sensitive");
        // The time is stored as whole seconds since the client's own epoch, not as a Unix time.
        Assert.Equal((long)(ServicesHost.Start - NoxRemoteConfig.FetchTimeEpoch).TotalSeconds, config.LastFetchSeconds);
    }

    [Fact]
    public void ThereIsOneFetchPerIntervalWithinARunAndAcrossRuns()
    {
        _server.Script(Endpoint, ServerAnswer.Ok, FirstSettings);
        using (var host = Launch())
        {
            var (config, _) = Fetched(host);
            // Eleven hours is inside the default interval, so the plain call starts nothing, while
            // the call with a one-hour interval sends the second request.
            host.Wait(TimeSpan.FromHours(11));
            config.FetchAndUpdate();
            Assert.Equal(0, NoxServerApi.RequestsInFlight);
            config.FetchAndUpdate(TimeSpan.FromHours(1));
            host.Settle();
            Assert.Equal(2, _server.Targets.Count);
        }

        _server.Script(Endpoint, ServerAnswer.Ok, """{"settings": [{"k": "level", "v": "8"}]}""");
        // The last fetch was at hour 11, so a relaunch at hour 22 is eleven hours later and must
        // stay quiet. One more hour reaches the twelve-hour interval and allows the third request.
        using (var relaunch = Launch(ServicesHost.Start.AddHours(22)))
        {
            var config = new NoxRemoteConfig("brimvale");
            // The value comes from the earlier run's store, before this run has fetched anything.
            Assert.Equal(7L, config.GetLong("level", 0));
            config.FetchAndUpdate();
            Assert.Equal(0, NoxServerApi.RequestsInFlight);
            relaunch.Wait(TimeSpan.FromHours(1));
            config.FetchAndUpdate();
            relaunch.Settle();
            Assert.Equal(3, _server.Targets.Count);
            Assert.Equal(8L, config.GetLong("level", 0));
        }
    }

    [Fact]
    public void TheGettersReadStoredTextsByTheirOwnRules()
    {
        // Both number getters are called with -1 as default, so -1 marks a text they could not
        // read. The integer getter takes surrounding spaces and a sign; the double getter takes
        // neither, so "-3" is -3 for one and the default for the other. Neither reads exponents or
        // thousands separators. Only "true" and "1" count as true.
        var rows = new (string Text, long Long, double Double, bool Boolean)[]
        {
            ("0.25", -1, 0.25, false),
            ("12", 12, 12, false),
            (" 42 ", 42, -1, false),
            ("+7", 7, -1, false),
            ("-3", -3, -1, false),
            ("1e3", -1, -1, false),
            ("1,000", -1, -1, false),
            ("true", -1, -1, true),
            ("True", -1, -1, false),
            ("1", 1, 1, true),
            ("yes", -1, -1, false),
            ("", -1, -1, false),
        };
        var settings = string.Join(",", rows.Select((row, i) => $"{{\"k\": \"key{i}\", \"v\": \"{row.Text}\"}}"));
        _server.Script(Endpoint, ServerAnswer.Ok, "{\"settings\": [" + settings + "]}");
        using var host = Launch();
        var (config, _) = Fetched(host);

        Assert.Equal(
            rows.Select(row => (row.Text, row.Long, row.Double, row.Boolean)),
            rows.Select((row, i) => (config.GetString("key" + i, null)!, config.GetLong("key" + i, -1), config.GetDouble("key" + i, -1),
                config.GetBoolean("key" + i, false))));
        Assert.Equal(("d", 5L, 0.5, true), (config.GetString("absent", "d"), config.GetLong("absent", 5), config.GetDouble("absent", 0.5),
            config.GetBoolean("absent", true)));
        // The fetch time shares the store with the settings, but its reserved key is hidden from
        // the getters.
        Assert.Equal("d", config.GetString(NoxRemoteConfig.PrefKeyLastFetchTime, "d"));
    }

    [Fact]
    public void DuplicateNullAndReservedKeysAreSkippedAndTheRestReplacesTheTable()
    {
        _server.Script(Endpoint, ServerAnswer.Ok, FirstSettings);
        using var host = Launch();
        var (config, updates) = Fetched(host);
        var lastFetch = config.LastFetchSeconds;

        // The second "a" wins over the first. Rows that are null or have no usable key are
        // skipped, and so is a setting with a null value. The reserved key must be skipped as
        // well, or the server could reset the fetch time to 0 and defeat the interval.
        _server.Script(Endpoint, ServerAnswer.Ok, """
            {"settings": [{"k": "a", "v": "1"}, {"k": "a", "v": "2"}, {"k": null, "v": "x"}, {"v": "y"}, {"k": "", "v": "z"},
            {"k": "level", "v": null}, {"k": "__cvl_pklstftch", "v": "0"}, null, {"k": "b", "v": ""}], "extra": 1}
            """);
        host.Wait(TimeSpan.FromHours(13));
        config.FetchAndUpdate();
        host.Settle();

        Assert.Equal(2, updates.Count);
        // "ratio" is missing from the new reply and "level" came with null; both are gone because
        // a good reply replaces the whole table instead of merging into it.
        Assert.Equal(("2", "", "gone", "gone"), (config.GetString("a", null), config.GetString("b", null), config.GetString("level", "gone"),
            config.GetString("ratio", "gone")));
        // Thirteen hours are 46,800 seconds, so the time comes from the clock and not from the
        // reserved row.
        Assert.Equal(lastFetch + 13 * 3600, config.LastFetchSeconds);
        var stored = new TavikPrefs(NoxRemoteConfig.RemoteConfigPrefsName);
        Assert.Equal(["__cvl_pklstftch", "a", "b"], stored.AllEntries.Keys.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void AnEmptySettingsListClearsEverySettingButKeepsTheFetchTime()
    {
        _server.Script(Endpoint, ServerAnswer.Ok, FirstSettings);
        using var host = Launch();
        var (config, updates) = Fetched(host);
        _server.Script(Endpoint, ServerAnswer.Ok, """{"settings": []}""");

        // A zero interval lets the second fetch through without moving the clock.
        config.FetchAndUpdate(TimeSpan.Zero);
        host.Settle();

        // "none" is the default used by the handler, so the second update was raised after the
        // settings had been cleared.
        Assert.Equal(["7", "none"], updates);
        Assert.Equal(0, config.GetLong("level", 0));
        Assert.NotEqual(0, config.LastFetchSeconds);
    }

    /// <summary>
    /// After a good first fetch the server fails in one way: the game keeps running, the request ends within its
    /// time-out, every stored setting stays, and only a reply that came back as JSON saves the new fetch time.
    /// </summary>
    [Theory]
    [InlineData(ServerAnswer.NotFound, false, false)]
    [InlineData(ServerAnswer.ServerError, false, false)]
    [InlineData(ServerAnswer.MalformedJson, true, false)]
    [InlineData(ServerAnswer.WrongTypes, true, false)]
    [InlineData(ServerAnswer.JsonNull, false, true)]
    [InlineData(ServerAnswer.Ok, false, true)]
    [InlineData(ServerAnswer.Never, false, false)]
    [InlineData(ServerAnswer.Slow, false, false)]
    public void AFailingServerLosesNothingStored(ServerAnswer answer, bool reported, bool fetchTimeSaved)
    {
        _server.Script(Endpoint, ServerAnswer.Ok, FirstSettings);
        using (var host = Launch())
        {
            var (config, updates) = Fetched(host);
            // For Ok, the reply is valid JSON without a settings list, which must be told apart
            // from an empty list: it clears nothing and raises no update.
            _server.Script(Endpoint, answer, answer == ServerAnswer.Ok ? """{"other": []}""" : FirstSettings);
            // Shortened only now, so the first fetch ran under the host's own time-out.
            NoxServerApi.RequestTimeout = TimeSpan.FromSeconds(NoxHost.TimeoutFor(answer));
            host.Wait(TimeSpan.FromHours(12));

            config.FetchAndUpdate();
            host.Settle();

            Assert.Single(updates);
            Assert.Equal((7L, 0.25), (config.GetLong("level", 0), config.GetDouble("ratio", 0)));
            Assert.Equal(reported, host.Services.NonFatalReports.Any());
            // Within the run the attempt counts: no second request before the interval.
            config.FetchAndUpdate();
            Assert.Equal(0, NoxServerApi.RequestsInFlight);
        }

        // The failed attempt was at hour 12 and this run starts at hour 13. If that attempt was
        // saved, only one hour has passed and nothing is sent. If not, the first fetch at hour 0
        // is the last one known, thirteen hours ago, and a request starts.
        using var relaunch = Launch(ServicesHost.Start.AddHours(13));
        var again = new NoxRemoteConfig("brimvale");
        Assert.Equal(7L, again.GetLong("level", 0));
        again.FetchAndUpdate();
        Assert.Equal(fetchTimeSaved ? 0 : 1, NoxServerApi.RequestsInFlight);
        relaunch.Settle();
    }

    [Fact]
    public void AnUnreachableServerEndsTheRequestWithoutAChange()
    {
        using var host = Launch(serverUrl: "http://127.0.0.1:1/");
        var (config, updates) = Fetched(host);
        Assert.Empty(updates);
        // The attempt is counted within the run even though no reply came, which keeps a dead
        // server from being asked again at once.
        Assert.NotEqual(0, config.LastFetchSeconds);
        Assert.Empty(host.Services.NonFatalReports);
    }

    [Theory]
    [InlineData(false, "brimvale")]
    [InlineData(true, null)]
    [InlineData(true, "")]
    public void WithoutAnAppIdOrAServerNothingIsAsked(bool withServer, string? appId)
    {
        _server.Script(Endpoint, ServerAnswer.Ok, FirstSettings);
        using var host = Launch(serverUrl: withServer ? "" : null);
        var config = new NoxRemoteConfig(appId);
        config.FetchAndUpdate();
        host.Settle();
        // Nothing was sent, so no attempt is recorded and a later valid setup would not be held
        // back by the interval.
        Assert.Equal(0, config.LastFetchSeconds);
        Assert.Empty(_server.Targets);
    }

    /// <summary>
    /// Slashes, question marks and hashes are escaped so that the ID cannot add path segments or a
    /// query. Dots inside a longer segment are harmless, but an ID of just two dots would mean the
    /// parent path, so no request is made for it.
    /// </summary>
    [Theory]
    [InlineData("my app/../x?y#z", "/api/remote-settings/id/my%20app%2F..%2Fx%3Fy%23z?lang=en")]
    [InlineData("..", null)]
    public void TheAppIdIsOnePathSegment(string appId, string? expectedTarget)
    {
        _server.Script(Endpoint, ServerAnswer.Ok, FirstSettings);
        using var host = Launch();
        Fetched(host, appId);
        if (expectedTarget is null)
        {
            Assert.Empty(_server.Targets);
        }
        else
        {
            Assert.StartsWith(expectedTarget, Assert.Single(_server.Targets), StringComparison.Ordinal);
        }
    }
}
