using System.Numerics;
using Raylib_cs;

namespace engine;

/// <summary>The window's mouse as a single touch: the left button is the finger.</summary>
public sealed class RaylibPointerDevice : IPointerDevice
{
    public bool TryRead(out Vector2 position, out bool down)
    {
        position = Raylib.GetMousePosition();
        // A press and release inside one frame still counts as down for that frame, so quick clicks are not lost.
        down = Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonPressed(MouseButton.Left);
        return true;
    }
}
