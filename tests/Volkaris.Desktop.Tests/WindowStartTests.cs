
namespace Volkaris.Desktop.Tests;

public class WindowStartTests
{
    public static TheoryData<string?, string[], string> Unreachable => new()
    {
        { null, ["--quit-after", "0.05"], "No display to open the window on: DISPLAY is not set." },
        // A display number no server takes.
        { ":65534", ["--quit-after", "0.05"], "The display :65534 does not answer" },
        { null, ["--screens", Path.Combine(Path.GetTempPath(), "volkaris-screens-never-written")], "No display to open the window on: DISPLAY is not set." },
    };

    /// <summary>The window library dies in its GL set-up when its window cannot open; the game must say why first and end.</summary>
    [Theory]
    [MemberData(nameof(Unreachable))]
    public void WithoutADisplayTheGameSaysWhyAndEnds(string? display, string[] args, string reason)
    {
        var run = DesktopProgram.Run(new Dictionary<string, string?> { ["DISPLAY"] = display }, args);

        Assert.Equal(1, run.ExitCode);
        Assert.StartsWith($"[volkaris error] {reason}", run.Errors.Split('\n')[1]);
        Assert.DoesNotContain("GLFW", run.Output);
    }

    /// <summary>With -terminate the server ends where it would otherwise reset, when its last client leaves:
    /// no window closed on the way to the game's (a renderer probe, say) may take the display away.</summary>
    [ToolFact("xvfb-run")]
    public void TheGameStartsAloneOnADisplayThatEndsWithItsLastClient()
    {
        var run = DesktopProgram.RunAloneOnDisplay("-terminate", "--window", "320x240", "--quit-after", "0.05");

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Assert.Contains("Software GL", run.Errors);
    }

    /// <summary>A display that answers but offers no OpenGL 3.3 (an old driver, a remote session): the window
    /// library fails to make its window and would die using it; the game says why in one line and ends.</summary>
    [ToolFact("xvfb-run")]
    public void WithoutTheOpenGLTheWindowNeedsTheGameSaysWhyAndEnds()
    {
        var run = DesktopProgram.RunAloneOnDisplay("-screen 0 640x480x24",
            new Dictionary<string, string?> { ["MESA_GL_VERSION_OVERRIDE"] = "2.1" }, "--window", "320x240", "--quit-after", "0.05");

        Assert.True(run.ExitCode == 1, $"exit code {run.ExitCode}\n{run.Output}\n{run.Errors}");
        var said = Assert.Single(run.Errors.Split('\n'), l => l.StartsWith("[volkaris error]", StringComparison.Ordinal));
        Assert.StartsWith("[volkaris error] The window cannot open: the window system reports \"GLX: Failed to create context", said);
    }
}
