using System.Runtime.InteropServices;

namespace testkit;

/// <summary>
/// Real mouse input on the display, through the X test extension over a connection of the test's own:
/// the display server moves its pointer and presses its button as if a person did.
/// </summary>
public sealed class X11Pointer : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xtst = "libXtst.so.6";

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(Xtst)] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);
    [DllImport(Xtst)] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, nuint delay);

    private readonly IntPtr display_;

    public X11Pointer()
    {
        display_ = XOpenDisplay(IntPtr.Zero);
        if (display_ == IntPtr.Zero) throw new InvalidOperationException("the display could not be opened");
    }

    /// <summary>Moves the pointer to a point of the screen (pixels, top-left origin).</summary>
    public void MoveTo(int x, int y)
    {
        XTestFakeMotionEvent(display_, -1, x, y, 0);
        XFlush(display_);
    }

    public void Press() => Button(true);

    public void Release() => Button(false);

    /// <summary>Turns the wheel by whole notches: positive away from the user (up), negative towards (down).</summary>
    public void Wheel(int notches)
    {
        // X reports each notch as a press and release of button 4 (up) or 5 (down).
        var button = notches > 0 ? 4u : 5u;
        for (var i = 0; i < Math.Abs(notches); i++)
        {
            XTestFakeButtonEvent(display_, button, 1, 0);
            XTestFakeButtonEvent(display_, button, 0, 0);
        }
        XFlush(display_);
    }

    private void Button(bool down)
    {
        XTestFakeButtonEvent(display_, 1, down ? 1 : 0, 0);
        XFlush(display_);
    }

    public void Dispose() => XCloseDisplay(display_);
}
