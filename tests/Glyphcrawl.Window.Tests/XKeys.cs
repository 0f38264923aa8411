using System.Runtime.InteropServices;

namespace Glyphcrawl.Window.Tests;

/// <summary>Presses keys on the X display as a person would, through the server's test extension.</summary>
public sealed unsafe class XKeys : IDisposable
{
    public const ulong F12 = 0xFFC9;

    private readonly IntPtr _x11;
    private readonly IntPtr _xtst;
    private readonly IntPtr _display;
    private readonly delegate* unmanaged<IntPtr, uint, int, ulong, int> _fake;
    private readonly delegate* unmanaged<IntPtr, int> _flush;
    private readonly delegate* unmanaged<IntPtr, ulong, byte> _keycode;
    private readonly delegate* unmanaged<IntPtr, int, int, int, ulong, int> _motion;

    public XKeys()
    {
        _x11 = NativeLibrary.Load("libX11.so.6");
        _xtst = NativeLibrary.Load("libXtst.so.6");
        _display = ((delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(_x11, "XOpenDisplay"))(null);
        if (_display == IntPtr.Zero)
        {
            throw new InvalidOperationException("no X display");
        }
        _fake = (delegate* unmanaged<IntPtr, uint, int, ulong, int>)NativeLibrary.GetExport(_xtst, "XTestFakeKeyEvent");
        _flush = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(_x11, "XFlush");
        _keycode = (delegate* unmanaged<IntPtr, ulong, byte>)NativeLibrary.GetExport(_x11, "XKeysymToKeycode");
        _motion = (delegate* unmanaged<IntPtr, int, int, int, ulong, int>)NativeLibrary.GetExport(_xtst, "XTestFakeMotionEvent");
    }

    /// <summary>Moves the pointer to a point of the screen: without a window manager, keys go to the window under it.</summary>
    public void PointAt(int x, int y)
    {
        _motion(_display, -1, x, y, 0);
        _flush(_display);
    }

    /// <summary>Presses and lets go of a key at once, so that both reach the game between two of its frames.</summary>
    public void Tap(ulong keysym)
    {
        uint code = _keycode(_display, keysym);
        _fake(_display, code, 1, 0);
        _fake(_display, code, 0, 0);
        _flush(_display);
    }

    public void Dispose()
    {
        ((delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(_x11, "XCloseDisplay"))(_display);
    }
}
