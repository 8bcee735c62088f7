using engine;

namespace ostrum;

/// <summary>
/// Forwards contact, trigger, enabled and disabled notices of its scene object to assignable
/// callbacks, so scripts can react to them on any object without a component of their own.
/// </summary>
public class ComponentEventListener : Component, IContactHandler
{
    public Action<Collision>? onCollisionEnter;
    public Action<Collider>? onTriggerEnter;
    public Action? onEnable;
    public Action? onDisable;

    /// <summary>The object's listener, added first when it has none; null for a missing or destroyed object.</summary>
    public static ComponentEventListener? Get(SceneObject? obj)
    {
        if (obj.IsNull()) return null;
        return obj!.GetComponent<ComponentEventListener>() ?? obj.AddComponent<ComponentEventListener>();
    }

    public void OnCollisionEnter(Collision collision) => onCollisionEnter?.Invoke(collision);

    public void OnTriggerEnter(Collider other) => onTriggerEnter?.Invoke(other);

    protected override void OnEnable() => onEnable?.Invoke();

    protected override void OnDisable() => onDisable?.Invoke();
}
