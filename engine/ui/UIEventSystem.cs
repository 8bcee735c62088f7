using System.Numerics;

namespace engine;

/// <summary>
/// Sends pointer events to the UI. Once per frame it reads <see cref="PointerInput"/>, ray-casts the
/// pointer into the canvases in reverse draw order (the topmost raycast target under the pointer wins;
/// canvas groups that do not block raycasts let the pointer through), and calls down, up, click and drag
/// handlers found on the hit object or its nearest parent that has one. One per scene is enough.
/// </summary>
public sealed class UIEventSystem : Component
{
    /// <summary>Screen pixels the pressed pointer must move before a drag begins.</summary>
    public float dragThreshold = 10f;

    private readonly UITree tree_ = new();
    private readonly PointerEventData data_ = new();
    private Component? press_handler_;
    private Component? click_handler_;
    private Component? drag_handler_;

    public static UIEventSystem? current { get; private set; }

    protected override void OnEnable()
    {
        if (current.IsNull() || !current!.isActiveAndEnabled) current = this;
    }

    protected override void OnDisable()
    {
        if (current == this) current = null;
    }

    protected override void OnUpdate() => Process();

    /// <summary>Handles this frame's pointer state; called by the frame loop, callable by hand outside one.</summary>
    public void Process()
    {
        var position = PointerInput.position;
        var pressed = PointerInput.pressedThisFrame;
        var released = PointerInput.releasedThisFrame;
        var moved = PointerInput.delta;
        data_.delta = moved;
        data_.position = position;
        if (pressed) Down(position);
        if (PointerInput.isDown && !pressed) DragStep(position, moved);
        if (released) Up(position);
    }

    /// <summary>The topmost raycast target under a screen point, or null.</summary>
    public SceneObject? Raycast(Vector2 screenPoint)
    {
        var runtime = sceneObject.scene?.runtime ?? EngineRuntime.current;
        if (runtime is null) return null;
        tree_.Build(runtime, Screen.width, Screen.height);
        var list = tree_.elements;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var e = list[i];
            if (e.graphic.raycastTarget && e.blocksRaycasts && e.screenRect.Contains(screenPoint)) return e.graphic.sceneObject;
        }
        return null;
    }

    private void Down(Vector2 position)
    {
        var hit = Raycast(position);
        data_.hitObject = hit;
        data_.pressPosition = position;
        data_.dragging = false;
        data_.dragObject = null;
        press_handler_ = FindHandler<IPointerDownHandler>(hit);
        click_handler_ = FindHandler<IPointerClickHandler>(hit);
        drag_handler_ = FindHandler<IDragHandler>(hit);
        data_.pressObject = (press_handler_ ?? click_handler_)?.sceneObject;
        if (press_handler_ is not null) Send(press_handler_, Kind.Down);
    }

    private void DragStep(Vector2 position, Vector2 moved)
    {
        if (drag_handler_ is null || drag_handler_.isDestroyed) return;
        if (!data_.dragging)
        {
            if (Vector2.Distance(position, data_.pressPosition) < dragThreshold) return;
            data_.dragging = true;
            data_.dragObject = drag_handler_.sceneObject;
            if (FindHandler<IBeginDragHandler>(drag_handler_.sceneObject) is { } begin) Send(begin, Kind.BeginDrag);
        }
        if (moved != Vector2.Zero) Send(drag_handler_, Kind.Drag);
    }

    private void Up(Vector2 position)
    {
        var hit = Raycast(position);
        data_.hitObject = hit;
        var pressObject = data_.pressObject;
        if (pressObject is not null && FindHandler<IPointerUpHandler>(pressObject) is { } up) Send(up, Kind.Up);
        // A click needs the release over the same control that took the press, and no drag in between.
        if (!data_.dragging && click_handler_ is not null && !click_handler_.isDestroyed
            && FindHandler<IPointerClickHandler>(hit) == click_handler_)
            Send(click_handler_, Kind.Click);
        if (data_.dragging && data_.dragObject is { } dragged && FindHandler<IEndDragHandler>(dragged) is { } end) Send(end, Kind.EndDrag);
        press_handler_ = click_handler_ = drag_handler_ = null;
        data_.pressObject = null;
        data_.dragObject = null;
        data_.dragging = false;
    }

    /// <summary>The first enabled component implementing <typeparamref name="T"/> on the object or its parents.</summary>
    public static Component? FindHandler<T>(SceneObject? from) where T : class
    {
        for (var t = from?.transform; t is not null; t = t.parent)
        {
            var comps = t.sceneObject.components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].isActiveAndEnabled) return comps[i];
        }
        return null;
    }

    private enum Kind { Down, Up, Click, BeginDrag, Drag, EndDrag }

    // A switch rather than a delegate, so a drag does not allocate every frame.
    private void Send(Component target, Kind kind)
    {
        try
        {
            switch (kind)
            {
                case Kind.Down: ((IPointerDownHandler)target).OnPointerDown(data_); break;
                case Kind.Up: ((IPointerUpHandler)target).OnPointerUp(data_); break;
                case Kind.Click: ((IPointerClickHandler)target).OnPointerClick(data_); break;
                case Kind.BeginDrag: ((IBeginDragHandler)target).OnBeginDrag(data_); break;
                case Kind.Drag: ((IDragHandler)target).OnDrag(data_); break;
                case Kind.EndDrag: ((IEndDragHandler)target).OnEndDrag(data_); break;
            }
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, $"pointer handler {target.GetType().Name} of '{target.sceneObject.name}' failed");
        }
    }
}
