using CorvaneLib.Utils;
using Kiln;
using Kiln.Tweening;
using Kiln.UI;

namespace CorvaneLib.KilnComponents;

/// <summary>
/// An on/off switch: a click (primary button) or submit flips it while it is interactable. The on and off
/// graphics cross-fade their alpha and the background graphics tint to the state's colour, keeping their own
/// alpha when <see cref="preserveBackgroundAlpha"/> is set.
/// </summary>
public sealed class ToggleButton : Selectable, IPointerClickHandler, ISubmitHandler
{
    private const float EffectDuration = 0.1f;

    public Graphic? graphicOn;
    public Graphic? graphicOff;
    public List<Graphic> backgroundGraphics = [];
    public Color bgColorOn = Color.White;
    public Color bgColorOff = Color.White;
    public bool preserveBackgroundAlpha = true;

    /// <summary>Only whether the change is instant (0.0001 s or less) follows from it; a fade takes 0.1 s.</summary>
    public float transitionFadeDuration = 0.1f;

    [Setting] private bool _isOn;
    private readonly List<Tween> _activeTweens = [];

    public UiEvent<bool> onValueChanged { get; } = new();

    /// <summary>Writing a new value plays the effect and raises <see cref="onValueChanged"/>.</summary>
    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
        {
            InternalToggle();
        }
    }

    public void OnSubmit(BaseEventData eventData) => InternalToggle();

    public override void OnActivated()
    {
        base.OnActivated();
        PlayEffect(instant: true);
    }

    public override void OnFirstFrame() => PlayEffect(instant: true);

    public override void OnDeactivated()
    {
        base.OnDeactivated();
        KillBackgroundTweens();
    }

    private void InternalToggle()
    {
        if (IsLive && IsInteractable())
        {
            Set(!_isOn, notify: true);
        }
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            return;
        }
        _isOn = value;
        PlayEffect(instant: transitionFadeDuration <= 0.0001f);
        if (notify)
        {
            onValueChanged.Invoke(value);
        }
    }

    private void PlayEffect(bool instant)
    {
        var duration = instant ? 0 : EffectDuration;
        SetGraphicAlpha(graphicOn, _isOn ? 1 : 0, duration);
        SetGraphicAlpha(graphicOff, _isOn ? 0 : 1, duration);
        KillBackgroundTweens();
        foreach (var graphic in backgroundGraphics)
        {
            if (!graphic.IsAlive())
            {
                continue;
            }
            var target = _isOn ? bgColorOn : bgColorOff;
            if (preserveBackgroundAlpha)
            {
                target = target.WithAlpha(graphic.Color.A);
            }
            if (instant)
            {
                graphic.Color = target;
            }
            else
            {
                var tween = graphic.TweenColor(target, EffectDuration);
                tween.Target = graphic;
                _activeTweens.Add(tween);
            }
        }
    }

    private static void SetGraphicAlpha(Graphic? graphic, float alpha, float duration)
    {
        if (graphic.IsAlive())
        {
            graphic.CrossFadeAlpha(alpha, duration, ignoreTimeScale: true);
        }
    }

    private void KillBackgroundTweens()
    {
        foreach (var tween in _activeTweens)
        {
            tween.Kill(complete: false);
        }
        _activeTweens.Clear();
    }
}
