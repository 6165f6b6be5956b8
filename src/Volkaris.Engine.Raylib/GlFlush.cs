using Raylib_cs;

namespace Volkaris.Engine.Raylib;

/// <summary>
/// Hands the commands given so far to the driver without waiting for them. A software rasteriser bins
/// a frame's triangles on the calling thread and only starts its pixel threads at a flush, so a flush
/// halfway through the scene lets them draw the first half while the second is binned. Without the
/// system's glFlush, nothing happens.
/// </summary>
public static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> Flush = (delegate* unmanaged<void>)SystemGl.Find("glFlush");

    public static void Now()
    {
        if (Flush != null) Flush();
    }

    /// <summary>Draws what Raylib still holds in its batch, then flushes: the frame drawn so far is the driver's.</summary>
    public static void HandOver()
    {
        Rlgl.DrawRenderBatchActive();
        Now();
    }
}
