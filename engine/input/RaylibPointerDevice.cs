using System.Numerics;
using Raylib_cs;

namespace engine;

/// <summary>
/// The window's mouse as a single touch: the left button is the finger. The window host samples it
/// after every poll of the window's input, which it does several times between frames, and the
/// button changes wait in a queue until the next frame reads them.
/// </summary>
public sealed class RaylibPointerDevice : IPointerDevice
{
    private readonly List<PointerChange> queued_ = new(8);
    private bool last_down_;
    private Vector2 wheel_;

    /// <summary>Takes in what the last poll of the window's input saw; call once after each poll.</summary>
    public void Sample()
    {
        var down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (down != last_down_)
        {
            queued_.Add(new PointerChange(Raylib.GetMousePosition(), down));
            last_down_ = down;
        }
        wheel_ += Raylib.GetMouseWheelMoveV();
    }

    public bool Read(List<PointerChange> changes, out Vector2 position, out bool down, out Vector2 wheel)
    {
        changes.AddRange(queued_);
        queued_.Clear();
        position = Raylib.GetMousePosition();
        down = last_down_;
        wheel = wheel_;
        wheel_ = Vector2.Zero;
        return true;
    }
}
