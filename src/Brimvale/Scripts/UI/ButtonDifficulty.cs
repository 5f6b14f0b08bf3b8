using CorvaneLib.KilnComponents;
using Kiln;
using Kiln.UI;

namespace Brimvale.UI;

/// <summary>A pack's button on the main screen: its name, how far the player has come, and its two-colour gradient.</summary>
public sealed class ButtonDifficulty : Component
{
    public Button? button;
    public Label? textTitle;
    public Label? textInProgress;
    public UIGradient? gradient;
}
