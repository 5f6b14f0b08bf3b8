using System.Numerics;
using Kiln;
using Kiln.UI;

namespace CorvaneLib.ScreenSystem;

/// <summary>
/// Keyboard access to the screens: Tab and Shift+Tab move the event system's selection through the
/// interactable controls of the displayed screen or popup (with the content that belongs to no screen, such
/// as a top bar, while a full screen is displayed) in reading order, top to bottom and left to right; the
/// arrow keys move it to the nearest control in their direction. Enter presses the selected control (the
/// input module's submit) and Escape goes back (the screen manager). A frame is drawn around the selected
/// control. While UI input is off nothing is selected, so Enter cannot press anything during a transition;
/// each screen's focused control comes back when that screen is displayed again. Keys go to a platform
/// dialog while one is open, and the arrows to whatever <see cref="arrowKeysTaken"/> names (a game board).
/// </summary>
public sealed class ScreenFocusNavigator : Component
{
    /// <summary>The frame drawn around the selected control; none draws nothing.</summary>
    public RectTransform? focusFrame;

    /// <summary>Content that belongs to no screen (a top bar), reachable while a full screen is displayed.</summary>
    public List<RectTransform> sharedContent = [];

    /// <summary>Whether something else takes the arrow keys now (a game board's cursor): only Tab moves the focus then.</summary>
    public Func<bool>? arrowKeysTaken;

    /// <summary>How far the frame reaches beyond the control, in the frame canvas's units.</summary>
    public float framePadding = 4;

    private readonly Dictionary<GUIScreen, SceneObject> _remembered = [];
    private readonly List<Selectable> _candidates = [];
    private GUIScreen? _lastDisplayed;
    private bool _restorePending;

    /// <summary>The selected control when it is one the keys can reach now, else none.</summary>
    public Selectable? Focused
    {
        get
        {
            var selected = EventSystem.Current?.SelectedObject?.GetComponent<Selectable>();
            return selected is not null && Candidates().Contains(selected) ? selected : null;
        }
    }

    /// <summary>The controls the keys reach now, in reading order.</summary>
    public IReadOnlyList<Selectable> Candidates()
    {
        _candidates.Clear();
        var manager = ScreenManager.current;
        if (manager?.displayedScreen is not { } screen || !screen.isShown)
        {
            return _candidates;
        }
        Collect(screen.SceneObject);
        if (!IsPopupDisplayed(manager))
        {
            foreach (var content in manager.contentNotOnScreens.Concat(sharedContent))
            {
                if (content is not null)
                {
                    Collect(content.SceneObject);
                }
            }
        }
        _candidates.Sort(ReadingOrder);
        return _candidates;
    }

    public override void OnFrame()
    {
        var manager = ScreenManager.current;
        var events = EventSystem.Current;
        if (manager is null || events is null)
        {
            HideFrame();
            return;
        }
        if (manager.displayedScreen != _lastDisplayed)
        {
            _lastDisplayed = manager.displayedScreen;
            _restorePending = true;
        }
        if (Engine.Input.CapturedByOverlay)
        {
            // A platform dialog has the keys.
            HideFrame();
            return;
        }
        if (!manager.IsUIInputEnabled)
        {
            PutSelectionAside(events);
            _restorePending = true;
            HideFrame();
            return;
        }
        if (_restorePending)
        {
            _restorePending = false;
            Restore(manager, events);
        }
        var input = Engine.Input;
        var shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        if (input.GetKeyDown(Key.Tab))
        {
            MoveInOrder(shift ? -1 : 1);
        }
        else if (arrowKeysTaken?.Invoke() == true)
        {
            // The arrows move a cursor of their own (the game's board); Tab still reaches the buttons.
        }
        else if (input.GetKeyDown(Key.Down))
        {
            MoveInDirection(new Vector2(0, -1));
        }
        else if (input.GetKeyDown(Key.Up))
        {
            MoveInDirection(new Vector2(0, 1));
        }
        else if (input.GetKeyDown(Key.Right))
        {
            MoveInDirection(new Vector2(1, 0));
        }
        else if (input.GetKeyDown(Key.Left))
        {
            MoveInDirection(new Vector2(-1, 0));
        }
        Remember(manager);
        UpdateFrame();
    }

    /// <summary>Moves the selection by <paramref name="step"/> places in reading order, wrapping around.</summary>
    public void MoveInOrder(int step)
    {
        var candidates = Candidates();
        if (candidates.Count == 0)
        {
            return;
        }
        var current = Focused;
        var index = current is null ? (step > 0 ? -1 : 0) : IndexOf(candidates, current);
        var next = ((index + step) % candidates.Count + candidates.Count) % candidates.Count;
        candidates[next].Select();
    }

