/*
 * Shows the languages of the level data as a column of items cloned from a template, and applies
 * the one tapped. Build creates the container and the inactive template, which must both be set
 * before OnFirstLoad clones an item per language. A tap runs Choose, which updates the text source
 * and the stored preference. Both a choice and a tap outside end in BackToSettings, which swaps
 * this dialog for the settings popup.
 */
using System.Numerics;
using Brimvale.Data;
using CorvaneLib.ScreenSystem;
using CorvaneLib.Utils;
using Kiln;
using Kiln.UI;

namespace Brimvale.UI.Dialogs;

/// <summary>
/// The list of the game's languages, by name. Choosing one switches the game's texts, stores the choice and
/// returns to the settings; a tap outside the list returns to the settings too.
/// </summary>
public sealed class DialogChooseLanguage : BaseAppDialog
{
    public const float ItemHeight = 56;
    public const float ItemSpacing = 8;

    public RectTransform? itemsContainer;
    public ChooseLanguageItem? itemTemplate;

    private readonly List<ChooseLanguageItem> _items = [];

    /// <summary>The items in list order (built at the first showing).</summary>
    public IReadOnlyList<ChooseLanguageItem> Items => _items;

    protected override void OnFirstLoad()
    {
        if (itemsContainer is null || itemTemplate is null)
        {
            return;
        }
        // The children are copied to a list first, because destroying them may change the
        // collection being walked.
        foreach (var child in itemsContainer.SceneObject.Children.ToList())
        {
            child.Destroy();
        }
        _items.Clear();
        var top = 0f;
        foreach (var language in LanguageEntries.InListOrder(AppResources.LevelData?.languages ?? []))
        {
            var item = SceneObject.Instantiate(itemTemplate, itemsContainer.SceneObject);
            item.SceneObject.SetActive(true);
            var rect = item.SceneObject.RectTransform();
            // Both anchors lie on the container's top edge and span its width, so the offsets
            // below are measured down from the top as negative values. The first item runs from 0
            // to -56; the second has top 64 and runs from -64 to -120.
            rect.AnchorMin = new Vector2(0, 1);
            rect.AnchorMax = new Vector2(1, 1);
            rect.Pivot = new Vector2(0.5f, 1);
            rect.OffsetMin = new Vector2(0, -top - ItemHeight);
            rect.OffsetMax = new Vector2(0, -top);
            top += ItemHeight + ItemSpacing;
            if (item.label is not null)
            {
                item.label.Text = language.displayName;
            }
            if (item.imageFlag is not null)
            {
                item.imageFlag.Sprite = language.LoadFlagSprite();
            }
            var code = language.languageCode;
            item.button?.OnClick.AddListener(() => Choose(code));
            _items.Add(item);
        }
    }

    protected override void OnClickedOutside() => BackToSettings();

    private void Choose(string languageCode)
    {
        // The text source and the preferences are each skipped when absent, and the dialog still
        // returns to the settings.
        if (CVLData.LocalizationSource is { } texts)
        {
            texts.CurrentLanguageCode = languageCode;
        }
        if (PreferenceManager.Instance is { } preferences)
        {
            preferences.LanguageCode.Value = languageCode;
        }
        BackToSettings();
    }

    private static void BackToSettings()
    {
        var screens = ScreenManager.current;
        screens?.NavigateBack();
        screens?.ShowPopup<DialogSettings>();
    }

    /// <summary>Lays out the list on the popup canvas, with its item template kept in <paramref name="templates"/>.</summary>
    public static DialogChooseLanguage Build(SceneObject popupCanvas, SceneObject templates)
    {
        var (root, card) = UiKit.DialogRoot(popupCanvas, "DialogChooseLanguage", new Vector2(400, 500), "Choose language");
        root.SetActive(false);
        var dialog = root.AddComponent<DialogChooseLanguage>();
        dialog.itemsContainer = UiKit.Stretched(card, "Items", 32, 24, 32, 70).RectTransform();

        // The template is kept outside the items container, whose children OnFirstLoad destroys.
        // It stays inactive, so each clone has to be activated.
        var template = templates.AddUiChild("LanguageItem");
        template.SetActive(false);
        // No click handler is given here; OnFirstLoad adds one to each clone with that clone's
        // language code.
        var button = UiKit.ButtonOn(template, string.Empty, null, UiKit.ButtonSecondary);
        var item = template.AddComponent<ChooseLanguageItem>();
        item.button = button;
        item.label = UiKit.CaptionOf(button);
        var flag = UiKit.Placed(template, "Flag", new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(48, 32)).AddComponent<Image>();
        // The flag lies over the button, so it must not catch the taps meant for it.
        flag.RaycastTarget = false;
        item.imageFlag = flag;
        dialog.itemTemplate = item;
        return dialog;
    }
}
