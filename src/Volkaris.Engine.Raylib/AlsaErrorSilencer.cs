using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Volkaris.Engine.Platform;

namespace Volkaris.Engine.Raylib;

/// <summary>Keeps ALSA's own error lines off the terminal while the sound device is opened. Without a sound
/// card ALSA prints some forty lines of configuration errors to stderr; the host logs one line instead.</summary>
/// <remarks>ALSA's documented hook for this is <c>snd_lib_error_set_handler</c>. The audio backend loads
/// libasound itself, and loading it here yields the same instance, so the handler set here is the one it
/// reports through. Unlike redirecting stderr around the call, this hides nothing else the process writes
/// meanwhile. Where there is no libasound there is nothing to silence.</remarks>
internal static unsafe class AlsaErrorSilencer
{
    private const string Library = "libasound.so.2";

    /// <summary>Runs <paramref name="action"/> with ALSA's error printing switched off, then switches it back on.</summary>
    public static void Run(Action action)
    {
        var setHandler = Resolve();
        if (setHandler is null)
        {
            action();
            return;
        }
        try
        {
            setHandler(&Ignore);
            action();
        }
        finally
        {
            // Null restores ALSA's default printer, so later errors reach the terminal as usual. The library
            // stays loaded: the audio backend may hold it too, and unloading it under the backend is not worth a few pages.
            setHandler(null);
        }
    }

    private static delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int> Resolve() =>
        DesktopPlatform.Current.HasX11AndAlsa && NativeLibrary.TryLoad(Library, out var library)
            && NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var export)
            ? (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)export
            : null;

    /// <summary>ALSA's handler is variadic; the extra arguments are simply never read.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
