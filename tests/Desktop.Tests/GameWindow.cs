using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Trailblaze.Desktop.Tests;

/// <summary>
/// The game's own window on a test display, found by the game's process id, so input sent to it does not
/// depend on where the window was put or on which window happened to hold the keyboard focus.
/// </summary>
internal static class GameWindow
{
    // The default Xlib handler ends the whole test process on an X error; a window that closes while it is
    // being looked at must only end that look.
    private static readonly XErrorHandler IgnoreErrors = (_, _) => 0;
    private static bool _handlerSet;

    /// <summary>The top-level window that <paramref name="pid"/> opened, waiting for it up to <paramref name="limit"/>; zero if none.</summary>
    public static ulong Find(IntPtr x, int pid, TimeSpan limit, Func<bool> gaveUp)
    {
        if (!_handlerSet)
        {
            XSetErrorHandler(IgnoreErrors);
            _handlerSet = true;
        }
        ulong pidAtom = XInternAtom(x, "_NET_WM_PID", onlyIfExists: false);
        ulong cardinal = XInternAtom(x, "CARDINAL", onlyIfExists: false);
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < limit && !gaveUp())
        {
            ulong w = Search(x, XDefaultRootWindow(x), pid, pidAtom, cardinal, depth: 0);
            if (w != 0) return w;
            Thread.Sleep(50);
        }
        return 0;
    }

    /// <summary>
    /// Raises the window and gives it the keyboard focus, then waits until the server reports it focused
    /// (up to <paramref name="limit"/>; a window not yet mapped refuses the focus, so this is tried again).
    /// False if it never held the focus.
    /// </summary>
    public static bool Focus(IntPtr x, ulong window, TimeSpan limit)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < limit)
        {
            XRaiseWindow(x, window);
            XSetInputFocus(x, window, RevertToParent, CurrentTime);
            XSync(x, false);
            XGetInputFocus(x, out ulong focused, out _);
            if (focused == window) return true;
            Thread.Sleep(50);
        }
        return false;
    }

    /// <summary>A point of the window's drawing area in screen coordinates, wherever the window stands.</summary>
    public static (int X, int Y) ToScreen(IntPtr x, ulong window, int wx, int wy)
    {
        XTranslateCoordinates(x, window, XDefaultRootWindow(x), wx, wy, out int sx, out int sy, out _);
        return (sx, sy);
    }

    private static ulong Search(IntPtr x, ulong window, int pid, ulong pidAtom, ulong cardinal, int depth)
    {
        if (depth > 0 && OwnerPid(x, window, pidAtom, cardinal) == pid) return window;
        if (depth >= 3) return 0; // a window manager's frame puts the game's window one level further down
        if (XQueryTree(x, window, out _, out _, out IntPtr children, out uint count) == 0) return 0;
        try
        {
            for (int i = 0; i < count; i++)
            {
                ulong found = Search(x, (ulong)Marshal.ReadInt64(children, i * 8), pid, pidAtom, cardinal, depth + 1);
                if (found != 0) return found;
            }
            return 0;
        }
        finally { if (children != IntPtr.Zero) XFree(children); }
    }

    private static long OwnerPid(IntPtr x, ulong window, ulong pidAtom, ulong cardinal)
    {
        if (XGetWindowProperty(x, window, pidAtom, 0, 1, false, cardinal, out _, out int format, out ulong items, out _, out IntPtr data) != 0)
            return -1;
        try { return format == 32 && items == 1 ? Marshal.ReadInt64(data) : -1; }
        finally { if (data != IntPtr.Zero) XFree(data); }
    }

    private const int RevertToParent = 2;
    private const ulong CurrentTime = 0;
    private delegate int XErrorHandler(IntPtr display, IntPtr errorEvent);

    [DllImport("libX11.so.6")] private static extern IntPtr XSetErrorHandler(XErrorHandler handler);
    [DllImport("libX11.so.6")] private static extern ulong XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] private static extern ulong XInternAtom(IntPtr display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);
    [DllImport("libX11.so.6")] private static extern int XQueryTree(IntPtr display, ulong window, out ulong root, out ulong parent, out IntPtr children, out uint count);
    [DllImport("libX11.so.6")] private static extern int XGetWindowProperty(IntPtr display, ulong window, ulong property, long offset, long length,
        [MarshalAs(UnmanagedType.Bool)] bool delete, ulong requestedType, out ulong actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr data);
    [DllImport("libX11.so.6")] private static extern int XFree(IntPtr data);
    [DllImport("libX11.so.6")] private static extern int XRaiseWindow(IntPtr display, ulong window);
    [DllImport("libX11.so.6")] private static extern int XSetInputFocus(IntPtr display, ulong window, int revertTo, ulong time);
    [DllImport("libX11.so.6")] private static extern int XGetInputFocus(IntPtr display, out ulong window, out int revertTo);
    [DllImport("libX11.so.6")] private static extern int XSync(IntPtr display, [MarshalAs(UnmanagedType.Bool)] bool discard);
    [DllImport("libX11.so.6")] private static extern int XTranslateCoordinates(IntPtr display, ulong source, ulong destination, int x, int y,
        out int destinationX, out int destinationY, out ulong child);
}
