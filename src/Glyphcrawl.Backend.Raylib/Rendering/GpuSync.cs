using System.Runtime.InteropServices;
using Raylib_cs;

namespace Glyphcrawl.Backend.Raylib.Rendering;

/// <summary>
/// Waits until the GPU has finished what it was given (the library's pending batch included), so the
/// frame profiler times the work of a stage rather than its submission. Only the profiler uses it.
/// </summary>
public static unsafe class GpuSync
{
    private static delegate* unmanaged<void> _finish;
    private static bool _looked;

    /// <summary>False when the platform's GL library or its finish call could not be found.</summary>
    public static bool Available
    {
        get
        {
            Look();
            return _finish != null;
        }
    }

    public static void Finish()
    {
        Rlgl.DrawRenderBatchActive();
        Look();
        if (_finish != null)
        {
            _finish();
        }
    }

    private static void Look()
    {
        if (_looked)
        {
            return;
        }
        _looked = true;
        string[] names = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };
        foreach (string name in names)
        {
            if (NativeLibrary.TryLoad(name, out IntPtr lib) && NativeLibrary.TryGetExport(lib, "glFinish", out IntPtr f))
            {
                _finish = (delegate* unmanaged<void>)f;
                return;
            }
        }
    }
}
