using engine;
using System.Numerics;

namespace ostrum;

/// <summary>
/// Spins a model about its own Y axis by horizontal drags over this UI element (character preview
/// screens): <see cref="dragRatio"/> degrees a pixel, at most <see cref="maxAnglePerSec"/> degrees a second.
/// </summary>
public class DragRotateModel : Component, IDragHandler
{
    /// <summary>Degrees a pixel.</summary>
    public float dragRatio = 1f;
    public float maxAnglePerSec = 720f;
    /// <summary>A model set in the template.</summary>
    public Transform? targetModel;

    private Transform? target_model_;

    /// <summary>The model set by code; null is ignored.</summary>
    public void SetDragModel(SceneObject? obj)
    {
        if (obj is null) return;
        target_model_ = obj.transform;
    }

    public void OnDrag(PointerEventData eventData) => Drag(eventData.delta.X);

    internal void Drag(float deltaX)
    {
        var cap = maxAnglePerSec * GameTime.deltaTime;
        var angle = Math.Clamp(deltaX * dragRatio, -cap, cap);
        if (target_model_ is not null && !target_model_.sceneObject.isDestroyed) target_model_.Rotate(Vector3.UnitY, -angle);
        if (targetModel is not null && !targetModel.sceneObject.isDestroyed) targetModel.Rotate(Vector3.UnitY, -angle);
    }
}
