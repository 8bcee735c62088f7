namespace engine;

/// <summary>Told when a navigation key (arrows) was pressed while the object is selected.</summary>
public interface IMoveHandler
{
    void OnMove(PointerEventData eventData);
}
