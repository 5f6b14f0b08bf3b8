using Kiln;

namespace Platform;

/// <summary>The three buttons of an alert dialog, in the order Android lays them out from the left.</summary>
public enum DialogButton
{
    Neutral,
    Negative,
    Positive,
}

/// <summary>
/// An alert dialog as the platform builder makes it: a title, a message, at most one button of each kind
/// (setting a kind again replaces it) and a dismiss listener. Listeners are called on the UI thread.
/// </summary>
public sealed class AlertDialog
{
    private readonly Dictionary<DialogButton, (string Text, Action? OnClick)> _buttons = new();

    public string? Title { get; set; }

    public string? Message { get; set; }

    public Action? OnDismiss { get; set; }

    /// <summary>The buttons in layout order (neutral, negative, positive), only those that were set.</summary>
    public IReadOnlyList<(DialogButton Kind, string Text)> Buttons =>
        Enum.GetValues<DialogButton>().Where(_buttons.ContainsKey).Select(kind => (kind, _buttons[kind].Text)).ToArray();

    public AlertDialog SetButton(DialogButton kind, string? text, Action? onClick)
    {
        _buttons[kind] = (text ?? "", onClick);
        return this;
    }

    internal Action? ClickListener(DialogButton kind) => _buttons.TryGetValue(kind, out var button) ? button.OnClick : null;
}

/// <summary>
/// Shows alert dialogs over the window, one at a time (a dialog shown while another is open waits behind
/// it). While a dialog is open <see cref="BlocksInput"/> is set: the UI event system and input readers must
/// ignore pointer and keys beneath it. A button click calls its listener and then dismisses the dialog;
/// the back key (Escape) or a click outside the dialog only dismisses it. Enter presses the positive button
/// (or, without one, the last button), so a dialog can be answered by keyboard alone.
/// </summary>
public sealed class AlertDialogHost
{
    private const float TitleSize = 22;
    private const float MessageSize = 17;
    private const float ButtonSize = 17;

    private readonly List<AlertDialog> _open = [];
    private readonly SystemLog _log;
    private InputState? _captured;
    private readonly List<(DialogButton Kind, RectF Rect)> _buttonRects = [];
    private AlertDialog? _drawn;
    private SceneObject? _visual;
    private RectF _panel;

    internal AlertDialogHost(SystemLog log) => _log = log;

    /// <summary>The dialog on screen, or null.</summary>
    public AlertDialog? Current => _open.Count > 0 ? _open[0] : null;

    public bool BlocksInput => _open.Count > 0;

    /// <summary>Where each button of the current dialog is, in window pixels from the bottom-left (after its first frame).</summary>
    public IReadOnlyList<(DialogButton Kind, RectF Rect)> ButtonRects => _buttonRects;

    public RectF PanelRect => _panel;

    /// <summary>Shows a dialog; call on the UI thread.</summary>
    public void Show(AlertDialog dialog)
    {
        ArgumentNullException.ThrowIfNull(dialog);
        if (dialog.Buttons.Count == 0 && dialog.Title is null && dialog.Message is null)
        {
            throw new InvalidOperationException("An empty dialog cannot be shown");
        }
        _open.Add(dialog);
        _log.Write(LogPriority.Info, "AlertDialog", "show: " + (dialog.Title ?? "") + " / " + (dialog.Message ?? ""));
    }

    /// <summary>Clicks a button of the current dialog, as a tap on it would (UI thread).</summary>
    public void Click(DialogButton kind)
    {
        if (Current is not { } dialog || dialog.Buttons.All(button => button.Kind != kind))
        {
            throw new InvalidOperationException($"No open dialog has a {kind} button");
        }
        dialog.ClickListener(kind)?.Invoke();
        Dismiss(dialog);
    }

    /// <summary>Dismisses the current dialog without a button (back key, click outside).</summary>
    public void Cancel()
    {
        if (Current is { } dialog)
        {
            Dismiss(dialog);
        }
    }

    internal void Update(WindowOverlay overlay)
    {
        if (_drawn is not null && Current != _drawn)
        {
            _visual?.Destroy();
            _visual = null;
            _drawn = null;
            _buttonRects.Clear();
        }
        UpdateCapture(overlay.Root.Engine.Input);
        if (Current is not { } dialog)
        {
            return;
        }
        if (_drawn != dialog)
        {
            _drawn = dialog;
            _visual = Draw(overlay, dialog);
            return;
        }
        HandleInput(overlay.Root.Engine.Input);
    }