    /// <summary>Moves the selection to the nearest control whose centre lies in the direction (y up); nothing when none does.</summary>
    public void MoveInDirection(Vector2 direction)
    {
        var candidates = Candidates();
        if (Focused is not { } current)
        {
            if (candidates.Count > 0)
            {
                (direction.X + direction.Y < 0 ? candidates[0] : candidates[^1]).Select();
            }
            return;
        }
        var from = CentreOf(current);
        Selectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var candidate in candidates)
        {
            if (candidate == current)
            {
                continue;
            }
            var offset = CentreOf(candidate) - from;
            var along = Vector2.Dot(offset, direction);
            if (along <= 0.5f)
            {
                continue;
            }
            var across = MathF.Abs(offset.X * direction.Y - offset.Y * direction.X);
            var score = along + 2 * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = candidate;
            }
        }
        best?.Select();
    }

    private void Collect(SceneObject root)
    {
        if (!root.ActiveInHierarchy)
        {
            return;
        }
        foreach (var selectable in root.GetComponentsInChildren<Selectable>())
        {
            if (selectable.IsLive && selectable.IsInteractable() && !_candidates.Contains(selectable))
            {
                _candidates.Add(selectable);
            }
        }
    }

    private static bool IsPopupDisplayed(ScreenManager manager) =>
        manager.dialogBackgroundHandler is { IsShown: true };

    private static int IndexOf(IReadOnlyList<Selectable> list, Selectable item)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] == item)
            {
                return i;
            }
        }
        return -1;
    }

    private static Vector2 CentreOf(Selectable selectable) =>
        selectable.Transform is RectTransform rect ? rect.GetWorldBounds().Center : Vector2.Zero;

    /// <summary>Top to bottom (rows within a few units count as one), then left to right.</summary>
    private static int ReadingOrder(Selectable a, Selectable b)
    {
        var ca = CentreOf(a);
        var cb = CentreOf(b);
        if (MathF.Abs(ca.Y - cb.Y) > 4)
        {
            return cb.Y.CompareTo(ca.Y);
        }
        return ca.X.CompareTo(cb.X);
    }

    /// <summary>Input is off: nothing stays selected, so Enter cannot press a control during a transition.</summary>
    private static void PutSelectionAside(EventSystem events)
    {
        if (events.SelectedObject is not null)
        {
            events.SetSelectedObject(null);
        }
    }

    /// <summary>
    /// Input is back or another screen is displayed: brings back the control the displayed screen had the focus
    /// on, so closing a popup returns the focus to its opener.
    /// </summary>
    private void Restore(ScreenManager manager, EventSystem events)
    {
        if (manager.displayedScreen is { } screen && events.SelectedObject is null && _remembered.TryGetValue(screen, out var remembered) &&
            remembered is { IsDestroyed: false } && remembered.GetComponent<Selectable>() is { } selectable && Candidates().Contains(selectable))
        {
            selectable.Select();
        }
    }

    /// <summary>Remembers the focused control of the displayed screen.</summary>
    private void Remember(ScreenManager manager)
    {
        if (manager.displayedScreen is { } screen && Focused is { } focused)
        {
            _remembered[screen] = focused.SceneObject;
        }
    }

    private void UpdateFrame()
    {
        if (focusFrame is null)
        {
            return;
        }
        if (Focused is not { Transform: RectTransform target } || focusFrame.Parent is not RectTransform frameParent)
        {
            HideFrame();
            return;
        }
        var parentBounds = frameParent.GetWorldBounds();
        if (parentBounds.Width <= 0 || parentBounds.Height <= 0)
        {
            HideFrame();
            return;
        }
        var bounds = target.GetWorldBounds();
        var scale = new Vector2(frameParent.Rect.Width / parentBounds.Width, frameParent.Rect.Height / parentBounds.Height);
        var min = (new Vector2(bounds.X, bounds.Y) - new Vector2(parentBounds.X, parentBounds.Y)) * scale - new Vector2(framePadding);
        var size = bounds.Size * scale + new Vector2(2 * framePadding);
        focusFrame.AnchorMin = Vector2.Zero;
        focusFrame.AnchorMax = Vector2.Zero;
        focusFrame.Pivot = Vector2.Zero;
        focusFrame.AnchoredPosition = min;
        focusFrame.SizeDelta = size;
        focusFrame.SceneObject.SetActive(true);
    }

    private void HideFrame()
    {
        if (focusFrame is not null && focusFrame.SceneObject.ActiveSelf)
        {
            focusFrame.SceneObject.SetActive(false);
        }
    }
}
