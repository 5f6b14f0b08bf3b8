using System.Collections;
using System.Numerics;
using CorvaneLib.Ads;
using CorvaneLib.ScreenSystem;
using CorvaneLib.Utils;
using Kiln;
using Kiln.UI;
using Lingra.Loc;

namespace Brimvale.UI;

/// <summary>
/// The first screen: makes sure the consent provider has refreshed its state and, when consent was never
/// asked, shows the consent prompt before anything else; then leads on to the main screen. UI input is off
/// while it waits; a prompt that never reports back ends the wait after <see cref="MaxCMPFormWaitTime"/>
/// seconds. It never enters the back-stack.
/// </summary>
public sealed class ScreenConsent : TweenFadeGUIScreen
{
    public const float MaxCMPFormWaitTime = 4.0f;

    public RectTransform? loadingIndicator;

    private bool _startGameImmediately;
    private bool _passesStraightOn;
    private bool _gameStarted;
    private CMP? _cmp;

    public override bool ScreenIgnoresBackStack => true;

    /// <summary>Whether the move to the main screen has begun.</summary>
    public bool GameStarted => _gameStarted;

    protected override void OnFirstLoad()
    {
        CanvasOverlay.Instance?.SetTitle(ScriptLocalization.Main_Screen_Title, null);
        _startGameImmediately = true;
        SetInputModuleEnabled(false);
        if (CVLData.CMP is not { } cmp)
        {
            return;
        }
        cmp.UpdateConsentState();
        if (cmp.AskedConsentState != AskedConsentState.NotAsked)
        {
            return;
        }
        _cmp = cmp;
        cmp.AskedConsentStateChanged += OnAskedConsentStateChanged;
        cmp.ShowConsentPrompt(userInitiated: false);
        _startGameImmediately = false;
        this.RunDelayedAsRoutine(MaxCMPFormWaitTime, StartGame);
    }

    protected override void OnTransitionCompleted()
    {
        if (_startGameImmediately)
        {
            _startGameImmediately = false;
            // Nothing to ask: the launch passes straight through this screen before it has faded in, so
            // the main screen shows at once and this one goes at once, without a fade from or to nothing.
            _passesStraightOn = true;
            StartGame();
        }
    }

    /// <summary>Gone at once when the launch passed straight through (still a tween, so its own fade-in ends first).</summary>
    protected override float FadeOutDuration => _passesStraightOn ? 0 : base.FadeOutDuration;

    private void OnAskedConsentStateChanged()
    {
        if (_cmp is not { } cmp || cmp.AskedConsentState == AskedConsentState.NotAsked)
        {
            return;
        }
        cmp.AskedConsentStateChanged -= OnAskedConsentStateChanged;
        _cmp = null;
        StartGame();
    }

    private void StartGame()
    {
        if (_gameStarted)
        {
            return;
        }
        _gameStarted = true;
        loadingIndicator?.SceneObject.SetActive(false);
        Component host = ScreenManager.current is { IsLive: true } manager ? manager : this;
        host.StartRoutine(GoToMainScreenNextFrame(_passesStraightOn));
    }

    private static IEnumerator GoToMainScreenNextFrame(bool atOnce)
    {
        yield return null;
        SetInputModuleEnabled(true);
        if (atOnce)
        {
            ScreenManager.current?.GetScreen<ScreenMain>()?.SkipNextFadeIn();
        }
        ScreenManager.current?.GoToScreen<ScreenMain>();
    }

    private static void SetInputModuleEnabled(bool enabled)
    {
        if (BVApp.current?.standaloneInputModule is { } module)
        {
            module.Enabled = enabled;
        }
    }

    /// <summary>Lays out the consent screen: the game's name and a loading line while consent is settled.</summary>
    public static ScreenConsent Build(SceneObject screensCanvas, float topInset)
    {
        var root = UiKit.Stretched(screensCanvas, "ScreenConsent");
        root.SetActive(false);
        UiKit.Panel(root, UiKit.ScreenBackground);
        var screen = root.AddComponent<ScreenConsent>();
        var content = UiKit.Stretched(root, "Content", 0, 0, 0, topInset);
        UiKit.TermOn(UiKit.Placed(content, "Title", new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(480, 60)), "App Name", 44, UiKit.TextPrimary);
        var loading = UiKit.Placed(content, "Loading", new Vector2(0.5f, 0.45f), Vector2.Zero, new Vector2(480, 40));
        UiKit.TermOn(loading, "Loading", 22, UiKit.TextSecondary);
        screen.loadingIndicator = loading.RectTransform();
        return screen;
    }
}
