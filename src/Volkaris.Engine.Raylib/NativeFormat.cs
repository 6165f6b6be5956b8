using System.Runtime.InteropServices;
using Volkaris.Engine.Platform;

namespace Volkaris.Engine.Raylib;

/// <summary>Formats a C printf format with its va_list through the system's own C library, as the window library would print it.</summary>
internal static unsafe class NativeFormat
{
    private const int MaxLength = 1024;

    private static readonly delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int> Format = Resolve();

    public static string Apply(sbyte* format, sbyte* arguments)
    {
        if (Format == null) return Marshal.PtrToStringUTF8((nint)format) ?? "";
        var buffer = stackalloc byte[MaxLength];
        // Windows' _vsnprintf leaves a cut text unterminated.
        buffer[MaxLength - 1] = 0;
        var length = Format(buffer, MaxLength - 1, format, arguments);
        return Marshal.PtrToStringUTF8((nint)buffer) ?? "";
    }

    /// <summary>vsnprintf takes the va_list as one pointer-sized value on the desktops the game runs on (x64 and arm64).</summary>
    private static delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int> Resolve()
    {
        var (library, export) = DesktopPlatform.Current.System switch
        {
            DesktopSystem.Windows => ("msvcrt.dll", "_vsnprintf"),
            DesktopSystem.MacOS => ("/usr/lib/libSystem.B.dylib", "vsnprintf"),
            _ => ("libc.so.6", "vsnprintf"),
        };
        return NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, export, out var function)
            ? (delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int>)function
            : null;
    }
}
