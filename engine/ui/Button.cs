namespace engine;

/// <summary>Raises <see cref="onClick"/> when clicked, while it and the canvas groups above it are interactable.</summary>
public sealed class Button : Component, IPointerClickHandler
{
    public bool interactable = true;

    public readonly UIEvent onClick = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!interactable || !isActiveAndEnabled || !CanvasGroup.AllowsInteraction(sceneObject)) return;
        onClick.Invoke();
    }
}
