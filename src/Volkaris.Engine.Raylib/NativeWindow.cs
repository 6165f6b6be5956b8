using System.Runtime.InteropServices;
using Volkaris.Engine.Platform;
using RL = Raylib_cs.Raylib;

namespace Volkaris.Engine.Raylib;

/// <summary>Opens Raylib's window only where a display answers, and keeps that display from resetting under the process.</summary>
/// <remarks>
/// Raylib does not stop when its window cannot open: it goes on into GL set-up through missing or stale
/// entry points and the process dies of a segmentation fault. So the display is reached first, through
/// a connection of the process's own.
/// That connection stays open until the process ends, on purpose. An X server whose last client leaves
/// resets itself, and a window opening meanwhile finds no display. A window closed and opened again (as
/// for multisampling on a graphics card) is that last client leaving on a server with no other one (Xvfb,
/// a bare xinit session), and the new window lost the race now and then; with the connection held the
/// server never sees its last client leave while the process runs.
/// </remarks>
public static unsafe class NativeWindow
{
    private const string X11Library = "libX11.so.6";

    private static nint display;

    /// <summary>Opens the window; throws <see cref="InvalidOperationException"/> where there is no display to open it on.</summary>
    public static void Open(int width, int height, string title)
    {
        if (ReachDisplay() is { } problem) throw new InvalidOperationException(problem);
        WindowStartGuard.InitWindow(width, height, title);
    }

    /// <summary>Connects to the display windows open on, once per process: null when it answers, otherwise
    /// why no window can open, in words for the player. Off X11 the window library finds its display itself.</summary>
    public static string? ReachDisplay()
    {
        if (display != 0 || !DesktopPlatform.Current.HasX11AndAlsa) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
            return "No display to open the window on: DISPLAY is not set. Start the game from a graphical session.";
        if (!NativeLibrary.TryLoad(X11Library, out var library) || !NativeLibrary.TryGetExport(library, "XOpenDisplay", out var open))
            return $"The window needs {X11Library} (the X client library), which is not installed.";
        display = Connect((delegate* unmanaged<byte*, nint>)open);
        return display == 0 ? $"The display {name} does not answer, so the window cannot open." : null;
    }

    /// <summary>A server resetting because another program was its last client refuses for a moment, so a
    /// refusal is tried again for about a second before the display counts as gone.</summary>
    private static nint Connect(delegate* unmanaged<byte*, nint> open)
    {
        const int attempts = 20;
        for (var attempt = 1; ; attempt++)
        {
            // Null means the display DISPLAY names, as the window library reads it.
            var connection = open(null);
            if (connection != 0 || attempt == attempts) return connection;
            Thread.Sleep(50);
        }
    }
}
