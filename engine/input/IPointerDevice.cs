using System.Numerics;

namespace engine;

/// <summary>A source of the pointer's state: the mouse of a window.</summary>
public interface IPointerDevice
{
    /// <summary>
    /// What the device saw since the last read: each button change in order, appended to
    /// <paramref name="changes"/> (so a press and release between two frames both arrive), the wheel
    /// movement (Y positive away from the user), and the pointer now (screen pixels, top-left origin,
    /// Y down). False when the device has nothing to report.
    /// </summary>
    bool Read(List<PointerChange> changes, out Vector2 position, out bool down, out Vector2 wheel);
}
