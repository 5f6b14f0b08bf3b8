using Kiln;
using Kiln.UI;
using Platform;

namespace CorvaneLib.KilnComponents;

/// <summary>
/// Opens the link of the rich text on the same object that was clicked: its link id is a web or mail address.
/// Only http, https and mailto links are opened, through the platform's URL opener; others are refused.
/// </summary>
public sealed class ScrivLinkOpener : Component, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    private static readonly string[] s_openableSchemes = ["http", "https", "mailto"];
    private Label? _text;

    public void OnPointerClick(PointerEventData eventData)
    {
        _text ??= GetComponent<Label>();
        var link = _text?.FindLinkAt(eventData.Position);
        if (link is null || string.IsNullOrEmpty(link.Id))
        {
            return;
        }
        if (!IsOpenable(link.Id))
        {
            Engine.Log.Warning("ScrivLinkOpener: refused to open link " + link.Id);
            return;
        }
        UrlLauncher.For(Engine).Open(link.Id);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
    }

    public void OnPointerUp(PointerEventData eventData)
    {
    }

    private static bool IsOpenable(string url) =>
        Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri) && s_openableSchemes.Contains(uri.Scheme);
}
