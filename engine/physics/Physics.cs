using System.Numerics;

namespace engine;

/// <summary>
/// Ray casts over the enabled colliders of live scene objects. Colliders enter the list when they
/// are enabled and leave it when disabled or destroyed, so a cast walks only what can be hit.
/// Main thread only.
/// </summary>
public static class Physics
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = -1;

    private static readonly List<Collider> colliders_ = new();

    /// <summary>The nearest collider the ray enters within <paramref name="maxDistance"/>, on a layer of <paramref name="layerMask"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        hitInfo = default;
        if (!(maxDistance >= 0)) return false;
        var found = false;
        var nearest = maxDistance;
        for (var i = 0; i < colliders_.Count; i++)
        {
            var c = colliders_[i];
            if (c.IsNull())
            {
                colliders_.RemoveAt(i--);
                continue;
            }
            if (!c.isActiveAndEnabled || (layerMask & (1 << c.sceneObject.layer)) == 0) continue;
            if (!c.Raycast(ray, out var hit, nearest)) continue;
            // At equal distances the collider enabled first wins, so results do not flip between casts.
            if (found && hit.distance >= nearest) continue;
            hitInfo = hit;
            nearest = hit.distance;
            found = true;
        }
        return found;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        Raycast(new Ray(origin, direction), out hitInfo, maxDistance, layerMask);

    /// <summary>The frame's trigger pass: new overlaps with triggers are told to both objects' contact handlers.</summary>
    internal static void StepTriggers() => TriggerPass.Step(colliders_);

    internal static void Add(Collider c)
    {
        if (!colliders_.Contains(c)) colliders_.Add(c);
    }

    internal static void Remove(Collider c) => colliders_.Remove(c);
}
