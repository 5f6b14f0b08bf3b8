/*
 * Supplies SwayButtonBase with a 0.2 duration, a getter and setter over the target graphic's
 * RendererColor, and the tint for each button state.
 */
using Kiln;

namespace Brimvale.UI;

/// <summary>A button whose target graphic's tint eases between its normal, pressed and disabled colours.</summary>
public sealed class AppTweenButton : SwayButtonBase<Color>
{
    protected override float TransitionDuration => 0.2f;

    /// <summary>
    /// Without a target graphic this reads white, the normal tint, and the setter does nothing.
    /// </summary>
    protected override Func<Color> Getter => () => targetGraphic?.RendererColor ?? Color.White;

    protected override Action<Color> Setter => colour =>
    {
        if (targetGraphic is not null)
        {
            targetGraphic.RendererColor = colour;
        }
    };

    protected override Color NormalStateValue => new(1, 1, 1, 1);

    protected override Color PressedStateValue => new(0.78f, 0.78f, 0.78f, 1);

    protected override Color DisabledStateValue => new(0.78f, 0.78f, 0.78f, 0.5f);
}
