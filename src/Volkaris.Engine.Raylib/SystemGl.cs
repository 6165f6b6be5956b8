using System.Runtime.InteropServices;

namespace Volkaris.Engine.Raylib;

/// <summary>GL 1.1 entry points Raylib does not offer, read from the system's GL library, which every desktop has.</summary>
internal static class SystemGl
{
    private static readonly nint Library = Load();

    /// <summary>The entry point's address, or zero where the library or the entry point is missing.</summary>
    public static nint Find(string name) =>
        Library != 0 && NativeLibrary.TryGetExport(Library, name, out var address) ? address : 0;

    private static nint Load()
    {
        var library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        return NativeLibrary.TryLoad(library, out var handle) ? handle : 0;
    }
}
