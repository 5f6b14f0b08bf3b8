/*
 * Runs the application component in a headless game and checks what it does on creation, on the
 * first frame, on a resume and at a win. Each test gets its own data folder and host, then calls
 * StartApp, which fills in fields before the component joins a scene object. Effects are observed
 * from outside: through the engine's volume and tween capacities, a message display that only
 * records, and a remote configuration that counts fetches. Where a test asserts without stepping
 * the host first, the effect must be immediate.
 */
using System.Numerics;
using Brimvale.Data;
using CorvaneLib.NoxAppsServer;
using CorvaneLib.Utils;
using Kiln;

namespace Brimvale.Tests;

public sealed class BVAppTests : IDisposable
{
    private readonly TempFolder _data = new();
    private readonly GameHost _game;

    public BVAppTests() => _game = new GameHost(_data.Path);

    /// <summary>
    /// The host goes first because it was given the folder's path; the folder is removed only after
    /// the game has ended.
    /// </summary>
    public void Dispose()
    {
        _game.Dispose();
        _data.Dispose();
    }

    /// <summary>
    /// Replaces the message display through the app's factory method. The list is handed to the
    /// display by reference, so whatever is shown can be read from the app afterwards.
    /// </summary>
    private sealed class RecordingApp : BVApp
    {
        public List<(string Id, string Language)> Shown { get; } = [];

        protected override InAppMessageDisplay CreateMessageDisplay() => new RecordingDisplay(Shown);

        private sealed class RecordingDisplay(List<(string, string)> shown) : InAppMessageDisplay
        {
            public override void Show(NoxInAppMessaging.Message message, string languageCode) => shown.Add((message.Id, languageCode));
        }
    }

    /// <summary>
    /// The set-up runs before AddComponent because creation already reads the fields: the capacity
    /// test finds its values in the engine without a single frame step. Values set on the returned
    /// app would come too late for that.
    /// </summary>
    private RecordingApp StartApp(Action<RecordingApp>? setUp = null)
    {
        var app = new RecordingApp();
        setUp?.Invoke(app);
        new SceneObject("App").AddComponent(app);
        return app;
    }

    [Fact]
    public void TheSoundsPreferenceSetsTheMasterVolumeAtOnce()
    {
        var preferences = _game.Add<PreferenceManager>();
        StartApp();
        _game.Step();
        Assert.Equal(1f, _game.Engine.Audio.MasterVolume);

        // No frame is stepped between the change and the assertion, so the volume must follow in
        // the setter's own call.
        preferences.EnableSounds.Value = false;
        Assert.Equal(0f, _game.Engine.Audio.MasterVolume);
        preferences.EnableSounds.Value = true;
        Assert.Equal(1f, _game.Engine.Audio.MasterVolume);
    }

    [Fact]
    public void CreationSizesTheTweenEngineAndIsTheCurrentApp()
    {
        var app = StartApp(a =>
        {
            a.baseTweenersCapacity = 320;
            a.baseSequencesCapacity = 70;
        });
        Assert.Same(app, BVApp.current);
        Assert.Equal(320, _game.Engine.Tweens.TweenerCapacity);
        Assert.Equal(70, _game.Engine.Tweens.SequenceCapacity);
    }

    [Fact]
    public void AResumeShowsOnlyTheFirstActiveMessageInTheDeviceLanguageWithoutATextSource()
    {
        // The value of inapp_messages is JSON text inside a JSON string, hence the escaped quotes.
        // The file has to exist before the app starts and reads its configuration.
        File.WriteAllText(Path.Combine(_data.Path, "remote_config.json"),
            """{"inapp_messages": "{\"first\": {}, \"second\": {}}"}""");
        _game.Add<NoxInAppMessaging>();
        var app = StartApp(a => a.remoteConfigNetwork = RemoteConfigNetwork.Firebase);
        // Both messages must have arrived before the resume, or there would be nothing to choose
        // from and the test could not tell the first from the rest.
        _game.StepUntilDone(() => NoxInAppMessaging.Instance!.Messages.Count == 2);

        _game.Engine.NotifyPauseChanged(true);
        _game.Engine.NotifyPauseChanged(false);
        _game.Step();

        // Shown covers the whole run, so this also proves that start-up displayed no message of
        // its own.
        var shown = Assert.Single(app.Shown);
        Assert.Equal("first", shown.Id);
        Assert.Equal(CorvaneLib.Native.NativeUtils.DeviceLanguageCode, shown.Language);
    }

    /// <summary>
    /// Either way the count is 1. Without an early resume, the first of the three frames fetches;
    /// with one, the resume fetches and the first frame must not do it again.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheFirstFrameRunsTheResumeStepsOnlyWhenNoResumeCameBefore(bool resumedBeforeFirstFrame)
    {
        StartApp();
        var fetches = 0;
        // Observed through the remote configuration: every resume asks it to fetch.
        CVLData.RemoteConfig = new CountingConfig(() => fetches++);
        if (resumedBeforeFirstFrame)
        {
            _game.Engine.NotifyPauseChanged(false);
        }
        _game.Step(3);
        Assert.Equal(1, fetches);
    }

    [Fact]
    public void WinParticlesStartHiddenAndPlayAlongTheTopOfTheBoardCamera()
    {
        var camera = new SceneObject("camera").AddComponent<Camera>();
        // The orthographic size is half the visible height, so with the camera at the origin the
        // top edge lies at y = 5.
        camera.OrthographicSize = 5;
        ParticleSystem Effect(string name) => new SceneObject(name).AddComponent<ParticleSystem>();
        var top = Effect("top");
        var left = Effect("left");
        top.ShapeScale = new Vector3(1, 2, 3);
        var app = StartApp(a =>
        {
            a.gameCamera = camera;
            a.winParticlesTop = top;
            a.winParticlesTopLeft = left;
            a.topCornerParticlesOffset = new Vector2(0.5f, 1);
        });
        // No frame has been stepped, so creation itself must have hidden the effects.
        Assert.False(top.SceneObject.ActiveSelf);
        Assert.False(left.SceneObject.ActiveSelf);

        app.ShowGameOverParticles();

        var width = ScreenUtils.GetOrthographicCameraWorldSize(camera).X;
        // The top effect sits at the middle of the upper edge and spans 1.05 times the visible
        // width, keeping its Y and Z scale. The corner offset pushes outwards: with a width of 10,
        // the left effect would stand at x = -5 - 0.5 = -5.5 and y = 5 + 1 = 6.
        Assert.Equal(new Vector3(0, 5, 0), top.Transform.Position);
        Assert.Equal(new Vector3(width * 1.05f, 2, 3), top.ShapeScale);
        Assert.Equal(new Vector3(-width / 2 - 0.5f, 6, 0), left.Transform.Position);
        Assert.True(top.IsPlaying && left.IsPlaying);
        Assert.True(top.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Answers each query with the caller's default, so the app runs as if nothing were configured,
    /// and reports each fetch to the callback. The event drops its subscribers, as no update is
    /// ever raised.
    /// </summary>
    private sealed class CountingConfig(Action fetched) : IRemoteConfig
    {
        public event Action? ConfigUpdated
        {
            add { }
            remove { }
        }

        public string? GetString(string key, string? defaultValue) => defaultValue;

        public long GetLong(string key, long defaultValue) => defaultValue;

        public double GetDouble(string key, double defaultValue) => defaultValue;

        public bool GetBoolean(string key, bool defaultValue) => defaultValue;

        public void FetchAndUpdate(TimeSpan? forceInterval = null) => fetched();
    }
}
