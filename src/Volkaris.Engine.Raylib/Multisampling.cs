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

    public static bool IsSoftwareRenderer(string renderer) =>
        SoftwareRenderers.Any(name => renderer.Contains(name, StringComparison.OrdinalIgnoreCase));

    /// <summary>An unknown renderer is taken for a graphics card.</summary>
    public static bool Use(MultisamplingMode mode, string? renderer) => mode switch
    {
        MultisamplingMode.On => true,
        MultisamplingMode.Off => false,
        _ => renderer is null || !IsSoftwareRenderer(renderer),
    };

    /// <summary>
    /// The GL renderer's name, read from a hidden window opened and closed for the purpose, since the
    /// real window's multisampling has to be chosen before it opens; null where it cannot be read.
    /// </summary>
    public static string? ProbeRenderer()
    {
        RL.SetConfigFlags(ConfigFlags.HiddenWindow);
        RL.InitWindow(16, 16, "probe");
        string? renderer = null;
        if (RL.IsWindowReady())
        {
            renderer = ReadRenderer();
            RL.CloseWindow();
        }
        // The flag outlives the window and would hide the real one. Clearing it with no window
        // open makes GLFW warn about nothing, so it is cleared quietly.
        RL.SetTraceLogLevel(TraceLogLevel.None);
        RL.ClearWindowState(ConfigFlags.HiddenWindow);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        return renderer;
    }

    /// <summary>Raylib's GL loader keeps the driver's entry points in exported variables.</summary>
    private static unsafe string? ReadRenderer()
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
