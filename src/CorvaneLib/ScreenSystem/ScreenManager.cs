using System.Collections;
using System.Text;
using CorvaneLib.Analytics;
using CorvaneLib.Utils;
using Kiln;
using Kiln.UI;

namespace CorvaneLib.ScreenSystem;

/// <summary>
/// Knows every screen and popup of the scene and decides which one is displayed. Keeps the back-stack of
/// earlier screens, dims the screens below a popup through the shared background layer, switches UI input
/// off while any input token is held (every screen holds one during its own transition), and reports each
/// screen change to analytics and as user activity. A screen change runs synchronously inside one call;
/// the screens' own tweens play on afterwards. Main thread only.
///
/// Refused changes are logged as errors ("Cannot display screen " with the type and the reason) and change
/// nothing. Settings are read when the component is created, so set them on an inactive object first.
/// </summary>
public sealed class ScreenManager : Component
{
    private static readonly PerEngine<ScreenManager> s_current = new();

    /// <summary>The first screen, displayed before the manager's first frame.</summary>
    public GUIScreen? mainScreen;

    /// <summary>The shared background layer behind popups; may be none.</summary>
    public DialogBackgroundHandler? dialogBackgroundHandler;

    /// <summary>Whether releasing the back key (Escape on the desktop) navigates back.</summary>
    public bool escapeKeyNavigatesBack = true;

    /// <summary>UI content that belongs to no screen (a top bar); its raycasters are switched with the screens'.</summary>
    public List<RectTransform> contentNotOnScreens = [];

    private readonly Stack<ScreenInfo> _backstack = new();
    private readonly List<GUIScreen> _screens = [];
    private readonly List<GraphicRaycaster> _graphicRaycasters = [];
    private readonly List<InputDisabledToken> _inputDisabledTokens = [];
    private ScreenInfo? _currentScreenInfo;
    private bool _isInTransition;

    public delegate void ScreenChangeEventHandler(GUIScreen? previousScreen, GUIScreen newScreen);

    /// <summary>Raised inside a change before any screen is hidden or shown.</summary>
    public event ScreenChangeEventHandler? ScreenWillChange;

    /// <summary>Raised inside a change once the new entry is the displayed one.</summary>
    public event ScreenChangeEventHandler? ScreenDidChange;

    /// <summary>The manager of the current engine (the last one created).</summary>
    public static ScreenManager? current => s_current.Value;

    /// <summary>The displayed screen; none before the first screen was displayed.</summary>
    public GUIScreen? displayedScreen => _currentScreenInfo?.screen;

    public int BackstackSize => _backstack.Count;

    public bool IsUIInputEnabled => _inputDisabledTokens.Count == 0;

    /// <summary>The registered screens, in registration order.</summary>
    public IReadOnlyList<GUIScreen> Screens => _screens;

    public override void OnCreate()
    {
        s_current.Set(Engine, this);
        foreach (var content in contentNotOnScreens)
        {
            if (content is null)
            {
                continue;
            }
            foreach (var raycaster in content.SceneObject.GetComponentsInChildren<GraphicRaycaster>())
            {
                AddGraphicRaycaster(raycaster);
            }
        }
        CheckScreensInScene();
        if (dialogBackgroundHandler is not null)
        {
            dialogBackgroundHandler.TriggerCreationIfParentEnabled();
        }
    }

    public override void OnTeardown()
    {
        if (s_current.Get(Engine) == this)
        {
            s_current.Set(Engine, null);
        }
    }

    public override void OnFirstFrame() => GoToScreen(mainScreen);

    public override void OnFrame()
    {
        // The Escape that closes a platform dialog is the dialog's, not a step back.
        if (escapeKeyNavigatesBack && IsUIInputEnabled && Engine.Input.BackKeyReleased && !Engine.Input.CapturedByOverlay)
        {
            NavigateBack();
        }
    }

    /// <summary>Registers the scene's screens (inactive ones included) that are not registered yet.</summary>
    public void CheckScreensInScene()
    {
        foreach (var screen in Engine.Scene.FindComponentsOfType<GUIScreen>(includeInactive: true))
        {
            if (!_screens.Contains(screen))
            {
                _screens.Add(screen);
                InitializeScreen(screen);
            }
        }
    }

    public void GoToScreen(GUIScreen? screen) => GoToScreen(screen, null);

