using Volkaris.Engine.Hosting;

namespace Volkaris.Engine.Tests.Frames;

public sealed class FrameSequenceTests
{
    // u2 = the second frame's update, d2 its drawing, h2 its hand-over, p2 its presenting.
    [Theory]
    [InlineData(false, "u1 d1 p1 u2 d2 p2 u3 d3 p3 u4")]
    [InlineData(true, "u1 d1 h1 u2 p1 d2 h2 u3 p2 d3 h3 u4 p3")]
    public void EveryFrameUpdatedIsDrawnFromItsOwnStateAndShownOnceInOrder(bool overlapped, string expected)
    {
        // A replay of three frames: the fourth update finds none.
        Assert.Equal(expected, Steps(overlapped, replayFrames: 3, stopAfterDraws: int.MaxValue));
    }

    [Theory]
    [InlineData(false, "u1 d1 p1 u2 d2 p2")]
    [InlineData(true, "u1 d1 h1 u2 p1 d2 h2 u3 p2")]
    public void AStopAskedForEndsTheRunBeforeTheNextFrameIsDrawn(bool overlapped, string expected)
    {
        Assert.Equal(expected, Steps(overlapped, replayFrames: int.MaxValue, stopAfterDraws: 2));
    }

    /// <summary>The steps a run takes, in order, with a replay of so many frames and a stop asked for after so many draws.</summary>
    private static string Steps(bool overlapped, int replayFrames, int stopAfterDraws)
    {
        var steps = new List<string>();
        int updates = 0, drawn = 0;
        new FrameSequence(overlapped).Run(
            keepGoing: () => drawn < stopAfterDraws,
            update: () => { steps.Add($"u{++updates}"); return updates <= replayFrames; },
            draw: () => steps.Add($"d{++drawn}"),
            handOver: () => steps.Add($"h{drawn}"),
            present: () => steps.Add($"p{drawn}"));
        return string.Join(' ', steps);
    }
}
