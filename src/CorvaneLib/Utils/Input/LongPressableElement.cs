using Kiln;
using Kiln.UI;

namespace CorvaneLib.Utils;

/// <summary>Raises <see cref="onLongPress"/> when the pointer stays down on the element for <see cref="holdTime"/> seconds of game time.</summary>
public sealed class LongPressableElement : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public float holdTime = 1;

    public UiEvent onLongPress { get; } = new();

    public void OnPointerDown(PointerEventData eventData) => Invoke(nameof(OnLongPress), holdTime);

    public void OnPointerUp(PointerEventData eventData) => CancelInvoke();

    public void OnPointerExit(PointerEventData eventData) => CancelInvoke();

    public void OnLongPress() => onLongPress.Invoke();
}
