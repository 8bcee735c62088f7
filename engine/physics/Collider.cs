namespace engine;

/// <summary>
/// A shape on a scene object that takes part in contacts and ray casts; a trigger reports entries
/// instead of colliding. This base has no shape, so rays pass through it; <see cref="BoxCollider"/>,
/// <see cref="SphereCollider"/> and <see cref="PlaneCollider"/> give one. Enabled colliders of live objects are the ones
/// <see cref="Physics.Raycast(Ray, out RaycastHit, float, int)"/> considers.
/// </summary>
public class Collider : Component
{
    public bool isTrigger;

    /// <summary>
    /// Where the ray first enters this shape within <paramref name="maxDistance"/>; a ray that starts
    /// inside the shape does not hit it, so a cast from inside an object finds what lies beyond.
    /// </summary>
    public virtual bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        return false;
    }

    protected override void OnEnable() => Physics.Add(this);

    protected override void OnDisable() => Physics.Remove(this);

    protected override void OnDestroy() => Physics.Remove(this);
}
