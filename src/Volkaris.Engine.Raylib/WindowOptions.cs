namespace Volkaris.Engine.Raylib;

/// <param name="FitMonitor">
/// The size is a default rather than the player's choice: a window that would not fit the monitor
/// is shrunk, keeping its proportions, so all of it shows.
/// </param>
/// <param name="Icon">The picture the task bar and window switcher show for the window, if any.</param>
public sealed record WindowOptions(
    int Width = 1600,
    int Height = 1000,
    bool FullScreen = false,
    string Title = "Volkaris",
    MultisamplingMode Multisampling = MultisamplingMode.Auto,
    bool FitMonitor = false,
    Rendering.Texture? Icon = null)
{
    // What the monitor's panels and the window's title bar usually leave free.
    public const float WorkAreaShare = 0.9f;

    /// <summary>No monitor is this large; a window to be fitted opens within it.</summary>
    public const int MaxOpeningSide = 4096;

    /// <summary>
    /// The size to open the window at, before the monitor can be asked: a size to be fitted is opened no
    /// larger than <see cref="MaxOpeningSide"/>, so a huge one never gets a window (and GL buffers) of its
    /// own size even for a moment.
    /// </summary>
    public (int Width, int Height) OpeningSize
    {
        get
        {
            if (!FitMonitor || (Width <= MaxOpeningSide && Height <= MaxOpeningSide)) return (Width, Height);
            float fit = MathF.Min((float)MaxOpeningSide / Width, (float)MaxOpeningSide / Height);
            return (Math.Max(1, (int)(Width * fit)), Math.Max(1, (int)(Height * fit)));
        }
    }

    /// <summary>
    /// The window's size on a monitor of the given size: as asked, or, when that is larger than the
    /// monitor, shrunk evenly into its work area.
    /// </summary>
    public (int Width, int Height) SizeOn(int monitorWidth, int monitorHeight)
    {
        if (!FitMonitor || monitorWidth <= 0 || monitorHeight <= 0 || (Width <= monitorWidth && Height <= monitorHeight)) return (Width, Height);
        float fit = MathF.Min(1f, MathF.Min(WorkAreaShare * monitorWidth / Width, WorkAreaShare * monitorHeight / Height));
        return (Math.Max(1, (int)MathF.Round(Width * fit)), Math.Max(1, (int)MathF.Round(Height * fit)));
    }
}
