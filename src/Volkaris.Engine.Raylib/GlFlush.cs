using System.Runtime.InteropServices;

namespace Volkaris.Engine.Raylib;

/// <summary>
/// Hands the commands given so far to the driver without waiting for them. A software rasteriser bins
/// a frame's triangles on the calling thread and only starts its pixel threads at a flush, so a flush
/// halfway through the scene lets them draw the first half while the second is binned. glFlush is a
/// GL 1.1 entry point, exported by the system's GL library on every desktop; without one, nothing happens.
/// </summary>
public static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> Flush = Resolve();

    public static void Now()
    {
        if (Flush != null) Flush();
    }

    private static delegate* unmanaged<void> Resolve()
    {
        var library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        return NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, "glFlush", out var flush)
            ? (delegate* unmanaged<void>)flush
            : null;
    }
}
