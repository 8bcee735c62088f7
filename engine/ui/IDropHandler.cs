namespace engine;

/// <summary>Told when a drag ended with the pointer over the object.</summary>
public interface IDropHandler
{
    void OnDrop(PointerEventData eventData);
}
