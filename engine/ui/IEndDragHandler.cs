namespace engine;

/// <summary>Called when the dragged pointer comes up.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
