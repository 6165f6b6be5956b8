/*
 * Records a short session into a temporary directory, then starts the game as a separate process
 * to replay it. The first two tests replay it both headless and in a window on a virtual display,
 * and look for the line saying the outcome matched the recording. The second first rewrites the
 * recorded screen size and measures a screenshot; the third passes a named pipe in place of a
 * replay.
 */
using System.Buffers.Binary;
using Volkaris.Engine.Input;
using Volkaris.Game;

namespace Volkaris.Desktop.Tests;

/// <summary>A replay played by the program as a player starts it: in its window and headless.</summary>
public sealed class ReplayWindowTests : IDisposable
{
    private const string Monitor = "-screen 0 1600x1000x24";
    private const string Same = "Same outcome as recorded.";

    private readonly string directory = Directory.CreateTempSubdirectory("volkaris-replay-window-").FullName;

    /// <summary>
    /// xUnit builds a new instance for each test, so each has its own directory and removes it with
    /// the replays and pictures inside.
    /// </summary>
    public void Dispose() => Directory.Delete(directory, recursive: true);

    /// <summary>A session that goes from the menu to the quit button, as a player ends the game.</summary>
    private string RecordSessionEndedByQuitting()
    {
        var path = Path.Combine(directory, "quit.vkreplay");
        // Disposed as the method returns, so callers read or replay the file only after the run
        // has been closed.
        using var run = new RecordedRun(path, lastLevelOnly: false, new PlayerProgress());
        run.PlayUntil(() => run.State == GameState.Menu, 1);
        run.Press(Key.A);
        run.Click("MainMenu/退出游戏");
        return path;
    }

    [ToolFact("xvfb-run")]
    public void AReplayEndedByQuittingComparesItsOutcomeInTheWindowAsHeadless()
    {
        var path = RecordSessionEndedByQuitting();

        var headless = DesktopProgram.Run("--replay", path, "--headless");
        var window = DesktopProgram.RunAloneOnDisplay(Monitor, "--replay", path);

        Assert.True(headless.ExitCode == 0, headless.Output + headless.Errors);
        Assert.Contains(Same, headless.Output);
        Assert.True(window.ExitCode == 0, window.Output + window.Errors);
        Assert.Contains(Same, window.Output);
    }

    [ToolFact("xvfb-run")]
    public void AHugeRecordedScreenPlaysInAWindowThatFitsTheMonitor()
    {
        var recorded = RecordSessionEndedByQuitting();
        var lines = File.ReadAllLines(recorded);
        // Replace leaves a line without the text unchanged, so without this check the test could
        // pass on an ordinary screen size.
        Assert.Contains(" s1600x1000", lines[2]);
        lines[2] = lines[2].Replace(" s1600x1000", " s16384x16384");
        var path = Path.Combine(directory, "huge.vkreplay");
        File.WriteAllLines(path, lines);
        var picture = Path.Combine(directory, "huge.png");

        var window = DesktopProgram.RunAloneOnDisplay(Monitor, "--replay", path, "--screenshot", picture);
        var headless = DesktopProgram.Run("--replay", path, "--headless");

        Assert.True(window.ExitCode == 0, window.Output + window.Errors);
        var header = File.ReadAllBytes(picture);
        // A PNG has an 8-byte signature, then the header chunk's 4-byte length and 4-byte type, so
        // the big-endian width starts at byte 16 and the height at 20.
        var (width, height) = (BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(20)));
        // The square screen shrinks evenly into the 1600 × 1000 monitor's work area.
        Assert.Equal((900, 900), (width, height));
        Assert.Contains(Same, headless.Output);
    }

    [Fact]
    public void AFifoGivenAsTheReplayIsRefusedWithoutWaitingOnIt()
    {
        var fifo = Path.Combine(directory, "replay.fifo");
        var (mkfifo, _, _) = RepositoryTools.RunToEnd(new System.Diagnostics.ProcessStartInfo("mkfifo", [fifo]));
        Assert.Equal(0, mkfifo);

        // Nothing ever writes to the pipe, so a plain blocking open for reading would hang here
        // instead of returning an exit code.
        var run = DesktopProgram.Run("--replay", fifo, "--headless");

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("is a FIFO, not a regular file", run.Errors);
    }
}
