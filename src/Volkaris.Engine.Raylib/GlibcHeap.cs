using System.Runtime.InteropServices;

namespace Volkaris.Engine.Raylib;

/// <summary>Keeps glibc's allocator from handing the top of its heap back to the system after every frame.</summary>
/// <remarks>With the default trim threshold, some heap states make glibc shrink the heap as soon as the GL
/// driver frees its per-frame vertex buffer and grow it again for the next one: a page fault for every page
/// of it, a third of the main thread's time. A high threshold keeps the freed top for the next frame; the
/// heap stays at its high-water mark, which the driver reaches again each frame anyway. A threshold given
/// in the environment (<c>MALLOC_TRIM_THRESHOLD_</c>) is glibc's own setting and is left alone, as is every
/// system without glibc.</remarks>
public static unsafe class GlibcHeap
{
    public const int TrimThresholdBytes = 1 << 30;

    private const int TrimThresholdOption = -1;
    private const string Library = "libc.so.6";

    /// <summary>Raises the trim threshold; true when glibc took it.</summary>
    public static bool KeepFreedTop()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("MALLOC_TRIM_THRESHOLD_") is not null) return false;
        if (!NativeLibrary.TryLoad(Library, out var libc)) return false;
        // Only glibc exports its version; another C library's mallopt may take the same number for something else.
        if (!NativeLibrary.TryGetExport(libc, "gnu_get_libc_version", out _)
            || !NativeLibrary.TryGetExport(libc, "mallopt", out var export)) return false;
        var mallopt = (delegate* unmanaged[Cdecl]<int, int, int>)export;
        return mallopt(TrimThresholdOption, TrimThresholdBytes) == 1;
    }
}
