/*
 * Forwards the UI events that reach an object to delegates that other code sets on it. A caller
 * gets the component through Get and assigns the fields it needs; the engine then calls the
 * handler methods, and each passes its event to the matching field. Click, press, release and drag
 * hand on the pointer data, while the other events pass just the object.
 */
using engine;

namespace ostrum;

/// <summary>
/// Turns the UI events of its object into script callbacks, each given the listener's own object (and
/// the pointer data for the first kind). Unset callbacks are skipped. <see cref="Get"/> finds or adds one.
/// </summary>
public sealed class UIEventListener : Component,
    IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    ISelectHandler, IUpdateSelectedHandler, IDeselectHandler, IDragHandler, IEndDragHandler, IDropHandler,
    IScrollHandler, IMoveHandler
{
    /// <summary>
    /// These are plain delegate fields: assigning with = drops the handlers set before, while +=
    /// adds to them, so callers that share a listener need +=.
    /// </summary>
    public Action<SceneObject, PointerEventData>? onClick;
    public Action<SceneObject>? onEnter;
    public Action<SceneObject>? onExit;
    public Action<SceneObject, PointerEventData>? onPointerDown;
    public Action<SceneObject, PointerEventData>? onPointerUp;
    public Action<SceneObject>? onSelect;
    public Action<SceneObject>? onUpdateSelect;
    public Action<SceneObject>? onDeSelect;
    public Action<SceneObject, PointerEventData>? onDrag;
    public Action<SceneObject>? onDragEnd;
    public Action<SceneObject>? onDrop;
    public Action<SceneObject>? onScroll;
    public Action<SceneObject>? onMove;

    /// <summary>The listener on <paramref name="go"/>, added if missing.</summary>
    public static UIEventListener Get(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        // A second call on the same object finds the component the first one added, so callbacks
        // set earlier stay in place.
        return go.GetComponent<UIEventListener>() ?? go.AddComponent<UIEventListener>();
    }

    public void OnPointerClick(PointerEventData eventData) => onClick?.Invoke(sceneObject, eventData);
    public void OnPointerEnter(PointerEventData eventData) => onEnter?.Invoke(sceneObject);
    public void OnPointerExit(PointerEventData eventData) => onExit?.Invoke(sceneObject);
    public void OnPointerDown(PointerEventData eventData) => onPointerDown?.Invoke(sceneObject, eventData);
    public void OnPointerUp(PointerEventData eventData) => onPointerUp?.Invoke(sceneObject, eventData);
    public void OnSelect(PointerEventData eventData) => onSelect?.Invoke(sceneObject);
    public void OnUpdateSelected(PointerEventData eventData) => onUpdateSelect?.Invoke(sceneObject);
    public void OnDeselect(PointerEventData eventData) => onDeSelect?.Invoke(sceneObject);
    public void OnDrag(PointerEventData eventData) => onDrag?.Invoke(sceneObject, eventData);
    /// <summary>
    /// The pointer data is dropped here; a callback that needs it at the end of a drag must keep it
    /// from onDrag.
    /// </summary>
    public void OnEndDrag(PointerEventData eventData) => onDragEnd?.Invoke(sceneObject);
    public void OnDrop(PointerEventData eventData) => onDrop?.Invoke(sceneObject);
    public void OnScroll(PointerEventData eventData) => onScroll?.Invoke(sceneObject);
    public void OnMove(PointerEventData eventData) => onMove?.Invoke(sceneObject);
}
