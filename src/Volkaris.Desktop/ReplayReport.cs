using Volkaris.Engine.Platform;
using Volkaris.Engine.Replay;
using Volkaris.Game;

namespace Volkaris.Desktop;

/// <summary>Opens replay files for the command line and says how a played-back run ended.</summary>
public static class ReplayReport
{
    public const int Same = 0;
    public const int Unreadable = 1;
    public const int Differs = 3;

    /// <summary>The replay, or null after printing why the file cannot be played.</summary>
    public static ReplayPlayer? Open(string path)
    {
        try
        {
            return ReplayPlayer.Open(RegularFile.OpenRead(path));
        }
        catch (Exception e) when (e is ReplayFormatException or IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"The replay '{path}' cannot be played: {e.Message}");
            return null;
        }
    }

    /// <summary>Prints what was played and whether it ended as recorded; the exit code says the same.</summary>
    public static int Print(ReplayPlayer replay)
    {
        var what = replay.Header.IsLevel ? "level" : "session";
        Console.WriteLine($"Replayed a {what} of {replay.FramesPlayed} frames: {replay.Outcome}.");
        if (replay.Problem is { } problem) Console.WriteLine($"The replay stopped early: {problem}");
        if (replay.FramesLeftUnplayed > 0)
        {
            var ended = replay.RecordedOutcome is { } run ? $"; the recorded run ended: {run}." : ".";
            Console.WriteLine($"The playback stopped with {replay.FramesLeftUnplayed} of the file's frames left to play, so there is nothing to compare{ended}");
            return Same;
        }
        if (replay.RecordedOutcome is not { } recorded)
        {
            Console.WriteLine("The file does not say how the recorded run ended (it was cut off), so there is nothing to compare.");
            return Same;
        }
        if (recorded == replay.Outcome)
        {
            Console.WriteLine("Same outcome as recorded.");
            return Same;
        }
        Console.WriteLine($"Recorded: {recorded}. The replay differs.");
        return Differs;
    }
}
