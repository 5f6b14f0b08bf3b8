using CorvaneLib.Ads;
using CorvaneLib.Tests.Services;
using CorvaneLib.Utils;
using Kiln;
using Kiln.Testing;
using Platform;
using Platform.Ads;

namespace CorvaneLib.Tests.Ads;

/// <summary>
/// An engine with the main-thread dispatcher and the simulated ad inventory at fixed values: start-up in
/// 0.5 s, loads in 1 s, every load filled, rewarded videos of 3 s; frames of a tenth of a second.
/// </summary>
internal sealed class BinderHost : IDisposable
{
    private readonly TempFolder _data = new();

    public BinderHost()
    {
        Services = new ServicesHost(_data.Path);
        Services.Host.FrameStep = 0.1;
        Services.AddDispatcher();
        var settings = Inventory.Settings;
        settings.FillRate = 1;
        settings.InitializationLatencySeconds = 0.5;
        settings.LoadLatencySeconds = 1;
        settings.RewardedVideoSeconds = 3;
        settings.ImpressionRevenue = 0.0042;
        settings.AdSource = "Exchange";
        Services.Step();
    }

    public ServicesHost Services { get; }

    public Engine Engine => Services.Engine;

    public AdInventory Inventory => AdInventory.For(Engine);

    public AdScreens Screens => Inventory.Screens;

    public MobileAdsSdk Mobile => MobileAdsSdk.For(Engine);

    public MediationAdsSdk Mediation => MediationAdsSdk.For(Engine);

    public AndroidDevice Device => AndroidDevice.For(Engine);

    public int MainThreadId => Engine.MainThreadId;

    /// <summary>
    /// Runs frames for that many seconds, letting the SDK threads finish after each, then two more frames: an
    /// event handed to the dispatcher may land just after its drain, and a step it starts may hand on again.
    /// </summary>
    public void Run(double seconds)
    {
        var frames = (int)Math.Ceiling(seconds / Services.Host.FrameStep - 1e-9);
        for (var i = 0; i < frames + 2; i++)
        {
            Frame();
        }
    }

    /// <summary>One frame, then waits for what it handed to the SDK threads.</summary>
    public void Frame()
    {
        Services.Step();
        Mobile.CallbackThread.WaitUntilIdle();
        Mediation.CallbackThread.WaitUntilIdle();
    }

    /// <summary>A real click: pointer down and up on the point, over two frames.</summary>
    public void Click(System.Numerics.Vector2 point)
    {
        Services.Host.Click(point, Frame);
        Frame();
    }

    /// <summary>Closes the full-screen ad with a click on its close button, once it is drawn.</summary>
    public void ClickClose()
    {
        Services.Host.StepUntil(() => Screens.FullScreen?.CloseButtonRect.Width > 0, 20);
        Click(Screens.FullScreen!.CloseButtonRect.Center);
    }

    public void Dispose()
    {
        Services.Dispose();
        _data.Dispose();
    }
}

/// <summary>A consent provider whose state the test sets.</summary>
internal sealed class FixedConsentProvider(ConsentState state) : CMP
{
    public override bool IsCertified => true;

    public override bool CanChangeConsent => true;

    public override ConsentState ConsentState => state;

    public override void UpdateConsentState()
    {
    }

    public override bool ShowConsentPrompt(bool userInitiated) => false;

    public override void Reset()
    {
    }
}

/// <summary>Records what a binder reports and on which thread.</summary>
internal sealed class BinderReports
{
    private readonly List<string> _reports = [];
    private readonly List<int> _threads = [];

    public IReadOnlyList<string> Reports => _reports;

    public IReadOnlyList<int> Threads => _threads;

    public Action Dismissed => () => Add("dismissed");

    public Action<bool> Rewarded => hasReward => Add("reward " + hasReward);

    private void Add(string report)
    {
        _reports.Add(report);
        _threads.Add(Environment.CurrentManagedThreadId);
    }
}
