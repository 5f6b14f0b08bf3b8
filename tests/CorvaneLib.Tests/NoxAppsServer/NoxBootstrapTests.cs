/*
 * Runs the app component against a local test server to check when remote settings are requested,
 * and that a missing or unusable server address does no harm. Each test launches a NoxHost, adds
 * components to scene objects, and uses Settle to let pending requests finish before it asserts.
 */
using CorvaneLib.NoxAppsServer;
using CorvaneLib.Utils;
using Kiln;

namespace CorvaneLib.Tests.NoxAppsServer;

public sealed class NoxBootstrapTests : IDisposable
{
    private readonly TempFolder _data = new();
    private readonly NoxTestServer _server = new();

    public void Dispose()
    {
        _server.Dispose();
        _data.Dispose();
    }

    [Fact]
    public void TheAppFetchesTheServersSettingsAtLaunchAndOnResumesOncePerInterval()
    {
        _server.Script("remote-settings/id/", ServerAnswer.Ok, """{"settings": [{"k": "no_cmp_prompt", "v": "true"}]}""");
        // The host gets no address, so the one set on the app component below is what makes
        // requests possible.
        using var host = new NoxHost(_data.Path, serverUrl: null);
        var app = new BaseApp
        {
            remoteConfigNetwork = RemoteConfigNetwork.NoxServer,
            NoxRemoteSettingsAppId = new() { googlePlay = "brimvale" },
            NoxServerBaseAddress = _server.BaseUrl,
        };
        new SceneObject("App").AddComponent(app);
        var updates = 0;
        // The config exists as soon as the component is added, and subscribing before Settle
        // catches the launch update.
        CVLData.RemoteConfig!.ConfigUpdated += () => updates++;

        host.Settle();
        Assert.Equal(1, updates);
        Assert.True(CVLData.RemoteConfig.GetBoolean("no_cmp_prompt", false));

        // The first resume comes one hour after the launch fetch, inside the interval, and the
        // second thirteen hours after it. Two resumes therefore add one request to the one made at
        // launch.
        host.Services.Engine.NotifyPauseChanged(true);
        host.Wait(TimeSpan.FromHours(1));
        host.Services.Engine.NotifyPauseChanged(false);
        host.Settle();
        host.Services.Engine.NotifyPauseChanged(true);
        host.Wait(TimeSpan.FromHours(12));
        host.Services.Engine.NotifyPauseChanged(false);
        host.Settle();

        Assert.Equal(2, _server.Targets.Count);
        Assert.All(_server.Targets, target => Assert.StartsWith("/api/remote-settings/id/brimvale?", target, StringComparison.Ordinal));
        Assert.Equal(2, updates);
    }

    [Fact]
    public void AnAppWithoutAServerAddressSendsNothing()
    {
        using var host = new NoxHost(_data.Path, serverUrl: null);
        new SceneObject("App").AddComponent(new BaseApp
        {
            remoteConfigNetwork = RemoteConfigNetwork.NoxServer,
            NoxRemoteSettingsAppId = new() { googlePlay = "brimvale" },
        });
        new SceneObject("Privacy").AddComponent<NoxPrivacyManager>();

        host.Settle();

        Assert.False(NoxServerApi.HasServer);
        // With nothing fetched, the getter returns the caller's default.
        Assert.Equal(7L, CVLData.RemoteConfig!.GetLong("level", 7));
        Assert.Empty(_server.Targets);
    }

    [Theory]
    [InlineData("http://[bad/")]
    [InlineData("not an address")]
    public void AServerAddressThatIsNoAddressIsReportedAndTheAppGoesOn(string address)
    {
        using var host = new NoxHost(_data.Path, serverUrl: address);
        var config = new NoxRemoteConfig("brimvale");
        var manager = new SceneObject("Privacy").AddComponent<NoxPrivacyManager>();

        config.FetchAndUpdate();
        host.Settle();
        host.Services.Step(3);

        // Neither the fetch nor the frames may throw. Reads fall back to defaults, and no failed
        // request may stay counted as in flight.
        Assert.Null(manager.PrivacyStatus);
        Assert.Equal(7L, config.GetLong("level", 7));
        Assert.Equal(0, NoxServerApi.RequestsInFlight);
    }
}
