using Volkaris.Engine.Rendering;
using Volkaris.Game;

namespace Volkaris.Desktop;

/// <summary>Writes the game's icon as PNG files laid out like an icon theme, for installers and menus.</summary>
public static class IconExporter
{
    /// <summary>The size given to the game's window for its task bar entry.</summary>
    public const int WindowIconSize = 64;

    /// <summary>The sizes desktop menus and docks look for.</summary>
    public static readonly IReadOnlyList<int> Sizes = [64, 128, 256, 512];

    /// <summary>The file of one size under a theme directory, such as 64x64/apps/volkaris.png.</summary>
    public static string RelativePath(int size) => Path.Combine($"{size}x{size}", "apps", AppIconPainter.IconName + ".png");

    /// <summary>Writes every size into <paramref name="directory"/>, printing each path; returns the exit code.</summary>
    public static int Export(string directory)
    {
        try
        {
            foreach (var size in Sizes)
            {
                var path = Path.Combine(directory, RelativePath(size));
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                using (var file = File.Create(path))
                    PngWriter.Write(file, size, size, AppIconPainter.Paint(size));
                Console.WriteLine(path);
            }
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"The icon could not be written to '{directory}': {e.Message}");
            return 1;
        }
    }
}
