using Raylib_cs;

namespace Volkaris.Engine.Raylib;

/// <summary>
/// Clears the frame's colour, depth and stencil in one go. Raylib's clear leaves stencil out, and where
/// depth and stencil share each pixel's word a software rasteriser then keeps every stencil byte by hand,
/// pixel by pixel, in what is otherwise a plain fill of the tile.
/// </summary>
public static unsafe class FrameClear
{
    private const uint ColourDepthAndStencil = 0x4000 | 0x0100 | 0x0400;
    private static readonly delegate* unmanaged<uint, void> Clear = (delegate* unmanaged<uint, void>)SystemGl.Find("glClear");

    public static void To(Raylib_cs.Color colour)
    {
        Rlgl.ClearColor(colour.R, colour.G, colour.B, colour.A);
        if (Clear != null) Clear(ColourDepthAndStencil);
        else Rlgl.ClearScreenBuffers();
    }
}
