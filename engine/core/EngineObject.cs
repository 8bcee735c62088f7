namespace engine;

/// <summary>
/// Base of everything the engine owns: scene objects, components and assets.
/// Once destroyed, an object stays reachable by old references but reports itself destroyed.
/// </summary>
public abstract class EngineObject
{
    public string name = "";

    public bool isDestroyed { get; private set; }

    internal void MarkDestroyed() => isDestroyed = true;

    public override string ToString() => $"{name} ({GetType().Name})";
}
