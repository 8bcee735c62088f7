using System.Numerics;

namespace engine;

/// <summary>A source of the pointer's state: the mouse of a window.</summary>
public interface IPointerDevice
{
    /// <summary>The pointer position in screen pixels (top-left origin, Y down) and whether it is pressed.</summary>
    bool TryRead(out Vector2 position, out bool down);
}
