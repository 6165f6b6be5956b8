using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Volkaris.Engine.Platform;
using RL = Raylib_cs.Raylib;

namespace Volkaris.Engine.Raylib;

/// <summary>
/// Watches the window library's messages while its window opens. When its window system fails to start
/// (no desktop to open on, no OpenGL 3.3 driver) the library logs that and goes on into GL set-up through
/// missing entry points, where the process dies (a segmentation fault, on Windows an access violation).
/// The guard ends the process first, with one line that says why, and exit code 1.
/// </summary>
internal static unsafe class WindowStartGuard
{
    public const int ExitCode = 1;

    private const string WindowSystemError = "GLFW: Error: ";
    private const string StartFailed = "GLFW: Failed to initialize";
    // No OpenGL of the version asked for, no OpenGL at all, no usable pixel format: the window is not made,
    // and the library does not say so before it uses the missing window.
    private static readonly int[] NoContextErrors = [65542, 65543, 65545];
    private static string? lastWindowSystemError;

    /// <summary>Opens the window; messages the library prints meanwhile read as they always do.</summary>
    public static void InitWindow(int width, int height, string title)
    {
        lastWindowSystemError = null;
        RL.SetTraceLogCallback(&Receive);
        try
        {
            RL.InitWindow(width, height, title);
        }
        finally
        {
            RL.SetTraceLogCallback(null);
        }
    }

    /// <summary>The one line said when the window cannot open, with the window system's own reason when it gave one.</summary>
    public static string FailureLine(string? windowSystemError) =>
        "The window cannot open: " + (windowSystemError is { Length: > 0 } reason ? $"the window system reports \"{reason.Trim().TrimEnd('.')}\"." : "the window system did not start.");

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Receive(int severity, sbyte* format, sbyte* arguments)
    {
        var message = NativeFormat.Apply(format, arguments);
        var (fatal, error) = Read(message);
        lastWindowSystemError = error ?? lastWindowSystemError;
        if (fatal)
        {
            new ConsoleLogger().Error(FailureLine(lastWindowSystemError));
            Environment.Exit(ExitCode);
        }
        // What the library prints when no one listens.
        Console.Out.WriteLine(SeverityPrefix(severity) + message);
    }

    /// <summary>Whether the library's message means its window is not there, and the window system's
    /// error it carries: "GLFW: Error: 65543 Description: GLX: Failed to create context" gives the part
    /// after "Description: ".</summary>
    internal static (bool Fatal, string? Error) Read(string message)
    {
        if (message.StartsWith(StartFailed, StringComparison.Ordinal)) return (true, null);
        if (!message.StartsWith(WindowSystemError, StringComparison.Ordinal)) return (false, null);
        const string marker = " Description: ";
        var at = message.IndexOf(marker, StringComparison.Ordinal);
        if (at < 0) return (false, message[WindowSystemError.Length..]);
        var fatal = int.TryParse(message.AsSpan(WindowSystemError.Length, at - WindowSystemError.Length), out var code) && NoContextErrors.Contains(code);
        return (fatal, message[(at + marker.Length)..]);
    }

    private static string SeverityPrefix(int severity) => severity switch
    {
        1 => "TRACE: ",
        2 => "DEBUG: ",
        3 => "INFO: ",
        4 => "WARNING: ",
        5 => "ERROR: ",
        6 => "FATAL: ",
        _ => "",
    };
}
