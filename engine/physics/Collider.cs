namespace engine;

/// <summary>A shape on a scene object that takes part in contacts; a trigger reports entries instead of colliding.</summary>
public class Collider : Component
{
    public bool isTrigger;
}