    private void HandleInput(InputState input)
    {
        if (input.BackKeyReleased)
        {
            Cancel();
            return;
        }
        if (input.GetKeyDown(Key.Enter) && Current is { } dialog && DefaultButton(dialog) is { } defaultButton)
        {
            Click(defaultButton);
            return;
        }
        if (!input.GetMouseButtonUp(0))
        {
            return;
        }
        var pointer = input.PointerPosition;
        foreach (var (kind, rect) in _buttonRects)
        {
            if (rect.Contains(pointer))
            {
                Click(kind);
                return;
            }
        }
        if (!_panel.Contains(pointer))
        {
            Cancel();
        }
    }

    /// <summary>The button Enter presses: the positive one, else the one Android lays out last.</summary>
    private static DialogButton? DefaultButton(AlertDialog dialog)
    {
        var buttons = dialog.Buttons;
        if (buttons.Count == 0)
        {
            return null;
        }
        return buttons.Any(b => b.Kind == DialogButton.Positive) ? DialogButton.Positive : buttons[^1].Kind;
    }

    private void Dismiss(AlertDialog dialog)
    {
        _open.Remove(dialog);
        if (_open.Count == 0 && _captured is { } input)
        {
            input.EndOverlayCapture();
            _captured = null;
        }

        dialog.OnDismiss?.Invoke();
    }

    /// <summary>While a dialog is open the engine's input belongs to it, not to the UI and game beneath.</summary>
    private void UpdateCapture(InputState input)
    {
        if (_open.Count > 0 && _captured is null)
        {
            input.BeginOverlayCapture();
            _captured = input;
        }
    }

    private SceneObject Draw(WindowOverlay overlay, AlertDialog dialog)
    {
        var screen = overlay.Root.Engine.Screen;
        var visual = new SceneObject("AlertDialog");
        visual.SetParent(overlay.Root, worldPositionStays: false);
        overlay.AddRectangle(visual, "Scrim", new RectF(0, 0, screen.Width, screen.Height), new Color(0, 0, 0, 0.5f), 0, 20);

        // Sizes in DIPs, times the pixels per DIP.
        var f = overlay.PixelsPerDip;
        var (titleSize, messageSize, buttonSize) = (TitleSize * f, MessageSize * f, ButtonSize * f);
        var width = Math.Min(screen.Width - 40f * f, 480f * f);
        var padding = 24 * f;
        var lines = Wrap(overlay, dialog.Message ?? "", messageSize, width - 2 * padding);
        var height = padding + (dialog.Title is null ? 0 : titleSize + 16 * f) + lines.Count * (messageSize + 6 * f) + 16 * f + buttonSize + 24 * f + padding;
        _panel = new RectF((screen.Width - width) / 2, (screen.Height - height) / 2, width, height);
        overlay.AddRectangle(visual, "Panel", _panel, new Color(0.98f, 0.98f, 0.98f), 8 * f, 21);

        var y = _panel.YMax - padding;
        var textColour = new Color(0.1f, 0.1f, 0.1f);
        if (dialog.Title is { } title)
        {
            overlay.AddText(visual, "Title", title, _panel.X + padding, y - titleSize / 2, titleSize, textColour, TextAlignment.Left, 22);
            y -= titleSize + 16 * f;
        }
        foreach (var line in lines)
        {
            overlay.AddText(visual, "Message", line, _panel.X + padding, y - messageSize / 2, messageSize, new Color(0.3f, 0.3f, 0.3f),
                TextAlignment.Left, 22);
            y -= messageSize + 6 * f;
        }

        // Android lays the positive button out on the right, the negative before it and the neutral on the left.
        _buttonRects.Clear();
        var buttonY = _panel.Y + padding;
        var right = _panel.XMax - padding;
        var accent = new Color(0.0f, 0.45f, 0.75f);
        foreach (var (kind, text) in dialog.Buttons.Reverse())
        {
            var label = text.ToUpperInvariant();
            var buttonWidth = overlay.MeasureWidth(label, buttonSize) + 24 * f;
            var rect = kind == DialogButton.Neutral
                ? new RectF(_panel.X + padding - 12 * f, buttonY - 8 * f, buttonWidth, buttonSize + 16 * f)
                : new RectF(right - buttonWidth + 12 * f, buttonY - 8 * f, buttonWidth, buttonSize + 16 * f);
            if (kind != DialogButton.Neutral)
            {
                right -= buttonWidth + 8 * f;
            }
            _buttonRects.Add((kind, rect));
            overlay.AddText(visual, "Button " + kind, label, rect.Center.X, rect.Center.Y, buttonSize, accent, TextAlignment.Center, 22);
        }
        return visual;
    }

    private static List<string> Wrap(WindowOverlay overlay, string text, float size, float width)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && overlay.MeasureWidth(candidate, size) > width)
                {
                    lines.Add(line);
                    line = word;
                }
                else
                {
                    line = candidate;
                }
            }
            lines.Add(line);
        }
        return lines;
    }

}
