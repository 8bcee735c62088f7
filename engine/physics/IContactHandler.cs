namespace engine;

/// <summary>
/// Implemented by components that want contact notices; the physics step calls it on every such
/// component of the objects involved.
/// </summary>
public interface IContactHandler
{
    void OnCollisionEnter(Collision collision);

    void OnTriggerEnter(Collider other);
}
