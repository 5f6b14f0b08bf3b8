using CorvaneLib.Utils;
using Kiln;
using Kiln.UI;

namespace CorvaneLib.ScreenSystem;

/// <summary>
/// Base of every screen and popup. The screen manager calls <see cref="Show"/> and <see cref="Hide"/>; the
/// screen turns them into its hooks in a fixed order and holds an input token while its own transition plays.
///
/// Show: DoShow, OnFirstLoad (first showing only), OnAppearing; later OnAppeared when the subclass reports the
/// end of its appearing (<see cref="OnScreenAppeared"/>). Hide: OnDisappearing, DoHide; later OnDisappeared
/// (<see cref="OnScreenDisappeared"/>). Every showing reaches OnAppeared and every hiding OnDisappeared: a
/// screen shown again while it still disappears first ends that disappearing, and one hidden while it still
/// appears ends its appearing. Each transition's token is released by the end of that transition only, so a
/// screen never gives input back while one of its transitions still plays. Hooks are guarded: an exception
/// goes to the exception log and the sequence goes on.
/// </summary>
public abstract class GUIScreen : Component
{
    private ScreenManager.InputDisabledToken? _appearToken;
    private ScreenManager.InputDisabledToken? _disappearToken;
    private bool _alreadyDisplayed;
    private bool _appearPending;
    private bool _disappearPending;
    private bool _canDismiss;
    private bool _parentCanvasLookedUp;
    private Canvas? _parentCanvas;
    private GraphicRaycaster? _graphicRaycaster;

    public bool isAppearing { get; private set; }

    public bool isDisappearing { get; private set; }

    public bool isShown { get; private set; }

    /// <summary>Whether the current showing returns from the back-stack.</summary>
    public bool restoredFromBackstack { get; private set; }

    /// <summary>The nearest canvas among the ancestors, active or not (looked up once).</summary>
    public Canvas? parentCanvas
    {
        get
        {
            if (!_parentCanvasLookedUp)
            {
                _parentCanvasLookedUp = true;
                _parentCanvas = this.GetComponentInParentOnlyAlways<Canvas>();
            }
            return _parentCanvas;
        }
    }

    /// <summary>The first raycaster on the screen or an ancestor, active or not (looked up until found).</summary>
    public GraphicRaycaster? graphicRaycaster => _graphicRaycaster ??= this.GetComponentInParentAndSelfAlways<GraphicRaycaster>();

    /// <summary>A screen that answers true is never pushed on the back-stack.</summary>
    public virtual bool ScreenIgnoresBackStack => false;

    /// <summary>Whether this screen holds an input token now (for tests and debugging).</summary>
    public bool HoldsInputToken => _appearToken is not null || _disappearToken is not null;

    /// <summary>Starts the appearing transition; the subclass calls <see cref="OnScreenAppeared"/> at its end.</summary>
    protected abstract void DoShow();

    /// <summary>Starts the disappearing transition; the subclass calls <see cref="OnScreenDisappeared"/> at its end.</summary>
    protected abstract void DoHide();

    protected virtual void OnFirstLoad()
    {
    }

    protected virtual void OnAppearing(object? objParam)
    {
    }

    protected virtual void OnDisappearing()
    {
    }

    protected virtual void OnAppeared()
    {
    }

    protected virtual void OnDisappeared()
    {
    }

    protected virtual void OnTransitionCompleted()
    {
    }

    /// <summary>A click on the popup background; by default navigates back.</summary>
    protected virtual void OnClickedOutside() => ScreenManager.current?.NavigateBack();

    /// <summary>Ends a transition that is still playing at once (its end hook runs); the subclass that plays them overrides it.</summary>
    protected virtual void FinishTransitionNow()
    {
        OnScreenDisappeared();
        OnScreenAppeared();
    }

    /// <summary>Called by the screen manager only.</summary>
    public void Show(object? parameter, bool shownFromBackstack)
    {
        if (_disappearPending)
        {
            // The screen is shown again before its disappearing ended: end it now, with its own token, and
            // bring back the canvas that ending may have switched off.
            FinishTransitionNow();
            parentCanvas?.SceneObject.SetActive(true);
        }
        ReleaseToken(ref _appearToken);
        _appearToken = ScreenManager.current?.PushDisabledUIInput();
        restoredFromBackstack = shownFromBackstack;
        isShown = true;
        _appearPending = true;
        Guarded(DoShow);
        if (!_alreadyDisplayed)
        {
            _alreadyDisplayed = true;
            Guarded(OnFirstLoad);
        }
        // A screen without a transition may have reported its appearing from DoShow already.
        isAppearing = _appearPending;
        _canDismiss = true;
        Guarded(() => OnAppearing(parameter));
    }

    /// <summary>Called by the screen manager only.</summary>
    public void Hide()
    {
        ReleaseToken(ref _disappearToken);
        _disappearToken = ScreenManager.current?.PushDisabledUIInput();
        _canDismiss = false;
        isDisappearing = true;
        _disappearPending = true;
        Guarded(OnDisappearing);
        Guarded(DoHide);
        isShown = false;
    }

    /// <summary>Closes this screen when it is the displayed one (for controls bound in the scene).</summary>
    public void Dismiss()
    {
        if (!_canDismiss)
        {
            return;
        }
        var manager = ScreenManager.current;
        if (manager is null || manager.displayedScreen != this)
        {
            EngineConsole.Error("Can't dismiss popup as it is not the currently displayed screen");
            return;
        }
        manager.NavigateBack();
        _canDismiss = false;
    }

    /// <summary>The subclass reports the end of its appearing transition; nothing when no appearing is under way.</summary>
    protected void OnScreenAppeared()
    {
        if (!_appearPending)
        {
            return;
        }
        _appearPending = false;
        ReleaseToken(ref _appearToken);
        isAppearing = false;
        Guarded(OnAppeared);
    }

    /// <summary>The subclass reports the end of its disappearing transition; nothing when no disappearing is under way.</summary>
    protected void OnScreenDisappeared()
    {
        if (!_disappearPending)
        {
            return;
        }
        _disappearPending = false;
        ReleaseToken(ref _disappearToken);
        isDisappearing = false;
        Guarded(OnDisappeared);
        if (parentCanvas is { } canvas)
        {
            ScreenManager.DisableCanvasIfNotActive(canvas);
        }
    }

    public void FireClickOutside() => OnClickedOutside();

    public void FireOnTransitionCompleted() => Guarded(OnTransitionCompleted);

    private static void ReleaseToken(ref ScreenManager.InputDisabledToken? token)
    {
        if (token is not null)
        {
            ScreenManager.current?.PopDisabledUIInput(token);
            token = null;
        }
    }

    private static void Guarded(Action hook)
    {
        try
        {
            hook();
        }
        catch (Exception e)
        {
            EngineConsole.Exception(e);
        }
    }
}
