/*
 * Shows an alert dialog on a simulated Android device, taps Enter and checks which button's
 * handler ran. Positive wins wherever it was added; without it the last added button does, so
 * "Neutral,Negative" gives Negative.
 */
using Kiln;
using Platform;

namespace CorvaneLib.Tests;

public sealed class AlertDialogKeyTests
{
    [Theory]
    [InlineData("Negative,Positive", "Positive")]
    [InlineData("Neutral,Negative,Positive", "Positive")]
    [InlineData("Neutral,Negative", "Negative")]
    [InlineData("Neutral", "Neutral")]
    public void EnterPressesThePositiveButtonElseTheLastOne(string buttons, string pressed)
    {
        using var host = new HeadlessHost();
        var clicked = new List<string>();
        var dialog = new AlertDialog { Title = "Title", Message = "Message" };
        foreach (var name in buttons.Split(','))
        {
            dialog.SetButton(Enum.Parse<DialogButton>(name), name, () => clicked.Add(name));
        }
        var device = AndroidDevice.For(host.Engine);
        device.SystemLog.Output = null;
        var dialogs = device.Dialogs;
        // The dialog is shown through the UI thread, so the host steps before the key is tapped.
        device.RunOnUiThread(() => dialogs.Show(dialog));
        host.Step(2);

        host.Input.TapKey(Key.Enter);
        host.Step();

        Assert.Equal([pressed], clicked);
        Assert.Null(dialogs.Current);
    }
}
