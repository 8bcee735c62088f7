using System.Numerics;

namespace engine;

/// <summary>The pointer as the UI event system reports it to handlers; positions are screen pixels, top-left origin, Y down.</summary>
public sealed class PointerEventData
{
    public Vector2 position { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 pressPosition { get; internal set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 delta { get; internal set; }

    /// <summary>The pointer's id: 0 for the mouse, the one touch of this host.</summary>
    public int pointerId { get; internal set; }

    /// <summary>The wheel's movement this frame (Y positive away from the user), for scroll handlers.</summary>
    public Vector2 scrollDelta { get; internal set; }

    /// <summary>The direction of a navigation move, for move handlers.</summary>
    public EnumMoveDirection moveDirection { get; internal set; }

    /// <summary>The topmost raycast target under the pointer when the event was sent.</summary>
    public SceneObject? hitObject { get; internal set; }

    /// <summary>The object that received the press (its down or click handler).</summary>
    public SceneObject? pressObject { get; internal set; }

    /// <summary>The object being dragged, if a drag has begun.</summary>
    public SceneObject? dragObject { get; internal set; }

    public bool dragging { get; internal set; }
}
