using Kiln;
using Kiln.UI;

namespace Brimvale.UI.Dialogs;

/// <summary>One language of the language list: its button, name and flag.</summary>
public sealed class ChooseLanguageItem : Component
{
    public Button? button;
    public Label? label;
    public Image? imageFlag;
}
