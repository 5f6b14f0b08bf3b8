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
    private string _term = string.Empty;
    private string? _shownLanguage;

    /// <summary>The term shown; setting it shows it at once when the object is live.</summary>
    public string Term
    {
        get => _term;
        set
        {
            _term = value ?? string.Empty;
            if (IsLive)
            {
                Refresh();
            }
        }
    }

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
            label.Text = ScriptLocalization.Get(_term) ?? string.Empty;
        }
    }
}
