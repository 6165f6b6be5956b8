using System.Globalization;
using RL = Raylib_cs.Raylib;

namespace Volkaris.Engine.Raylib;

/// <summary>
/// The frame statistics in the window's bottom-left corner, clear of the game's bar at the top and over everything else: frame rate, median and
/// worst frame of the last second, draw calls, triangles and parts left out as off screen.
/// </summary>
public sealed class StatisticsOverlay(FrameStatistics statistics, SceneRenderer sceneRenderer, UiRenderer ui) : IFrameRenderer
{
    private const int FontSize = 20;
    private const int Margin = 8;
    private static readonly Raylib_cs.Color Backdrop = new(0, 0, 0, 170);
    private static readonly Raylib_cs.Color Ink = new(255, 255, 255, 255);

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
        var boxHeight = 2 * FontSize + 3 * Margin;
        var top = height - Margin - boxHeight;
        RL.DrawRectangle(Margin, top, textWidth + 2 * Margin, boxHeight, Backdrop);
        RL.DrawText(timing, 2 * Margin, top + Margin, FontSize, Ink);
        RL.DrawText(work, 2 * Margin, top + 2 * Margin + FontSize, FontSize, Ink);
    }
}
