using CorvaneLib.Native;
using CorvaneLib.Utils;
using Kiln;
using Platform;
using static CorvaneLib.NoxAppsServer.NoxInAppMessaging;

namespace CorvaneLib.NoxAppsServer;

/// <summary>
/// Shows an in-app message as a native alert dialog: its title and body in the wanted language and one button
/// for each of its first three actions (positive, negative, neutral). Links come from remote data, so a web
/// action opens only an http or https address and a store action only the store page of an app id.
/// </summary>
public class InAppMessageDisplay
{
    private static readonly NativePopup.ActionType[] s_buttonKinds =
        [NativePopup.ActionType.Positive, NativePopup.ActionType.Negative, NativePopup.ActionType.Neutral];

    public virtual void Show(Message message, string languageCode)
    {
        ArgumentNullException.ThrowIfNull(message);
        var popup = new NativePopup(message.Title?.GetLocalizedString(languageCode), message.Body?.GetLocalizedString(languageCode));
        foreach (var (action, kind) in message.Actions.Zip(s_buttonKinds))
        {
            popup.AddAction(kind, action.Text.GetLocalizedString(languageCode), () => HandleAction(action));
        }
        popup.Show();
    }

    /// <summary>Runs a pressed button's action; the dialog closes in any case.</summary>
    public virtual void HandleAction(Message.Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        switch (action.Type)
        {
            case ActionType.Dismiss:
                break;
            case ActionType.AppStore:
                if (string.IsNullOrWhiteSpace(action.Target))
                {
                    EngineConsole.Warning("In-app message: a store action without an app id is ignored");
                    break;
                }
                Launcher.Open(PlatformUtils.GetAppStoreURL(action.Target.Trim()));
                break;
            case ActionType.Web:
                if (!IsWebAddress(action.Target))
                {
                    EngineConsole.Warning("In-app message: '" + action.Target + "' is not an http or https address; it is not opened");
                    break;
                }
                Launcher.Open(action.Target.Trim());
                break;
            default:
                throw new UnhandledEnumValueException(action.Type);
        }
    }

    /// <summary>An absolute http or https address with a host.</summary>
    public static bool IsWebAddress(string? target) =>
        Uri.TryCreate(target?.Trim(), UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);

    private static UrlLauncher Launcher => UrlLauncher.For(Engine.Current);
}
