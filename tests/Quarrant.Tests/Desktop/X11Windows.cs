using System.Runtime.InteropServices;

namespace Quarrant.Tests.Desktop;

/// <summary>
/// What a window manager does when the player clicks a window's close button: it sends the window the
/// WM_DELETE_WINDOW message of the WM_PROTOCOLS it takes part in. Xvfb has no window manager, so the tests
/// send it themselves, through Xlib.
/// </summary>
internal static class X11Windows
{
    private const string Xlib = "libX11.so.6";
    private const int ClientMessage = 33;

    [DllImport(Xlib)] private static extern IntPtr XOpenDisplay(string name);
    [DllImport(Xlib)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(Xlib)] private static extern UIntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(Xlib)] private static extern int XQueryTree(IntPtr display, UIntPtr window, out UIntPtr root, out UIntPtr parent, out IntPtr children, out uint count);
    [DllImport(Xlib)] private static extern UIntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport(Xlib)] private static extern int XGetWindowProperty(IntPtr display, UIntPtr window, UIntPtr property, IntPtr offset, IntPtr length, bool delete,
        UIntPtr type, out UIntPtr actualType, out int actualFormat, out UIntPtr items, out UIntPtr bytesAfter, out IntPtr data);
    [DllImport(Xlib)] private static extern int XSendEvent(IntPtr display, UIntPtr window, bool propagate, IntPtr mask, byte[] xevent);
    [DllImport(Xlib)] private static extern int XFlush(IntPtr display);
    [DllImport(Xlib)] private static extern int XFree(IntPtr data);

    /// <summary>
    /// Asks the top-level window of process <paramref name="pid"/> on <paramref name="display"/> to close, as a
    /// click on its close button would. False when the process has no window there (yet).
    /// </summary>
    public static bool Close(string display, int pid)
    {
        var x = XOpenDisplay(display);
        if (x == IntPtr.Zero) throw new InvalidOperationException($"cannot open the X display {display}");
        try
        {
            var window = WindowOf(x, pid);
            if (window == UIntPtr.Zero) return false;
            var protocols = XInternAtom(x, "WM_PROTOCOLS", false);
            var delete = XInternAtom(x, "WM_DELETE_WINDOW", false);
            // An XClientMessageEvent in an XEvent (24 longs): type, serial, send_event, display, window,
            // message_type, format, then the data as longs.
            var e = new byte[24 * 8];
            BitConverter.TryWriteBytes(e.AsSpan(0), ClientMessage);
            BitConverter.TryWriteBytes(e.AsSpan(16), 1);
            BitConverter.TryWriteBytes(e.AsSpan(24), (long)x);
            BitConverter.TryWriteBytes(e.AsSpan(32), (ulong)window);
            BitConverter.TryWriteBytes(e.AsSpan(40), (ulong)protocols);
            BitConverter.TryWriteBytes(e.AsSpan(48), 32);
            BitConverter.TryWriteBytes(e.AsSpan(56), (ulong)delete);
            if (XSendEvent(x, window, false, IntPtr.Zero, e) == 0) return false;
            XFlush(x);
            return true;
        }
        finally
        {
            XCloseDisplay(x);
        }
    }

    /// <summary>The child of the root window whose _NET_WM_PID is <paramref name="pid"/>.</summary>
    private static UIntPtr WindowOf(IntPtr x, int pid)
    {
        var pidAtom = XInternAtom(x, "_NET_WM_PID", false);
        if (XQueryTree(x, XDefaultRootWindow(x), out _, out _, out var children, out var count) == 0) return UIntPtr.Zero;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var window = (UIntPtr)(ulong)Marshal.ReadInt64(children, i * 8);
                // CARDINAL (6), one 32-bit item, handed back as a long.
                if (XGetWindowProperty(x, window, pidAtom, 0, 1, false, 6, out _, out var format, out var items, out _, out var data) != 0) continue;
                try
                {
                    if (format == 32 && (ulong)items == 1 && Marshal.ReadInt64(data) == pid) return window;
                }
                finally
                {
                    if (data != IntPtr.Zero) XFree(data);
                }
            }
            return UIntPtr.Zero;
        }
        finally
        {
            if (children != IntPtr.Zero) XFree(children);
        }
    }
}
