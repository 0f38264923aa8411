using System.Runtime.InteropServices;

namespace Glyphcrawl.Backend.Raylib.Host;

/// <summary>
/// Whether a window can be opened at all. The window library dies with a crash and no message when there
/// is no display server, so the game asks first.
/// </summary>
public static class DisplayCheck
{
    /// <summary>The first words of the message shown when there is no display.</summary>
    public const string NoDisplay = "no display: run with --headless, or under a display server";

    /// <summary>Null when a display can be reached; otherwise what to tell the player.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }
        string? x = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x))
        {
            return string.IsNullOrEmpty(wayland) ? $"{NoDisplay} (DISPLAY is not set)" : null;
        }
        return CanOpenX() ? null : $"{NoDisplay} (cannot connect to DISPLAY={x})";
    }

    private static unsafe bool CanOpenX()
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr lib))
        {
            return false;
        }
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out IntPtr open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out IntPtr close))
            {
                return false;
            }
            IntPtr display = ((delegate* unmanaged<byte*, IntPtr>)open)(null);
            if (display == IntPtr.Zero)
            {
                return false;
            }
            ((delegate* unmanaged<IntPtr, int>)close)(display);
            return true;
        }
        finally
        {
            NativeLibrary.Free(lib);
        }
    }
}
