namespace engine;

/// <summary>Told when the wheel moved with the pointer over the object.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
