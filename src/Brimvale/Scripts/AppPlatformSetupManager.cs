using CorvaneLib.KilnComponents;
using Kiln;

namespace Brimvale;

/// <summary>
/// Platform set-up of the dialogs' canvas. The game runs in a desktop window, which can be far wider than a
/// phone: at creation the dialogs' DIP scaler is held to <see cref="uwpMaxDialogDIP"/>, so a dialog grows with
/// the window no wider than that; a window too small for that width fits its dialogs as before.
/// </summary>
public sealed class AppPlatformSetupManager : Component
{
    /// <summary>The DIP canvas scaler of the dialogs' canvas.</summary>
    public DIPCanvasScaler? dialogsCanvasScaler;

    /// <summary>The widest a dialog gets in a desktop window, in DIPs.</summary>
    public float uwpMaxDialogDIP;

    public override void OnCreate()
    {
        if (dialogsCanvasScaler is { } scaler && uwpMaxDialogDIP > 0)
        {
            scaler.maxWidthDIP = uwpMaxDialogDIP;
        }
    }
}
