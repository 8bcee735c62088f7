/*
 * Finds the windows of the current process on the X display and sends each a polite close request,
 * which the window's own event loop must then handle. RequestCloseOfOwnWindows opens a connection,
 * looks up the atoms, walks the children of the root window and uses Pid to pick those that belong
 * to this process. The count it returns is of messages sent, not of windows that have closed.
 */
using System.Runtime.InteropServices;

namespace testkit;

/// <summary>
/// Asks this process's windows to close the way a window manager does (a WM_DELETE_WINDOW message),
/// over a display connection of the test's own.
/// </summary>
public static class X11Windows
{
    private const string X11 = "libX11.so.6";
    private const int ClientMessage = 33;

    /// <summary>
    /// The offsets follow Xlib's 64-bit layout, where longs and pointers take eight bytes. The size
    /// is that of the whole XEvent union, because XSendEvent takes a pointer to an XEvent and not
    /// just to this member.
    /// </summary>
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct ClientMessageEvent
    {
        [FieldOffset(0)] public int type;
        [FieldOffset(16)] public int send_event;
        [FieldOffset(24)] public IntPtr display;
        [FieldOffset(32)] public nuint window;
        [FieldOffset(40)] public nuint message_type;
        [FieldOffset(48)] public int format;
        [FieldOffset(56)] public nuint data0;
        [FieldOffset(64)] public nuint data1;
    }

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern nuint XInternAtom(IntPtr display, string name, int onlyIfExists);
    [DllImport(X11)] private static extern int XFree(IntPtr data);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern int XSendEvent(IntPtr display, nuint window, int propagate, nint mask, ref ClientMessageEvent e);

    [DllImport(X11)]
    private static extern int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out IntPtr children, out uint count);

    [DllImport(X11)]
    private static extern int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, int delete,
        nuint type, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out IntPtr data);

    /// <summary>Sends a close request to every top-level window of this process; returns how many got one.</summary>
    public static int RequestCloseOfOwnWindows()
    {
        var display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) throw new InvalidOperationException("the test could not open the display");
        try
        {
            var pidAtom = XInternAtom(display, "_NET_WM_PID", 0);
            var protocols = XInternAtom(display, "WM_PROTOCOLS", 0);
            var delete = XInternAtom(display, "WM_DELETE_WINDOW", 0);
            XQueryTree(display, XDefaultRootWindow(display), out _, out _, out var children, out var count);
            var sent = 0;
            for (var i = 0; i < count; i++)
            {
                // Xlib returns window ids as C longs, so the array is stepped by pointer size
                // although an id has only 32 bits.
                var window = (nuint)Marshal.ReadIntPtr(children, i * IntPtr.Size);
                if (Pid(display, window, pidAtom) != Environment.ProcessId) continue;
                var e = new ClientMessageEvent
                {
                    type = ClientMessage, send_event = 1, display = display, window = window,
                    message_type = protocols, format = 32, data0 = delete,
                };
                // With an empty event mask and no propagation, the server delivers the event to
                // the client that created the window.
                XSendEvent(display, window, 0, 0, ref e);
                sent++;
            }
            if (children != IntPtr.Zero) XFree(children);
            XFlush(display);
            return sent;
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    /// <summary>
    /// Reads the process id a window advertises, or returns -1, which matches no process, when the
    /// property is missing or has another form.
    /// </summary>
    private static long Pid(IntPtr display, nuint window, nuint pidAtom)
    {
        const nuint cardinal = 6;
        // A length of 1 asks for one 32-bit unit, enough for a process id. A property of another
        // type still counts as success but yields no items, so the check below is needed too.
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, 0, cardinal, out _, out var format, out var items, out _, out var data) != 0) return -1;
        try
        {
            // Format-32 properties come back as C longs.
            return format == 32 && items == 1 && data != IntPtr.Zero ? Marshal.ReadInt64(data) : -1;
        }
        finally
        {
            if (data != IntPtr.Zero) XFree(data);
        }
    }
}
