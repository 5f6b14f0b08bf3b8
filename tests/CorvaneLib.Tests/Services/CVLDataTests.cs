/*
 * Covers session counting, the stored install values and the start of online services in CVLData.
 * Launch builds a host with a dispatcher, subscribes a counter to the static NewSessionStarted
 * event and only then adds the component. Tests move simulated time with host.Wait, run frames
 * with host.Step and send engine notifications through Notify. Sessions begin in three ways:
 * silently at launch, at once on returning from an absence, or on the next frame after late
 * activity.
 */
using CorvaneLib.Tavikstore;
using CorvaneLib.Utils;
using Platform;
using Platform.OnlineServices;

namespace CorvaneLib.Tests.Services;

public sealed class CVLDataTests : IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    [Fact]
    public void EveryLaunchStartsASessionWithoutTheEventAndCountsIt()
    {
        string firstId;
        // This using block ends before the next launch begins, so the second launch can only know
        // what was stored in the folder.
        using (var first = Launch(seed: 1, out var data, out var newSessions))
        {
            firstId = data.CurrentSessionID!;
            Assert.Equal(1, data.SessionCount.Value);
            Assert.Equal(CVLData.SessionIdLength, firstId.Length);
            Assert.All(firstId, c => Assert.True(char.IsAsciiLetterOrDigit(c)));
            Assert.True(data.CheckAndUpdateVersionName());
            // The first check stores the current name and so answers true; asking again finds it
            // unchanged. The second launch also gets false until the device reports another
            // version.
            Assert.False(data.CheckAndUpdateVersionName());
            first.Step(2);
            // The counter was attached before the component existed, so zero proves that the
            // launch session raises no event.
            Assert.Equal(0, newSessions());
        }
        using (var second = Launch(seed: 2, out var data, out _))
        {
            Assert.Equal(2, data.SessionCount.Value);
            Assert.NotEqual(firstId, data.CurrentSessionID);
            Assert.False(data.CheckAndUpdateVersionName());
            AndroidDevice.For(second.Engine).VersionName = "2.0.0";
            Assert.True(data.CheckAndUpdateVersionName());
            Assert.Equal("2.0.0", data.LastVersionName.Value);
        }
    }

    /// <summary>
    /// The limit is inclusive: 1799 seconds away gives no session, 1800 gives one. Rows mixing
    /// pause and focus check that two leaving or returning notifications belong to one absence and
    /// never give two sessions, whatever their order.
    /// </summary>
    public static TheoryData<string[], string[], double, int> AbsenceCases => new()
    {
        { ["pause"], ["resume"], 1799, 0 },
        { ["pause"], ["resume"], 1800, 1 },
        { ["focus lost"], ["focus regained"], 1800, 1 },
        { ["focus lost"], ["focus regained"], 1799.5, 0 },
        { ["pause", "focus lost"], ["focus regained", "resume"], 1800, 1 },
        { ["focus lost", "pause"], ["resume", "focus regained"], 7200, 1 },
        { ["pause"], ["focus regained", "resume"], 3600, 1 },
    };

    [Theory]
    [MemberData(nameof(AbsenceCases))]
    public void AReturnAfterTheLimitStartsExactlyOneSessionAtOnce(string[] leaving, string[] returning, double absentSeconds, int expectedSessions)
    {
        using var host = Launch(seed: 3, out var data, out var newSessions);
        host.Step();
        var idBefore = data.CurrentSessionID;

        foreach (var notification in leaving)
        {
            Notify(host, notification);
        }
        host.Wait(absentSeconds);
        foreach (var notification in returning)
        {
            Notify(host, notification);
        }

        // Checked before any frame runs, because a return has to start its session immediately.
        Assert.Equal(expectedSessions, newSessions());
        Assert.Equal(1 + expectedSessions, data.SessionCount.Value);
        Assert.Equal(expectedSessions == 1, idBefore != data.CurrentSessionID);
        host.Step(3);
        // More frames must not add a second session for the same return.
        Assert.Equal(expectedSessions, newSessions());
    }

    [Fact]
    public void AReturnWithoutAPauseStartsNothing()
    {
        using var host = Launch(seed: 4, out var data, out var newSessions);
        // 5000 seconds is well over the 1800 second limit, but with no pause before it there is no
        // absence to measure.
        host.Wait(5000);

        Notify(host, "resume");
        Assert.Equal(0, newSessions());
        host.Step();

        // The resume was an activity signal long after the previous one: that starts a session next frame.
        Assert.Equal(1, newSessions());
    }

    [Theory]
    [InlineData(1799.9, 0)]
    [InlineData(1800, 1)]
    [InlineData(86400, 1)]
    public void ActivityAfterTheLimitStartsASessionOnTheNextFrame(double idleSeconds, int expectedSessions)
    {
        using var host = Launch(seed: 5, out var data, out var newSessions);
        host.Step();
        host.Wait(idleSeconds);

        data.UserActivitySignal();
        // Two signals before the same frame must still lead to one session.
        data.UserActivitySignal();
        // The signal alone starts nothing; the idle time is acted on when the next frame runs.
        Assert.Equal(0, newSessions());
        Assert.Equal(1, data.SessionCount.Value);

        host.Step();
        Assert.Equal(expectedSessions, newSessions());
        Assert.Equal(1 + expectedSessions, data.SessionCount.Value);
        host.Step(2);
        Assert.Equal(expectedSessions, newSessions());
    }

    [Fact]
    public void TheLimitIsASettingOfTheComponent()
    {
        using var host = Launch(seed: 6, out var data, out var newSessions);
        // Changed on the live component after launch, so the limit has to be read when the absence
        // is judged. An absence of exactly 60 seconds is then enough.
        data.ResetSessionAfterSeconds = 60;
        Notify(host, "pause");
        host.Wait(60);
        Notify(host, "resume");
        Assert.Equal(1, newSessions());
    }

    [Fact]
    public void TheInstallIdIsDrawnOnceAndKeptAcrossLaunches()
    {
        double id;
        using (Launch(seed: 7, out var data, out _))
        {
            id = data.UniqueInstallID;
            Assert.InRange(id, 0, 1);
            Assert.NotEqual(0, id);
            Assert.Equal(id, data.UniqueInstallID);
        }
        // A different seed would draw a different number, so an equal id must have come from the
        // store.
        using (Launch(seed: 8, out var data, out _))
        {
            Assert.Equal(id, data.UniqueInstallID);
        }
    }

    [Fact]
    public void AStoredZeroInstallIdIsReplacedByADraw()
    {
        using var host = new ServicesHost(_data.Path);
        // Written before the component exists, so it finds a stored zero. Zero counts as not yet
        // drawn, and reading the id has to replace it.
        new TavikPrefs(CVLData.PrefsIdentifier).Set("uiid", 0d);
        host.AddDispatcher();
        var data = host.Add<CVLData>();

        Assert.NotEqual(0, data.UniqueInstallID);
    }

    [Fact]
    public void ADamagedStoreStartsFromTheDefaults()
    {
        // Put where the component looks for its stored values, before the launch, so that loading
        // meets content it can't use.
        File.WriteAllBytes(Path.Combine(_data.Path, CVLData.PrefsIdentifier), [0xEA, 0x20, 0x03, 0x88, 3, 0, 0xFF, 0xFF, 0xFF, 0x7F, 9, 9]);

        using var host = Launch(seed: 9, out var data, out _);

        Assert.Equal(1, data.SessionCount.Value);
        Assert.Equal(0, data.FirstLaunchDate.Value);
        // The first host is still open here, so the count of 2 is reached without the first launch
        // ever having been disposed.
        using var relaunch = Launch(seed: 10, out var again, out _);
        Assert.Equal(2, again.SessionCount.Value);
    }

    [Fact]
    public void OnlineServicesThatAreNotRequiredAreReadyAtOnceAndAnnouncedOnce()
    {
        using var host = Launch(seed: 11, out _, out _);
        var announced = 0;
        CVLData.KGSInitialized += () => announced++;

        CVLData.SetupKGSAsync(required: false);
        // Services are already marked ready by the call above, so this second call must not
        // announce them again.
        CVLData.SetKGSInitialized();

        Assert.True(CVLData.IsKGSInitialized);
        Assert.Equal(1, announced);
        Assert.Empty(OnlineServicesSdk.For(host.Engine).Initializations);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RequiredOnlineServicesStartInProductionAndAreReadyOnlyWhenTheyStarted(bool fail)
    {
        using var host = Launch(seed: 12, out _, out _);
        var sdk = OnlineServicesSdk.For(host.Engine);
        // Start-up takes 3 simulated seconds, which leaves time to check that nothing is ready
        // while it is pending.
        sdk.LatencySeconds = 3;
        sdk.FailInitialization = fail;
        var announcedOn = new List<int>();
        CVLData.KGSInitialized += () => announcedOn.Add(Environment.CurrentManagedThreadId);

        CVLData.SetupKGSAsync(required: true);
        host.Step();
        Assert.False(CVLData.IsKGSInitialized);
        host.Wait(3);
        // Waiting completes the operation; the frames after it let the result reach the main
        // thread, where the announcement is expected.
        host.Step(2);

        Assert.Equal("production", Assert.Single(sdk.Initializations).EnvironmentName);
        Assert.Equal(!fail, CVLData.IsKGSInitialized);
        Assert.Equal(fail ? [] : [host.Engine.MainThreadId], announcedOn);
        // A failed start leaves the services not ready and announces nothing, and the exception
        // shows up among those the host recorded.
        Assert.Equal(fail, host.Exceptions.OfType<ServicesInitializationException>().Any());
    }

    private ServicesHost Launch(int seed, out CVLData data, out Func<int> newSessions)
    {
        var host = new ServicesHost(_data.Path, seed);
        host.AddDispatcher();
        var count = 0;
        // Subscribed before the component is added, so an event raised during its start-up would
        // be counted too.
        CVLData.NewSessionStarted += () => count++;
        data = host.Add<CVLData>("App");
        // A function rather than a number, because the count goes on changing after this method
        // returns.
        newSessions = () => count;
        return host;
    }

    private static void Notify(ServicesHost host, string notification)
    {
        switch (notification)
        {
            case "pause":
                host.Engine.NotifyPauseChanged(true);
                break;
            case "resume":
                host.Engine.NotifyPauseChanged(false);
                break;
            case "focus lost":
                host.Engine.NotifyFocusChanged(false);
                break;
            case "focus regained":
                host.Engine.NotifyFocusChanged(true);
                break;
            default:
                // Fails on an unknown name, so a misspelling in the case table can't pass as a
                // notification that does nothing.
                throw new ArgumentOutOfRangeException(nameof(notification), notification, null);
        }
    }
}
