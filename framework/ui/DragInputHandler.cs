using engine;

namespace ostrum;

/// <summary>Forwards the pointer's down, drag and up over its object to subscribers (the paging controller).</summary>
public sealed class DragInputHandler : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public event Action<PointerEventData>? onPointerDown;
    public event Action<PointerEventData>? onDrag;
    public event Action<PointerEventData>? onPointerUp;

    public void OnPointerDown(PointerEventData eventData) => onPointerDown?.Invoke(eventData);
    public void OnDrag(PointerEventData eventData) => onDrag?.Invoke(eventData);
    public void OnPointerUp(PointerEventData eventData) => onPointerUp?.Invoke(eventData);
}
