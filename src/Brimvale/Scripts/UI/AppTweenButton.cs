using Kiln;
using Kiln.UI;

namespace Brimvale.UI;

/// <summary>
/// A button whose target graphic's tint eases between its normal, pressed and disabled colours. Beside a
/// control of the UI toolkit on the same object (whose own colour transition is then off) it follows that
/// control's interactable state, so the screens keep setting the control alone.
/// </summary>
public sealed class AppTweenButton : SwayButtonBase<Color>
{
    private Selectable? _control;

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

    public override void OnActivated()
    {
        _control = GetComponent<Selectable>();
        FollowControl();
        base.OnActivated();
    }

    public override void OnFrame() => FollowControl();

    private void FollowControl()
    {
        if (_control is not null)
        {
            interactable = _control.IsInteractable();
        }
    }
}
