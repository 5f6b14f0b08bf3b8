using CorvaneLib.Utils;
using Kiln;
using Platform;

namespace CorvaneLib.Native;

/// <summary>
/// A system alert dialog with a title, a message, one to three buttons and a dismiss callback. The dialog
/// is built on the UI thread; every button press and the dismissal come back through the main-thread
/// dispatcher, so callbacks run on the main thread in a later frame. A press runs its action and then the
/// dismiss callback; the back key or a click outside runs only the dismiss callback.
/// </summary>
public sealed class NativePopup
{
    public const int MaxActions = 3;
    public const char SerializationSeparatorChar = '|';

    private readonly List<ActionEntry> _actions = [];

    public NativePopup(string? title, string? message)
    {
        Title = title;
        Message = message;
    }

    public enum ActionType
    {
        Undefined = 0,
        Positive = 1,
        Negative = 2,
        Neutral = 3,
    }

    public string? Title { get; }

    public string? Message { get; }

    public Action? DismissCallback;

    public IReadOnlyList<ActionEntry> Actions => _actions;

    public static void ShowAlert(string? title, string? message, string okButtonText)
    {
        var popup = new NativePopup(title, message);
        popup.AddAction(ActionType.Positive, okButtonText, null);
        popup.Show();
    }

    public static void ShowAlert(string? message, string okButtonText) => ShowAlert(null, message, okButtonText);

    public static void ShowConfirm(string? title, string? message, string ok, string cancel, Action<bool> onResult)
    {
        ArgumentNullException.ThrowIfNull(onResult);
        var popup = new NativePopup(title, message);
        popup.AddAction(ActionType.Positive, ok, () => onResult(true));
        popup.AddAction(ActionType.Negative, cancel, () => onResult(false));
        popup.Show();
    }

    /// <summary>Adds a button; '|' is removed from the title (null counts as empty), a duplicate title is ignored.</summary>
    public void AddAction(ActionType actionType, string? title, Action? callback)
    {
        if (_actions.Count >= MaxActions)
        {
            throw new InvalidOperationException("Too many actions");
        }
        var original = title ?? "";
        var cleaned = original.RemoveAllOccurrencesOf(SerializationSeparatorChar);
        if (!ReferenceEquals(cleaned, original))
        {
            EngineConsole.Warning("Character '|' in action title is reserved. It will be removed");
        }
        if (_actions.Exists(action => string.Equals(action.Title, cleaned, StringComparison.Ordinal)))
        {
            EngineConsole.Warning("An action with title " + cleaned + " already exists, ignoring it");
            return;
        }
        _actions.Add(new ActionEntry(actionType, cleaned, callback));
    }

    /// <summary>Shows the dialog; returns at once.</summary>
    public void Show()
    {
        if (_actions.Count == 0)
        {
            throw new InvalidOperationException("At least one action is required");
        }
        var actions = _actions.ToArray();
        var dismiss = DismissCallback;
        var title = Title;
        var message = Message;
        var device = AndroidDevice.Current;
        NativeUtils.Android_CallOnUIThread(() => Build(device, title, message, actions, dismiss));
    }

    /// <summary>"+Yes|-No": each action's symbol and title, joined by '|'.</summary>
    public static string SerializeActions(IEnumerable<ActionEntry> actions) =>
        string.Join(SerializationSeparatorChar, actions.Select(action => action.Type.ToCharSymbol() + action.Title));

    /// <summary>On the UI thread: one button per kind (a later action of a kind replaces the earlier one).</summary>
    private static void Build(AndroidDevice device, string? title, string? message, ActionEntry[] actions, Action? dismiss)
    {
        var dialog = new AlertDialog
        {
            Title = title,
            Message = message,
            OnDismiss = () => ToMainThread(dismiss),
        };
        foreach (var action in actions)
        {
            var kind = action.Type switch
            {
                ActionType.Positive => DialogButton.Positive,
                ActionType.Negative => DialogButton.Negative,
                _ => DialogButton.Neutral,
            };
            dialog.SetButton(kind, action.Title, () => ToMainThread(action.Callback));
        }
        try
        {
            device.Dialogs.Show(dialog);
        }
        catch (Exception e)
        {
            EngineConsole.Exception(e);
        }
    }

    private static void ToMainThread(Action? callback) => KilnMainThreadDispatcher.current.Enqueue(() => callback?.Invoke());

    public sealed class ActionEntry
    {
        public ActionEntry(ActionType type, string title, Action? callback)
        {
            Type = type;
            Title = title;
            Callback = callback;
        }

        public ActionType Type { get; }

        public string Title { get; }

        public Action? Callback { get; }
    }
}

public static class ActionTypeExtensions
{
    public static char ToCharSymbol(this NativePopup.ActionType type) => type switch
    {
        NativePopup.ActionType.Positive => '+',
        NativePopup.ActionType.Negative => '-',
        NativePopup.ActionType.Neutral => '=',
        _ => '?',
    };
}

/// <summary>
/// The in-engine stand-in of the alert dialog, for scenes that lay one out themselves: a title, a message
/// and buttons labelled in the order the actions were added. Nothing in the app shows it.
/// </summary>
public sealed class NativePopupInEditor : Component
{
    public TextRenderer? txtTitle;
    public TextRenderer? txtMessage;
    public List<PopupButton> buttons = [];

    public void Show(string? title, string? message, IReadOnlyList<NativePopup.ActionEntry> actions, Action? dismissCallback)
    {
        if (txtTitle is not null)
        {
            txtTitle.Text = title ?? "";
        }
        if (txtMessage is not null)
        {
            txtMessage.Text = message ?? "";
        }
        for (var i = 0; i < buttons.Count; i++)
        {
            var button = buttons[i];
            button.ClearListeners();
            if (i < actions.Count)
            {
                var action = actions[i];
                button.Label = action.Title;
                button.AddListener(() =>
                {
                    Hide();
                    action.Callback?.Invoke();
                    dismissCallback?.Invoke();
                });
            }
            button.SceneObject.SetActive(i < actions.Count);
        }
        SceneObject.SetActive(true);
    }

    public void Hide()
    {
        foreach (var button in buttons)
        {
            button.SceneObject.SetActive(false);
        }
        SceneObject.SetActive(false);
    }

    /// <summary>A clickable label of the stand-in; the UI toolkit's button takes its place once it exists.</summary>
    public sealed class PopupButton : Component
    {
        private readonly List<Action> _listeners = [];

        public TextRenderer? label;

        public string Label
        {
            get => label?.Text ?? "";
            set
            {
                if (label is not null)
                {
                    label.Text = value;
                }
            }
        }

        public void AddListener(Action listener) => _listeners.Add(listener);

        public void ClearListeners() => _listeners.Clear();

        public void Click()
        {
            foreach (var listener in _listeners.ToArray())
            {
                listener();
            }
        }
    }
}
