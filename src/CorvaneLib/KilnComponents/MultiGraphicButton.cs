/*
 * Overrides the button's state change to pick the tint for the new state and start a cross-fade on
 * the listed graphics.
 */
using Kiln;
using Kiln.UI;

namespace Corvane.KilnComponents;

/// <summary>A button whose colour-tint transition tints every graphic of <see cref="allGraphics"/> at once.</summary>
public sealed class MultiGraphicButton : Button
{
    public List<Graphic> allGraphics = [];

    protected override void DoStateTransition(SelectionState state, bool instant)
    {
        var colors = Colors;
        var colour = state switch
        {
            SelectionState.Normal => colors.Normal,
            SelectionState.Highlighted => colors.Highlighted,
            SelectionState.Pressed => colors.Pressed,
            SelectionState.Selected => colors.Selected,
            SelectionState.Disabled => colors.Disabled,
            _ => Color.Black,
        };
        // The base transition is not called, so with another transition kind nothing is tinted and
        // a warning is logged.
        if (Transition != SelectionTransition.ColorTint)
        {
            Engine.Log.Warning("MultiGraphicButton supports only ColorTint transitions");
            return;
        }
        foreach (var graphic in allGraphics)
        {
            // A graphic destroyed while still listed is skipped, and the rest still fade.
            if (graphic.IsAlive())
            {
                // An instant change becomes a fade of zero length.
                graphic.CrossFadeColor(colour * colors.ColorMultiplier, instant ? 0 : colors.FadeDuration, ignoreTimeScale: true, useAlpha: true);
            }
        }
    }
}
