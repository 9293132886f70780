using System.Runtime.InteropServices;
using TetherGlide.Engine;

namespace TetherGlide.Desktop.Rendering;

/// <summary>
/// OpenGL's flush, which Raylib does not expose: it hands the commands so far to the driver without waiting for
/// them. A software rasteriser starts drawing only at a flush, so one in the middle of a pass lets its threads
/// draw the first part while this thread still submits the rest. Only a hint: where the library cannot be
/// found it does nothing.
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> flush = Find();

    public static void Now()
    {
        if (flush != null) flush();
    }

    private static delegate* unmanaged<void> Find()
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, "glFlush", out var address))
            return (delegate* unmanaged<void>)address;
        Log.Warn($"OpenGL's flush was not found in {library}: the world pass is drawn in one piece.");
        return null;
    }
}
