namespace Volkaris.Engine.Hosting;

/// <summary>
/// The order of a window's frame steps: update, draw, present. Overlapped, the next frame is updated
/// between handing a drawn frame to the rasteriser and presenting it, so a rasteriser that fills in the
/// pixels on other threads works while the processor updates; each frame is still drawn from the state
/// its own update left.
/// </summary>
public sealed class FrameSequence(bool overlapped)
{
    public bool Overlapped { get; } = overlapped;

    /// <param name="keepGoing">Asked before each frame is drawn.</param>
    /// <param name="update">Updates the next frame and prepares its drawing; false when there is none (a replay at its end).</param>
    /// <param name="draw">Draws the frame last updated.</param>
    /// <param name="handOver">Hands the drawn frame to the rasteriser without waiting for it.</param>
    /// <param name="present">Shows the drawn frame once its pixels are done.</param>
    public void Run(Func<bool> keepGoing, Func<bool> update, Action draw, Action handOver, Action present)
    {
        var updated = false;
        while (keepGoing())
        {
            if (!updated && !update()) return;
            draw();
            var more = true;
            if (Overlapped)
            {
                handOver();
                more = update();
            }
            updated = Overlapped;
            present();
            if (!more) return;
        }
    }
}
