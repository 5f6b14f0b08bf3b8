using CorvaneLib.Utils;
using Kiln;
using Kiln.Tweening;
using Kiln.UI;

namespace CorvaneLib.ScreenSystem;

/// <summary>
/// The shared dimming layer behind popups. The screen manager shows it when a popup is displayed and hides it
/// otherwise; it fades its canvas group over <see cref="animDuration"/>. A click on it while shown is a click
/// outside the displayed popup (which by default navigates back). The layer needs a raycast target graphic.
/// </summary>
public sealed class DialogBackgroundHandler : Component, IPointerClickHandler
{
    public bool interceptClicks = true;

    public float animDuration = 0.3f;

    private bool _isShown;
    private Canvas? _parentCanvas;
    private CanvasGroup? _canvasGroup;

    public bool IsShown => _isShown;

    private CanvasGroup CanvasGroup => _canvasGroup ??= GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();

    private Canvas? ParentCanvas => _parentCanvas ??= this.GetComponentInParentOnlyAlways<Canvas>();

    public override void OnCreate() => CanvasGroup.Alpha = 0;

    public void Show()
    {
        _isShown = true;
        Engine.Tweens.Kill(CanvasGroup);
        SceneObject.SetActive(true);
        if (CanvasGroup.Alpha < 0.999f)
        {
            CanvasGroup.TweenAlpha(1, animDuration);
        }
    }

    public void Hide()
    {
        _isShown = false;
        Engine.Tweens.Kill(CanvasGroup);
        if (CanvasGroup.Alpha > 0.001f)
        {
            CanvasGroup.TweenAlpha(0, animDuration).WithOnComplete(OnDisappeared);
        }
        else
        {
            OnDisappeared();
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (interceptClicks && _isShown)
        {
            ScreenManager.current?.displayedScreen?.FireClickOutside();
        }
    }

    private void OnDisappeared()
    {
        SceneObject.SetActive(false);
        ScreenManager.DisableCanvasIfNotActive(ParentCanvas);
    }
}
