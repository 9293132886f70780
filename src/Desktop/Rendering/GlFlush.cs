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
    /// <summary>The system's OpenGL library, where the functions Raylib does not bind are found.</summary>
    public static readonly string Library = OperatingSystem.IsWindows() ? "opengl32.dll"
        : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";

    // After the library's name: static fields start in the order written.
    private static readonly delegate* unmanaged<void> flush = Find();
    private static readonly delegate* unmanaged<void> finish = (delegate* unmanaged<void>)Export("glFinish");

    public static void Now()
    {
        if (flush != null) flush();
    }

    /// <summary>Waits until everything drawn so far is rasterised (where the library has no finish, returns at once).</summary>
    public static void Finish()
    {
        if (finish != null) finish();
    }

    /// <summary>The export <paramref name="name"/> of <see cref="Library"/>, or zero.</summary>
    public static IntPtr Export(string name)
        => NativeLibrary.TryLoad(Library, out var handle) && NativeLibrary.TryGetExport(handle, name, out var address) ? address : IntPtr.Zero;

    private static delegate* unmanaged<void> Find()
    {
        var address = Export("glFlush");
        if (address != IntPtr.Zero) return (delegate* unmanaged<void>)address;
        Log.Warn($"OpenGL's flush was not found in {Library}: the world pass is drawn in one piece.");
        return null;
    }
}