    public void GoToScreen(GUIScreen? screen, object? parameter)
    {
        if (screen is null || screen == displayedScreen)
        {
            return;
        }
        DisplayScreen(new ScreenInfo(screen, parameter, isPopup: false), null);
    }

    public void GoToScreen<T>(object? parameter = null) where T : GUIScreen
    {
        if (GetScreen<T>() is { } screen)
        {
            GoToScreen(screen, parameter);
        }
        else
        {
            EngineConsole.Error("Can't find screen of type " + typeof(T).FullName);
        }
    }

    /// <summary>The registered screen of type TScreen, with the parameter type it is always shown with.</summary>
    public void GoToScreen<TScreen, TParameter>(TParameter parameter)
        where TScreen : GUIScreen, IShownWith<TParameter>
        where TParameter : class =>
        GoToScreen<TScreen>(parameter ?? throw new ArgumentNullException(nameof(parameter)));

    public void ShowPopup(GUIScreen? popup) => ShowPopup(popup, null);

    /// <summary>Shows a popup over the displayed screen; a popup already displayed is closed and shown again.</summary>
    public void ShowPopup(GUIScreen? popup, object? parameter)
    {
        if (popup is null)
        {
            EngineConsole.Error("Cannot display screen (none) (no popup given)");
            return;
        }
        DisplayScreen(new ScreenInfo(popup, parameter, isPopup: true), null);
    }

    public void ShowPopup<T>(object? parameter = null) where T : GUIScreen
    {
        if (GetScreen<T>() is { } popup)
        {
            ShowPopup(popup, parameter);
        }
        else
        {
            EngineConsole.Error("Can't find popup of type " + typeof(T).FullName);
        }
    }

    /// <summary>
    /// Returns to the top entry of the back-stack; with an empty back-stack moves the app to the background
    /// (on the desktop: minimises the window; the app never quits). The entry leaves the back-stack only
    /// when the change is accepted.
    /// </summary>
    public void NavigateBack()
    {
        if (_backstack.Count == 0)
        {
            ExitApplication();
            return;
        }
        var entry = _backstack.Pop();
        if (!DisplayScreen(entry, _currentScreenInfo))
        {
            _backstack.Push(entry);
        }
    }

    public T? GetScreen<T>() where T : GUIScreen
    {
        foreach (var screen in _screens)
        {
            if (screen is T typed)
            {
                return typed;
            }
        }
        return null;
    }

    /// <summary>
    /// Whether a T is displayed, or visible below the displayed entry: the back-stack is walked from the top
    /// while the entries walked are popups, so it ends at the first full screen.
    /// </summary>
    public bool IsScreenVisible<T>() where T : GUIScreen
    {
        if (displayedScreen is T)
        {
            return true;
        }
        foreach (var entry in _backstack)
        {
            if (entry.screen is T)
            {
                return true;
            }
            if (!entry.isPopup)
            {
                break;
            }
        }
        return false;
    }

    public InputDisabledToken PushDisabledUIInput()
    {
        var token = new InputDisabledToken();
        _inputDisabledTokens.Add(token);
        UpdateInputState();
        return token;
    }

    /// <summary>Holds input off until released, or until <paramref name="timeout"/> seconds of game time have passed.</summary>
    public InputDisabledToken PushDisabledUIInput(float timeout)
    {
        var token = PushDisabledUIInput();
        StartRoutine(ReleaseAfter(token, timeout));
        return token;
    }

    public void PopDisabledUIInput(InputDisabledToken? token)
    {
        if (token is null)
        {
            return;
        }
        _inputDisabledTokens.Remove(token);
        UpdateInputState();
    }

    public void ForceRestoreUIInput()
    {
        _inputDisabledTokens.Clear();
        UpdateInputState();
    }

    /// <summary>Deactivates the canvas's object when none of its direct children is active.</summary>
    public static void DisableCanvasIfNotActive(Canvas? canvas)
    {
        if (canvas is null)
        {
            return;
        }
        foreach (var child in canvas.SceneObject.Children)
        {
            if (child.ActiveSelf)
            {
                return;
            }
        }
        canvas.SceneObject.SetActive(false);
    }

    public void PrintBackstack()
    {
        var text = new StringBuilder();
        text.Append("Screen backstack (size: ").Append(_backstack.Count).Append("):\n");
        foreach (var entry in _backstack)
        {
            text.Append(entry.screen.GetType().FullName).Append(entry.isPopup ? " (popup)" : "").Append('\n');
        }
        EngineConsole.Info(text.ToString());
    }

