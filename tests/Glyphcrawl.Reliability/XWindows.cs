using System.Runtime.InteropServices;
using System.Text;

namespace Glyphcrawl.Reliability;

/// <summary>
/// The X display as a player's window system: finds the game's window by its title, presses keys into
/// it (through the server's test extension) and closes it as its close button does (the window
/// manager's "delete window" message).
/// </summary>
public sealed unsafe class XWindows : IDisposable
{
    private const int ClientMessage = 33;

    private readonly IntPtr _x11;
    private readonly IntPtr _xtst;
    private readonly IntPtr _display;

    private XWindows(IntPtr x11, IntPtr xtst, IntPtr display)
    {
        _x11 = x11;
        _xtst = xtst;
        _display = display;
    }

    /// <summary>A connection to the display in DISPLAY, or null (no display, no X libraries).</summary>
    public static XWindows? Open()
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr x11) || !NativeLibrary.TryLoad("libXtst.so.6", out IntPtr xtst))
        {
            return null;
        }
        IntPtr display = ((delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay"))(null);
        return display == IntPtr.Zero ? null : new XWindows(x11, xtst, display);
    }

    /// <summary>The top-level window whose title is <paramref name="title"/>, or 0.</summary>
    public ulong Find(string title)
    {
        var root = ((delegate* unmanaged<IntPtr, ulong>)NativeLibrary.GetExport(_x11, "XDefaultRootWindow"))(_display);
        return Search(root, title, depth: 0);
    }

    private ulong Search(ulong window, string title, int depth)
    {
        var fetchName = (delegate* unmanaged<IntPtr, ulong, byte**, int>)NativeLibrary.GetExport(_x11, "XFetchName");
        var free = (delegate* unmanaged<void*, int>)NativeLibrary.GetExport(_x11, "XFree");
        byte* name = null;
        if (fetchName(_display, window, &name) != 0 && name != null)
        {
            string found = Marshal.PtrToStringUTF8((IntPtr)name) ?? string.Empty;
            free(name);
            if (found == title)
            {
                return window;
            }
        }
        if (depth >= 3)
        {
            return 0;
        }
        var queryTree = (delegate* unmanaged<IntPtr, ulong, ulong*, ulong*, ulong**, uint*, int>)NativeLibrary.GetExport(_x11, "XQueryTree");
        ulong rootReturn;
        ulong parent;
        ulong* children = null;
        uint count;
        if (queryTree(_display, window, &rootReturn, &parent, &children, &count) == 0 || children == null)
        {
            return 0;
        }
        try
        {
            for (uint i = 0; i < count; i++)
            {
                ulong hit = Search(children[i], title, depth + 1);
                if (hit != 0)
                {
                    return hit;
                }
            }
            return 0;
        }
        finally
        {
            free(children);
        }
    }

    /// <summary>Moves the pointer over the screen's middle: without a window manager, keys go to the window under it.</summary>
    public void PointAt(int x, int y)
    {
        ((delegate* unmanaged<IntPtr, int, int, int, ulong, int>)NativeLibrary.GetExport(_xtst, "XTestFakeMotionEvent"))(_display, -1, x, y, 0);
        Flush();
    }

    /// <summary>Presses and lets go of a key (an X key symbol, e.g. 0xFF0D for Return).</summary>
    public void Tap(ulong keysym)
    {
        uint code = ((delegate* unmanaged<IntPtr, ulong, byte>)NativeLibrary.GetExport(_x11, "XKeysymToKeycode"))(_display, keysym);
        var fake = (delegate* unmanaged<IntPtr, uint, int, ulong, int>)NativeLibrary.GetExport(_xtst, "XTestFakeKeyEvent");
        fake(_display, code, 1, 0);
        fake(_display, code, 0, 0);
        Flush();
    }

    public const ulong Return = 0xFF0D;

    /// <summary>Asks the window to close, as its close button does.</summary>
    public void Close(ulong window)
    {
        var internAtom = (delegate* unmanaged<IntPtr, byte*, int, ulong>)NativeLibrary.GetExport(_x11, "XInternAtom");
        ulong protocols;
        ulong delete;
        fixed (byte* p = Encoding.ASCII.GetBytes("WM_PROTOCOLS\0"))
        {
            protocols = internAtom(_display, p, 0);
        }
        fixed (byte* d = Encoding.ASCII.GetBytes("WM_DELETE_WINDOW\0"))
        {
            delete = internAtom(_display, d, 0);
        }
        // XClientMessageEvent inside the 192-byte XEvent: type, serial, send_event, display, window,
        // message_type, format, then five longs of data.
        byte* e = stackalloc byte[192];
        new Span<byte>(e, 192).Clear();
        *(int*)e = ClientMessage;
        *(int*)(e + 16) = 1;
        *(IntPtr*)(e + 24) = _display;
        *(ulong*)(e + 32) = window;
        *(ulong*)(e + 40) = protocols;
        *(int*)(e + 48) = 32;
        *(ulong*)(e + 56) = delete;
        ((delegate* unmanaged<IntPtr, ulong, int, long, byte*, int>)NativeLibrary.GetExport(_x11, "XSendEvent"))(_display, window, 0, 0, e);
        Flush();
    }

    private void Flush() => ((delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(_x11, "XFlush"))(_display);

    public void Dispose() => ((delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(_x11, "XCloseDisplay"))(_display);
}
