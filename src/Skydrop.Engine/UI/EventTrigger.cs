namespace Skydrop.Engine;

/// <summary>
/// Pointer events of its object as listener lists, for widgets built in code that react to more than a
/// click: hold-to-fire buttons (down and up), look pads, drag handles. An up always follows a down, wherever
/// the pointer is released, because the trigger also holds on to drags that start on it.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708:Identifiers should differ by more than case", Justification = "The design names the event lists (onPointerDown …) and the handler methods (OnPointerDown …) alike")]
public sealed class EventTrigger : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler,
    IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    [NotCloned] public readonly UIEvent<PointerEventData> onPointerDown = new() { ownerName = "EventTrigger.onPointerDown" };
    [NotCloned] public readonly UIEvent<PointerEventData> onPointerUp = new() { ownerName = "EventTrigger.onPointerUp" };
    [NotCloned] public readonly UIEvent<PointerEventData> onPointerClick = new() { ownerName = "EventTrigger.onPointerClick" };
    [NotCloned] public readonly UIEvent<PointerEventData> onPointerEnter = new() { ownerName = "EventTrigger.onPointerEnter" };
    [NotCloned] public readonly UIEvent<PointerEventData> onPointerExit = new() { ownerName = "EventTrigger.onPointerExit" };
    [NotCloned] public readonly UIEvent<PointerEventData> onBeginDrag = new() { ownerName = "EventTrigger.onBeginDrag" };
    [NotCloned] public readonly UIEvent<PointerEventData> onDrag = new() { ownerName = "EventTrigger.onDrag" };
    [NotCloned] public readonly UIEvent<PointerEventData> onEndDrag = new() { ownerName = "EventTrigger.onEndDrag" };

    public override void Awake()
    {
        onPointerDown.owner = onPointerUp.owner = onPointerClick.owner = onPointerEnter.owner = this;
        onPointerExit.owner = onBeginDrag.owner = onDrag.owner = onEndDrag.owner = this;
    }

    public void OnPointerDown(PointerEventData eventData) => onPointerDown.Invoke(eventData);
    public void OnPointerUp(PointerEventData eventData) => onPointerUp.Invoke(eventData);
    public void OnPointerClick(PointerEventData eventData) => onPointerClick.Invoke(eventData);
    public void OnPointerEnter(PointerEventData eventData) => onPointerEnter.Invoke(eventData);
    public void OnPointerExit(PointerEventData eventData) => onPointerExit.Invoke(eventData);
    public void OnBeginDrag(PointerEventData eventData) => onBeginDrag.Invoke(eventData);
    public void OnDrag(PointerEventData eventData) => onDrag.Invoke(eventData);
    public void OnEndDrag(PointerEventData eventData) => onEndDrag.Invoke(eventData);
}
