using Volkaris.Engine.Rendering;
using Volkaris.Game;

namespace Volkaris.Tools;

/// <summary>The game's painted icon as the Windows and macOS release packages take it: volkaris.ico and volkaris.icns.</summary>
public static class ReleaseIcons
{
    public static void Write(string directory)
    {
        Directory.CreateDirectory(directory);
        foreach (var (extension, write) in new (string, Action<Stream, Func<int, Rgba32[]>>)[] { (".ico", IconFileWriter.WriteIco), (".icns", IconFileWriter.WriteIcns) })
        {
            var path = Path.Combine(directory, AppIconPainter.IconName + extension);
            using (var file = File.Create(path))
                write(file, AppIconPainter.Paint);
            Console.WriteLine(path);
        }
    }
}
