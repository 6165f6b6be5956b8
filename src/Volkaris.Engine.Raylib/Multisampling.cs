using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Volkaris.Engine.Raylib;

/// <summary>Whether the window draws with 4× multisampling: asked for on the command line, or decided from the GL renderer.</summary>
public enum MultisamplingMode
{
    Auto,
    On,
    Off,
}

/// <summary>
/// Multisampling smooths edges cheaply on a graphics card, but a software rasteriser pays for every
/// sample (about twice the frame time), so there it is left off unless asked for.
/// </summary>
public static class Multisampling
{
    private const uint GlRenderer = 0x1F01;

    private static readonly string[] SoftwareRenderers = ["llvmpipe", "softpipe", "swrast", "software rasterizer", "lavapipe", "gdi generic", "microsoft basic render"];

    /// <summary>Whether the GL renderer's name is a software rasteriser's; an unknown renderer is taken for a graphics card.</summary>
    public static bool IsSoftwareRenderer(string? renderer) =>
        renderer is not null && SoftwareRenderers.Any(name => renderer.Contains(name, StringComparison.OrdinalIgnoreCase));

    /// <summary>An unknown renderer is taken for a graphics card.</summary>
    public static bool Use(MultisamplingMode mode, string? renderer) => mode switch
    {
        MultisamplingMode.On => true,
        MultisamplingMode.Off => false,
        _ => !IsSoftwareRenderer(renderer),
    };

    /// <summary>
    /// Opens the window, with 4× multisampling where <paramref name="mode"/> says so. Left to decide, it
    /// opens without, reads the GL renderer's name, and only on a graphics card opens the window again
    /// with it: the flag has to be chosen before a window opens, and a software rasteriser (the usual
    /// case on a machine without one) then never pays for a second window.
    /// </summary>
    /// <returns>The renderer's name when it was read, so the caller can say what was chosen.</returns>
    public static string? OpenWindow(int width, int height, string title, ConfigFlags flags, MultisamplingMode mode)
    {
        Open(width, height, title, mode == MultisamplingMode.On ? flags | ConfigFlags.Msaa4xHint : flags);
        if (mode != MultisamplingMode.Auto || !RL.IsWindowReady()) return null;
        var renderer = ReadRenderer();
        if (!Use(mode, renderer)) return renderer;
        RL.CloseWindow();
        Open(width, height, title, flags | ConfigFlags.Msaa4xHint);
        return renderer;
    }

    private static void Open(int width, int height, string title, ConfigFlags flags)
    {
        RL.SetConfigFlags(flags);
        NativeWindow.Open(width, height, title);
    }

    /// <summary>The current window's GL renderer, null where it cannot be read. Raylib's GL loader keeps the driver's entry points in exported variables.</summary>
    public static unsafe string? ReadRenderer()
    {
        try
        {
            var library = NativeLibrary.Load("raylib", typeof(RL).Assembly, null);
            if (!NativeLibrary.TryGetExport(library, "glad_glGetString", out var slot)) return null;
            var getString = (delegate* unmanaged<uint, byte*>)*(IntPtr*)slot;
            return getString == null ? null : Marshal.PtrToStringUTF8((IntPtr)getString(GlRenderer));
        }
        catch (DllNotFoundException)
        {
            return null;
        }
    }
}
