using System.Runtime.InteropServices;

namespace testkit;

/// <summary>
/// A real pointer on the X display the tests run under (Xvfb in CI): moves and clicks go through
/// the X server's test extension, so the window receives them exactly as it would from a mouse.
/// </summary>
public sealed class XPointer : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string XTest = "libXtst.so.6";

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(string? name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern int XSync(IntPtr display, int discard);
    [DllImport(X11)] private static extern int XDefaultScreen(IntPtr display);
    [DllImport(X11)] private static extern int XDisplayWidth(IntPtr display, int screen);
    [DllImport(X11)] private static extern int XDisplayHeight(IntPtr display, int screen);
    [DllImport(XTest)] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
    [DllImport(XTest)] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);

    private IntPtr display_;

    public XPointer()
    {
        display_ = XOpenDisplay(null);
        if (display_ == IntPtr.Zero) throw new InvalidOperationException("the X display cannot be opened (is DISPLAY set?)");
    }

    /// <summary>The size of the display's screen in pixels.</summary>
    public (int width, int height) screenSize
    {
        get
        {
            var screen = XDefaultScreen(display_);
            return (XDisplayWidth(display_, screen), XDisplayHeight(display_, screen));
        }
    }

    /// <summary>Where a window of this size opened centred on the screen has its top-left corner, as the window host opens it.</summary>
    public (int x, int y) CentredWindowOrigin(int width, int height)
    {
        var (w, h) = screenSize;
        return ((w - width) / 2, (h - height) / 2);
    }

    /// <summary>Moves to a point of the screen (pixels from its top-left corner).</summary>
    public void MoveTo(int x, int y)
    {
        XTestFakeMotionEvent(display_, -1, x, y, 0);
        XSync(display_, 0);
    }

    public void Press()
    {
        XTestFakeButtonEvent(display_, 1, 1, 0);
        XSync(display_, 0);
    }

    public void Release()
    {
        XTestFakeButtonEvent(display_, 1, 0, 0);
        XSync(display_, 0);
    }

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
        XSync(display_, 0);
    }

    public void Dispose()
    {
        if (display_ == IntPtr.Zero) return;
        XFlush(display_);
        XCloseDisplay(display_);
        display_ = IntPtr.Zero;
    }
}