    /// <summary>The entries to return to, top first (for tests and debugging).</summary>
    public IReadOnlyList<ScreenInfo> BackstackEntries => [.. _backstack];

    private void InitializeScreen(GUIScreen screen)
    {
        var canvas = screen.parentCanvas;
        canvas?.SceneObject.SetActive(true);
        screen.TriggerCreationIfParentEnabled();
        canvas?.SceneObject.SetActive(false);
        if (screen.graphicRaycaster is { } raycaster)
        {
            AddGraphicRaycaster(raycaster);
        }
    }

    private void AddGraphicRaycaster(GraphicRaycaster raycaster)
    {
        if (!_graphicRaycasters.Contains(raycaster))
        {
            _graphicRaycasters.Add(raycaster);
        }
    }

    private void UpdateInputState()
    {
        var enabled = IsUIInputEnabled;
        foreach (var raycaster in _graphicRaycasters)
        {
            if (!raycaster.IsDestroyed)
            {
                raycaster.Enabled = enabled;
            }
        }
    }

    private IEnumerator ReleaseAfter(InputDisabledToken token, float timeout)
    {
        yield return Wait.Seconds(timeout);
        token.WarnOnError = false;
        PopDisabledUIInput(token);
    }

    /// <summary>One screen change; false when it was refused. <paramref name="from"/> is the displayed entry when going back.</summary>
    private bool DisplayScreen(ScreenInfo entry, ScreenInfo? from)
    {
        CVLData.Instance?.UserActivitySignal();
        if (_isInTransition)
        {
            return Refuse(entry, " (already transitioning to another screen)");
        }
        if (entry.isPopup && _currentScreenInfo is { isPopup: true })
        {
            NavigateBack();
        }
        if (entry.screen == displayedScreen || _backstack.Any(e => e.screen == entry.screen))
        {
            return Refuse(entry, " (already in backstack)");
        }
        _isInTransition = true;
        var previous = _currentScreenInfo;
        try
        {
            RaiseGuarded(ScreenWillChange, previous?.screen, entry.screen);
            if (previous is not null && !entry.isPopup)
            {
                previous.screen.Hide();
            }
            if (from is null && previous is not null && !previous.screen.ScreenIgnoresBackStack)
            {
                _backstack.Push(previous);
            }
            entry.screen.parentCanvas?.SceneObject.SetActive(true);
            if (from is not { isPopup: true })
            {
                entry.screen.Show(entry.parameter, from is not null);
            }
            if (dialogBackgroundHandler is not null)
            {
                if (entry.isPopup)
                {
                    dialogBackgroundHandler.Show();
                }
                else
                {
                    dialogBackgroundHandler.Hide();
                }
            }
            _currentScreenInfo = entry;
            RaiseGuarded(ScreenDidChange, previous?.screen, entry.screen);
        }
        finally
        {
            _isInTransition = false;
        }
        entry.screen.FireOnTransitionCompleted();
        AnalyticsManager.LogEvent("sm_screen_view", "screen_class", entry.screen.GetType().FullName ?? entry.screen.GetType().Name);
        return true;
    }

    private static bool Refuse(ScreenInfo entry, string reason)
    {
        EngineConsole.Error("Cannot display screen " + entry.screen.GetType().FullName + reason);
        return false;
    }

    private static void RaiseGuarded(ScreenChangeEventHandler? handlers, GUIScreen? previous, GUIScreen next)
    {
        if (handlers is null)
        {
            return;
        }
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((ScreenChangeEventHandler)handler)(previous, next);
            }
            catch (Exception e)
            {
                EngineConsole.Exception(e);
            }
        }
    }

    /// <summary>The phone's "move task to back"; on the desktop the window is minimised and the app goes on.</summary>
    private void ExitApplication() => Engine.RequestMinimize();

    /// <summary>One displayed or stacked entry: the screen, the parameter it is shown with, and whether it is a popup.</summary>
    public sealed class ScreenInfo(GUIScreen screen, object? parameter, bool isPopup)
    {
        public GUIScreen screen { get; } = screen;

        public object? parameter { get; } = parameter;

        public bool isPopup { get; } = isPopup;
    }

    /// <summary>Holds UI input off while held; known by its identity only.</summary>
    public sealed class InputDisabledToken
    {
        public bool WarnOnError { get; set; } = true;
    }
}
