namespace QiaoKuai.Engine.UI;

// Behaviours implement these to receive pointer events from the event system. Each event goes to the
// first object up the hierarchy from the hit graphic that has a live behaviour implementing it.

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>Sent to the object that received the down, wherever the pointer is released.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>Sent when the pointer is released over the same object that received the press.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

/// <summary>Sent when the pointer leaves the object, and when a touch over it ends.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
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

/// <summary>
/// Sent when the mouse wheel turns, to the first handler up from what lies under the pointer (inside the modal
/// panel in front, if one is); <see cref="PointerEventData.ScrollDelta"/> holds the steps.
/// </summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
