/*
 * Offers the packs of the level data as a column of buttons and opens the one tapped. Build lays
 * out the card with an empty container, and OnFirstLoad later fills that container with a button
 * for each level. Each button hands its own sku to Choose, which leaves the dialog and starts the
 * pack.
 */
using System.Numerics;
using Brimvale.Data;
using CorvaneLib.ScreenSystem;
using Kiln;
using Kiln.UI;

namespace Brimvale.UI.Dialogs;

/// <summary>
/// Asks how hard the next puzzle should be: one button per pack, which closes the dialog and opens that
/// pack. A tap outside does not close it; its close button does.
/// </summary>
public sealed class DialogChooseDifficulty : BaseAppDialog
{
    public RectTransform? buttonsContainer;

    private readonly List<Button> _packButtons = [];

    public IReadOnlyList<Button> PackButtons => _packButtons;

    protected override void OnClickedOutside()
    {
    }

    protected override void OnFirstLoad()
    {
        if (buttonsContainer is null)
        {
            return;
        }
        // Rows are 52 high and step by 62, so their tops fall at 0, 62, 124 with gaps of 10.
        // Missing level data gives no rows.
        var top = 0f;
        foreach (var level in AppResources.LevelData?.levels ?? [])
        {
            var sku = level.sku;
            var row = UiKit.Row(buttonsContainer.SceneObject, "Pack_" + sku, top, 52);
            top += 62;
            _packButtons.Add(UiKit.TermButtonOn(row, Lingra.Loc.ScriptLocalization.PackNamePrefix + sku, () => Choose(sku)));
        }
    }

    private static void Choose(string sku)
    {
        // Going back comes first, so that it acts on this dialog and not on what OpenPack shows.
        ScreenManager.current?.NavigateBack();
        GameScreenLauncher.OpenPack(sku);
    }

    public static DialogChooseDifficulty Build(SceneObject popupCanvas)
    {
        var (root, card) = UiKit.DialogRoot(popupCanvas, "DialogChooseDifficulty", new Vector2(420, 420), "Difficulty");
        root.SetActive(false);
        var dialog = root.AddComponent<DialogChooseDifficulty>();
        UiKit.TermOn(UiKit.Row(card, "Message", 60, 50, 24), "Choose difficulty message", 20, UiKit.TextSecondary).WordWrap = true;
        dialog.buttonsContainer = UiKit.Stretched(card, "Packs", 40, 84, 40, 124).RectTransform();
        UiKit.TermButtonOn(UiKit.Placed(card, "ButtonClose", new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(200, 52)),
            "Close", dialog.Dismiss, UiKit.ButtonSecondary);
        return dialog;
    }
}
