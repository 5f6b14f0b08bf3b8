using Kiln;
using Kiln.UI;
using Lingra.Loc;
using Platform.Localization;

namespace Brimvale.UI;

/// <summary>
/// Keeps the label on its object showing a term of the game's texts: set when the object becomes live and
/// again whenever the game's language changes. A term without translation shows nothing.
/// </summary>
public sealed class LocalizedText : Component
{
    public string term = string.Empty;

    private string? _shownLanguage;

    public override void OnActivated() => Refresh();

    public override void OnFrame()
    {
        if (!string.Equals(LocalizationPackage.For(Engine).CurrentLanguageCode, _shownLanguage, StringComparison.Ordinal))
        {
            Refresh();
        }
    }

    public void Refresh()
    {
        _shownLanguage = LocalizationPackage.For(Engine).CurrentLanguageCode;
        if (GetComponent<Label>() is { } label)
        {
            label.Text = ScriptLocalization.Get(term) ?? string.Empty;
        }
    }
}
