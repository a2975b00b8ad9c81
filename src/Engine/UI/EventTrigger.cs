/*
 * Forwards each pointer callback that EventSystem delivers to this object to the matching event,
 * with the same PointerEventData. EventSystem finds handlers by interface, so while enabled this
 * behaviour takes down, click and drag even with nothing bound, and an ancestor's handlers do not
 * get them.
 */
namespace QiaoKuai.Engine.UI;

/// <summary>Binds pointer events of its object to calls: a hold button (down/up) or a control with no button logic.</summary>
public sealed class EventTrigger : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler,
    IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public UiEvent<PointerEventData> PointerDown { get; set; } = new();

    public UiEvent<PointerEventData> PointerUp { get; set; } = new();

    public UiEvent<PointerEventData> PointerClick { get; set; } = new();

    public UiEvent<PointerEventData> PointerEnter { get; set; } = new();

    public UiEvent<PointerEventData> PointerExit { get; set; } = new();

    public UiEvent<PointerEventData> BeginDrag { get; set; } = new();

    public UiEvent<PointerEventData> Drag { get; set; } = new();

    public UiEvent<PointerEventData> EndDrag { get; set; } = new();

    public void OnPointerDown(PointerEventData eventData) => PointerDown.Invoke(eventData);

    /// <summary>
    /// Also runs when the touch is cancelled or another object takes the drag, so a hold ends here
    /// even without a click.
    /// </summary>
    public void OnPointerUp(PointerEventData eventData) => PointerUp.Invoke(eventData);

    public void OnPointerClick(PointerEventData eventData) => PointerClick.Invoke(eventData);

    public void OnPointerEnter(PointerEventData eventData) => PointerEnter.Invoke(eventData);

    public void OnPointerExit(PointerEventData eventData) => PointerExit.Invoke(eventData);

    public void OnBeginDrag(PointerEventData eventData) => BeginDrag.Invoke(eventData);

    public void OnDrag(PointerEventData eventData) => Drag.Invoke(eventData);

    /// <summary>
    /// Runs only if the drag had begun; a finger lifted within DragThreshold gives none.
    /// </summary>
    public void OnEndDrag(PointerEventData eventData) => EndDrag.Invoke(eventData);
}
