using System.Globalization;
using RL = Raylib_cs.Raylib;

namespace Volkaris.Engine.Raylib;

/// <summary>
/// The frame statistics over everything else, in the first corner of the window (bottom-left, then
/// bottom-right, top-left, top-right) where they cover none of the shown controls: frame rate, median
/// and worst frame of the last second, draw calls, triangles and parts left out as off screen.
/// </summary>
public sealed class StatisticsOverlay(FrameStatistics statistics, SceneRenderer sceneRenderer, UiRenderer ui) : IFrameRenderer
{
    private const int FontSize = 20;
    private const int Margin = 8;
    private static readonly Raylib_cs.Color Backdrop = new(0, 0, 0, 170);
    private static readonly Raylib_cs.Color Ink = new(255, 255, 255, 255);

    private readonly List<Ui.UiCanvas> canvases = new();
    private readonly List<(System.Numerics.Vector2 Min, System.Numerics.Vector2 Max)> controls = new();

    public bool Visible { get; set; }

    public void Draw(Scene.Scene scene, int width, int height)
    {
        if (!Visible) return;
        var (frames, median, worst) = statistics.LastSecond();
        var counts = sceneRenderer.LastFrame;
        var timing = string.Create(CultureInfo.InvariantCulture, $"{frames} fps   frame ms {median:0.0} median, {worst:0.0} worst");
        var work = string.Create(CultureInfo.InvariantCulture,
            $"draws {counts.DrawCalls + ui.DrawCallCount}   triangles {counts.Triangles}   culled {counts.CulledParts}");
        var textWidth = Math.Max(RL.MeasureText(timing, FontSize), RL.MeasureText(work, FontSize));
        var boxWidth = textWidth + 2 * Margin;
        var boxHeight = 2 * FontSize + 3 * Margin;
        Ui.UiControlAreas.Collect(scene, canvases, controls);
        // The interface measures from the bottom-left corner, y up; the window from the top-left.
        var corner = Ui.UiControlAreas.FreeCorner(new(width, height), new(boxWidth, boxHeight), Margin, controls);
        int left = (int)corner.X, top = height - (int)corner.Y - boxHeight;
        RL.DrawRectangle(left, top, boxWidth, boxHeight, Backdrop);
        RL.DrawText(timing, left + Margin, top + Margin, FontSize, Ink);
        RL.DrawText(work, left + Margin, top + 2 * Margin + FontSize, FontSize, Ink);
    }
}
