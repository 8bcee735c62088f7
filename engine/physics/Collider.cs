using System.Numerics;

namespace engine;

/// <summary>
/// A shape on a scene object that takes part in contacts and ray casts; a trigger reports entries
/// instead of colliding: each frame, every collider that has come to overlap a trigger (or a trigger
/// it) since the last frame is told to the contact handlers of both objects. This base has no shape, so rays pass through it; <see cref="BoxCollider"/>,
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

    /// <summary>
    /// The ray in the object's own space, relative to <paramref name="center"/>. An affine map keeps
    /// the ray's parameter, so distances found there are world distances. False for a zero direction
    /// or a transform that cannot be undone (a zero scale).
    /// </summary>
    protected bool ToObjectSpace(Ray ray, Vector3 center, out Vector3 origin, out Vector3 direction, out Matrix4x4 toLocal)
    {
        origin = direction = default;
        if (!Matrix4x4.Invert(transform.localToWorld, out toLocal) || ray.direction == Vector3.Zero) return false;
        origin = Vector3.Transform(ray.origin, toLocal) - center;
        direction = Vector3.TransformNormal(ray.direction, toLocal);
        return true;
    }

    /// <summary>A surface normal of the object's space in world space, by the inverse transpose, so scaled shapes keep perpendicular faces.</summary>
    protected static Vector3 NormalToWorld(Vector3 localNormal, in Matrix4x4 toLocal) =>
        Vector3.Normalize(Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(toLocal)));

    /// <summary>The shape in world space for overlap tests; false for a collider without one.</summary>
    internal virtual bool TryGetShape(out CollisionShape shape)
    {
        shape = default;
        return false;
    }

    protected override void OnEnable() => Physics.Add(this);

    protected override void OnDisable() => Physics.Remove(this);

    protected override void OnDestroy() => Physics.Remove(this);
}
