using System.Numerics;

namespace engine;

/// <summary>
/// Sends pointer, wheel, selection and navigation events to the UI. Once per frame it reads
/// <see cref="PointerInput"/>, ray-casts the pointer into the canvases in reverse draw order (the
/// topmost raycast target under the pointer wins; canvas groups that do not block raycasts let the
/// pointer through), and calls every handler component of the hit object, or of its nearest parent
/// that has one: down, up, click, begin drag, drag, end drag, drop, scroll. Enter and exit go to every object of the
/// hovered hierarchy that the pointer came onto or left. A press selects the nearest selectable object
/// (select and deselect); the selected one is told every frame (update selected) and of arrow keys
/// (move). Every button change of the frame is handled in order, so a press and release within one
/// frame still make a click. One per scene is enough.
/// </summary>
public sealed class UIEventSystem : Component
{
    /// <summary>Screen pixels the pressed pointer must move before a drag begins.</summary>
    public float dragThreshold = 10f;

    private readonly UITree tree_ = new();
    private readonly PointerEventData data_ = new();
    private List<SceneObject> hovered_ = new(8);
    private List<SceneObject> hovering_ = new(8);
    private Component? press_handler_;
    private Component? click_handler_;
    private Component? drag_handler_;
    private SceneObject? selected_;

    public static UIEventSystem? current { get; private set; }

    /// <summary>The selected object, or null.</summary>
    public SceneObject? currentSelected => selected_.IsNull() ? null : selected_;

    protected override void OnEnable()
    {
        if (current.IsNull() || !current!.isActiveAndEnabled) current = this;
    }

    protected override void OnDisable()
    {
        if (current == this) current = null;
    }

    protected override void OnUpdate() => Process();

