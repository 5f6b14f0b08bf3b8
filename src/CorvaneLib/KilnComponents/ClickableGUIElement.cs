using Kiln;
using Kiln.UI;

/// <summary>A UI element that raises <see cref="onClick"/> when it is clicked.</summary>
public sealed class ClickableGUIElement : Component, IPointerClickHandler
{
    public UiEvent onClick { get; } = new();

    public void OnPointerClick(PointerEventData eventData) => onClick.Invoke();
}
