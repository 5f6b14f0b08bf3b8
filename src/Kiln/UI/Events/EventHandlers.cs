namespace Kiln.UI;

// The UI events a component hears by implementing these interfaces. Pointer events go to the nearest object,
// from the hit graphic's object up through its ancestors, that has a live component handling them; every live
// component of that object that handles them hears the event.

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>Heard by every object from the hit one up to (not including) the first one that was already under the pointer.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

/// <summary>Heard by every object the pointer left, from the one it was over up to the first still under it.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}

/// <summary>Heard on the press by the object that would be dragged, before any drag starts.</summary>
public interface IInitializePotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}

/// <summary>The mouse wheel turned over the object.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}

public interface ISelectHandler
{
    void OnSelect(BaseEventData eventData);
}

public interface IDeselectHandler
{
    void OnDeselect(BaseEventData eventData);
}

/// <summary>The submit key (Enter) went down while the object was selected.</summary>
public interface ISubmitHandler
{
    void OnSubmit(BaseEventData eventData);
}
