/*
 * Feeds FPSManager's activity counter from three kinds of UI activity, so the frame rate stays up
 * while it is above zero. The button tracker takes timed holds that FPSManager releases itself,
 * while the other two raise the counter when their condition starts and lower it when it ends. All
 * of them do nothing to the counter while no FPSManager exists.
 */
using Kiln;
using Kiln.UI;

namespace CorvaneLib.KilnComponents;

/// <summary>Keeps the frame rate up while the button on its object fades its colour after a pointer or selection event.</summary>
public sealed class IdleButtonStateTracker : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler,
    IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    private Button? _button;

    public override void OnCreate() => _button = GetComponent<Button>();

    public void OnPointerDown(PointerEventData eventData) => HandleEvent();

    public void OnPointerUp(PointerEventData eventData) => HandleEvent();

    public void OnPointerEnter(PointerEventData eventData) => HandleEvent();

    public void OnPointerExit(PointerEventData eventData) => HandleEvent();

    public void OnSelect(BaseEventData eventData) => HandleEvent();

    public void OnDeselect(BaseEventData eventData) => HandleEvent();

    private void HandleEvent()
    {
        if (FPSManager.InstanceExists && _button is { Transition: SelectionTransition.ColorTint } button)
        {
            // The extra 0.1 s outlasts the fade: a 0.2 s fade holds for 0.3 s. Overlapping events
            // each add and release their own hold.
            FPSManager.Instance!.AddActiveObjectForTime(button.Colors.FadeDuration + 0.1f);
        }
    }
}

/// <summary>Keeps the frame rate up while its object is active.</summary>
public sealed class PreventIdleWhileActive : Component
{
    public override void OnActivated()
    {
        if (FPSManager.InstanceExists)
        {
            FPSManager.Instance!.ActiveObjectsCounter++;
        }
    }

    public override void OnDeactivated()
    {
        if (FPSManager.InstanceExists)
        {
            // Gives back the increment from OnActivated; a decrement below zero would pin the
            // counter and keep the app active.
            FPSManager.Instance!.ActiveObjectsCounter--;
        }
    }
}

/// <summary>Keeps the frame rate up while the scroll view on its object moves.</summary>
public sealed class PreventIdleWhileScrolling : Component
{
    private ScrollView? _scrollRect;
    private bool _currentState;

    public override void OnCreate() => _scrollRect = GetComponent<ScrollView>();

    public override void OnFrame()
    {
        if (_scrollRect is null)
        {
            return;
        }
        var velocity = _scrollRect.Velocity;
        var moving = velocity.X is < -0.0001f or > 0.0001f || velocity.Y is < -0.0001f or > 0.0001f;
        // Only a change passes, so a scroll counts once however many frames it lasts: velocity Y
        // of 250 adds 1, and a later 0.00005 takes it back.
        if (moving == _currentState)
        {
            return;
        }
        _currentState = moving;
        if (FPSManager.InstanceExists)
        {
            FPSManager.Instance!.ActiveObjectsCounter += moving ? 1 : -1;
        }
    }
}