    /// <summary>Handles this frame's pointer and keys; called by the frame loop, callable by hand outside one.</summary>
    public void Process()
    {
        var position = PointerInput.position;
        data_.delta = PointerInput.delta;
        data_.scrollDelta = Vector2.Zero;
        data_.moveDirection = EnumMoveDirection.NONE;
        var changes = PointerInput.changeCount;
        for (var i = 0; i < changes; i++)
        {
            var c = PointerInput.GetChange(i);
            data_.position = c.position;
            if (c.down) Down(c.position);
            else Up(c.position);
        }
        data_.position = position;
        if (PointerInput.isDown && !PointerInput.pressedThisFrame) DragStep(position, PointerInput.delta);
        Hover(position);
        var wheel = PointerInput.scrollDelta;
        if (wheel != Vector2.Zero && FindHandler<IScrollHandler>(Raycast(position)) is { } scroll)
        {
            data_.scrollDelta = wheel;
            SendAll<IScrollHandler>(scroll.sceneObject, Kind.Scroll);
            data_.scrollDelta = Vector2.Zero;
        }
        if (currentSelected is { } sel)
        {
            var move = MoveKey();
            if (move != EnumMoveDirection.NONE)
            {
                data_.moveDirection = move;
                SendAll<IMoveHandler>(sel, Kind.Move);
                data_.moveDirection = EnumMoveDirection.NONE;
            }
            if (currentSelected is { } still) SendAll<IUpdateSelectedHandler>(still, Kind.UpdateSelected);
        }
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
            if (e.graphic.raycastTarget && e.blocksRaycasts && e.screenRect.Contains(screenPoint)
                && (!e.clipped || e.clip.Contains(screenPoint)))
                return e.graphic.sceneObject;
        }
        return null;
    }

    /// <summary>Whether the pointer is over a UI object that catches it (pointer 0, the mouse or the touch).</summary>
    public bool IsPointerOverUI(int pointerId = 0) => pointerId == 0 && Raycast(PointerInput.position) is not null;

    /// <summary>Makes <paramref name="target"/> the selected object (null selects nothing), telling the old one and the new one.</summary>
    public void SetSelected(SceneObject? target)
    {
        if (target.IsNull()) target = null;
        if (target == currentSelected) return;
        var old = currentSelected;
        selected_ = target;
        if (old is not null) SendAll<IDeselectHandler>(old, Kind.Deselect);
        if (target is not null && selected_ == target) SendAll<ISelectHandler>(target, Kind.Select);
    }

    private static EnumMoveDirection MoveKey()
    {
        if (KeyInput.GetKeyDown(EnumKey.LEFT)) return EnumMoveDirection.LEFT;
        if (KeyInput.GetKeyDown(EnumKey.RIGHT)) return EnumMoveDirection.RIGHT;
        if (KeyInput.GetKeyDown(EnumKey.UP)) return EnumMoveDirection.UP;
        if (KeyInput.GetKeyDown(EnumKey.DOWN)) return EnumMoveDirection.DOWN;
        return EnumMoveDirection.NONE;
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
        // A press on something that cannot be selected clears the selection.
        SetSelected(FindHandler<ISelectHandler>(hit)?.sceneObject);
        if (press_handler_ is not null) SendAll<IPointerDownHandler>(press_handler_.sceneObject, Kind.Down);
    }

    private void DragStep(Vector2 position, Vector2 moved)
    {
        if (drag_handler_ is null || drag_handler_.isDestroyed) return;
        if (!data_.dragging)
        {
            if (Vector2.Distance(position, data_.pressPosition) < dragThreshold) return;
            data_.dragging = true;
            data_.dragObject = drag_handler_.sceneObject;
            if (FindHandler<IBeginDragHandler>(drag_handler_.sceneObject) is { } begin) SendAll<IBeginDragHandler>(begin.sceneObject, Kind.BeginDrag);
        }
        if (moved != Vector2.Zero) SendAll<IDragHandler>(drag_handler_.sceneObject, Kind.Drag);
    }

    private void Up(Vector2 position)
    {
        var hit = Raycast(position);
        data_.hitObject = hit;
        var pressObject = data_.pressObject;
        if (pressObject is not null && FindHandler<IPointerUpHandler>(pressObject) is { } up) SendAll<IPointerUpHandler>(up.sceneObject, Kind.Up);
        // A click needs the release over the same control that took the press, and no drag in between.
        if (!data_.dragging && click_handler_ is not null && !click_handler_.isDestroyed
            && FindHandler<IPointerClickHandler>(hit) == click_handler_)
            SendAll<IPointerClickHandler>(click_handler_.sceneObject, Kind.Click);
        if (data_.dragging && data_.dragObject is { } dragged)
        {
            if (FindHandler<IDropHandler>(hit) is { } drop) SendAll<IDropHandler>(drop.sceneObject, Kind.Drop);
            if (FindHandler<IEndDragHandler>(dragged) is { } end) SendAll<IEndDragHandler>(end.sceneObject, Kind.EndDrag);
        }
        press_handler_ = click_handler_ = drag_handler_ = null;
        data_.pressObject = null;
        data_.dragObject = null;
        data_.dragging = false;
    }

    // The hovered hierarchy is the hit object and its parents; objects that left it hear exit, new ones enter.
    private void Hover(Vector2 position)
    {
        var hit = Raycast(position);
        var now = hovering_;
        now.Clear();
        for (var t = hit?.transform; t is not null; t = t.parent) now.Add(t.sceneObject);
        var before = hovered_;
        data_.hitObject = hit;
        for (var i = 0; i < before.Count; i++)
            if (!before[i].isDestroyed && !now.Contains(before[i])) SendAll<IPointerExitHandler>(before[i], Kind.Exit);
        for (var i = now.Count - 1; i >= 0; i--)
            if (!before.Contains(now[i])) SendAll<IPointerEnterHandler>(now[i], Kind.Enter);
        hovered_ = now;
        hovering_ = before;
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

    private enum Kind { Down, Up, Click, BeginDrag, Drag, EndDrag, Drop, Scroll, Enter, Exit, Select, Deselect, UpdateSelected, Move }

    // Every enabled component of one object that handles the event: a pressed button that also
    // shrinks and tells long presses hears the press in each of those parts.
    private void SendAll<T>(SceneObject o, Kind kind) where T : class
    {
        var comps = o.components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is T && comps[i].isActiveAndEnabled) Send(comps[i], kind);
    }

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
                case Kind.Drop: ((IDropHandler)target).OnDrop(data_); break;
                case Kind.Scroll: ((IScrollHandler)target).OnScroll(data_); break;
                case Kind.Enter: ((IPointerEnterHandler)target).OnPointerEnter(data_); break;
                case Kind.Exit: ((IPointerExitHandler)target).OnPointerExit(data_); break;
                case Kind.Select: ((ISelectHandler)target).OnSelect(data_); break;
                case Kind.Deselect: ((IDeselectHandler)target).OnDeselect(data_); break;
                case Kind.UpdateSelected: ((IUpdateSelectedHandler)target).OnUpdateSelected(data_); break;
                case Kind.Move: ((IMoveHandler)target).OnMove(data_); break;
            }
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, $"pointer handler {target.GetType().Name} of '{target.sceneObject.name}' failed");
        }
    }
}
