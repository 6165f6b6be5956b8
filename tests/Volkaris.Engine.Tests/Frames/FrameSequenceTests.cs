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
        var steps = new List<string>();
        int updates = 0, drawn = 0;
        new FrameSequence(overlapped).Run(
            keepGoing: () => true,
            update: () => { steps.Add($"u{++updates}"); return updates <= 3; },
            draw: () => steps.Add($"d{++drawn}"),
            handOver: () => steps.Add($"h{drawn}"),
            present: () => steps.Add($"p{drawn}"));

        Assert.Equal(expected, string.Join(' ', steps));
    }

    [Theory]
    [InlineData(false, "u1 d1 p1 u2 d2 p2")]
    [InlineData(true, "u1 d1 h1 u2 p1 d2 h2 u3 p2")]
    public void AStopAskedForEndsTheRunBeforeTheNextFrameIsDrawn(bool overlapped, string expected)
    {
        var steps = new List<string>();
        int updates = 0, drawn = 0;
        new FrameSequence(overlapped).Run(
            keepGoing: () => drawn < 2,
            update: () => { steps.Add($"u{++updates}"); return true; },
            draw: () => steps.Add($"d{++drawn}"),
            handOver: () => steps.Add($"h{drawn}"),
            present: () => steps.Add($"p{drawn}"));

        Assert.Equal(expected, string.Join(' ', steps));
    }
}
