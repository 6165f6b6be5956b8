/*
 * Checks the replay text format by writing with ReplayWriter and reading back with ReplayReader,
 * both over memory. Write produces a file with a fixed header and, unless told otherwise, an end
 * line; ReadAll drains the frames and returns the reader too, whose EndJson and Truncated are
 * looked at once the frames are read. The tests pin the exact lines, line endings, files cut short
 * and the message for each kind of damage.
 */
using System.Text;
using Volkaris.Engine.Input;
using Volkaris.Engine.Replay;

namespace Volkaris.Engine.Tests.Replay;

public class ReplayFileTests
{
    private static readonly InputSnapshot Left = new(held: [Key.A]);

    /// <summary>
    /// A null end leaves out the end line, as in a recording that was never finished.
    /// </summary>
    private static byte[] Write(Action<ReplayWriter> frames, string? end = "{\"state\":\"Menu\"}")
    {
        var stream = new MemoryStream();
        // The writer is disposed before the bytes are taken, so nothing it still buffers is
        // missing; ToArray works on a closed MemoryStream too.
        using (var writer = new ReplayWriter(stream))
        {
            writer.WriteHeader("{\"seed\":1}");
            frames(writer);
            if (end is not null) writer.WriteEnd(end);
        }
        return stream.ToArray();
    }

    private static (List<ReplayFrame> Frames, ReplayReader Reader) ReadAll(byte[] bytes)
    {
        var reader = new ReplayReader(new MemoryStream(bytes));
        var frames = new List<ReplayFrame>();
        while (reader.TryReadFrame(out var frame)) frames.Add(frame);
        return (frames, reader);
    }

    [Fact]
    public void FramesReadBackAsWrittenAndASteadyFrameIsItsTimeStepAlone()
    {
        var bytes = Write(writer =>
        {
            writer.WriteFrame(1f / 120f, Left, 1600, 1000);
            writer.WriteFrame(0.0111f, Left, 1600, 1000);
            writer.WriteFrame(1f / 120f, InputSnapshot.Empty, 1600, 1000);
            writer.WriteFrame(0.1f, InputSnapshot.Empty, 800, 600);
        });

        var lines = Encoding.UTF8.GetString(bytes).Split('\n');
        // A line carries only what changed since the one before. The first gives size and held
        // key, the second repeats both and is just its time, the third releases the key (a lone
        // dot) and the fourth changes the size, with the dot following it. The last, empty string
        // is what Split leaves after the final newline.
        Assert.Equal(["volkaris-replay 1", "{\"seed\":1}", "0.008333334 s1600x1000 h1", "0.0111", "0.008333334 .", "0.1 s800x600 .", "end {\"state\":\"Menu\"}", ""], lines);
        var (frames, reader) = ReadAll(bytes);
        Assert.Equal("{\"seed\":1}", reader.HeaderJson);
        // Compared without tolerance: the text of a time step has to parse back to the very same
        // float.
        Assert.Equal([1f / 120f, 0.0111f, 1f / 120f, 0.1f], frames.Select(f => f.DeltaTime));
        Assert.Equal([true, true, false, false], frames.Select(f => f.Input.IsHeld(Key.A)));
        Assert.Equal([1600, 1600, 1600, 800], frames.Select(f => f.ScreenWidth));
        Assert.Equal("{\"state\":\"Menu\"}", reader.EndJson);
        Assert.False(reader.Truncated);
    }

    [Fact]
    public void CrLfLineEndsReadAsTheLfTheGameWrites()
    {
        var bytes = Write(writer =>
        {
            writer.WriteFrame(1f / 120f, Left, 1600, 1000);
            writer.WriteFrame(0.1f, InputSnapshot.Empty, 800, 600);
        });
        var crlf = Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(bytes).Replace("\n", "\r\n"));

        var (frames, reader) = ReadAll(crlf);

        Assert.Equal("{\"seed\":1}", reader.HeaderJson);
        Assert.Equal([1600, 800], frames.Select(f => f.ScreenWidth));
        Assert.Equal([true, false], frames.Select(f => f.Input.IsHeld(Key.A)));
        Assert.Equal("{\"state\":\"Menu\"}", reader.EndJson);
    }

    [Fact]
    public void AFileCutOffMidLineKeepsItsWholeFramesAndSaysItWasCut()
    {
        var bytes = Write(writer =>
        {
            writer.WriteFrame(1f / 120f, Left, 1600, 1000);
            writer.WriteFrame(1f / 120f, InputSnapshot.Empty, 1600, 1000);
        }, end: null);

        // Four bytes fewer turn the last line from "0.008333334 ." and its newline into
        // "0.00833333". That would still parse as a time step, but a line without its newline does
        // not count as a frame.
        var (frames, reader) = ReadAll(bytes[..^4]);

        Assert.Single(frames);
        Assert.True(reader.Truncated);
        Assert.Null(reader.EndJson);
    }

    /// <summary>
    /// Each row pairs a file with words its error must contain. A first frame without a screen size
    /// is refused because there is no earlier frame to take it from, and a time step of 7 is
    /// refused although it is a valid number.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "", "empty" },
        { "hello\n", "not a replay" },
        { "volkaris-replay 9\n{}\n", "version 9" },
        { "volkaris-replay 1\n", "before its header" },
        { "volkaris-replay 1\n{}\n0.01 .\n", "screen size" },
        { "volkaris-replay 1\n{}\nabc s10x10\n", "time step" },
        { "volkaris-replay 1\n{}\n-0.01 s10x10\n", "time step" },
        { "volkaris-replay 1\n{}\n7 s10x10\n", "time step" },
        { "volkaris-replay 1\n{}\n0.01 s0x10\n", "screen size" },
        { "volkaris-replay 1\n{}\n0.01 s99999x10\n", "screen size" },
        { "volkaris-replay 1\n{}\n0.01 s10x10 q7\n", "unreadable input 'q7'" },
        { "volkaris-replay 1\n{}\n0.01 s10x10 .\nend\n", "end line" },
        { "volkaris-replay 1\n{}\n0.01 s10x10 " + new string('h', 5000) + "\n", "longer than" },
        { "volkaris-replay 1\n{}\n\u0001\u0002\n", "time step" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void ABrokenFileIsRefusedWithWhatIsWrong(string content, string said)
    {
        // Opening and draining both run inside the lambda, so it does not matter which of them
        // notices the damage.
        var error = Assert.Throws<ReplayFormatException>(() => ReadAll(Encoding.UTF8.GetBytes(content)));

        Assert.Contains(said, error.Message);
    }

    [Fact]
    public void BytesThatAreNotTextAreRefused()
    {
        // The bytes 0xff and 0xfe never occur in UTF-8. They are appended raw after a valid
        // header, so the refusal comes from the frame line.
        var bytes = Encoding.UTF8.GetBytes("volkaris-replay 1\n{}\n").Concat(new byte[] { 0xff, 0xfe, 0x00, (byte)'\n' }).ToArray();

        var error = Assert.Throws<ReplayFormatException>(() => ReadAll(bytes));

        Assert.Contains("not text", error.Message);
    }
}
