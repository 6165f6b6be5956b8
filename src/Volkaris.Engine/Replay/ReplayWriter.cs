using System.Text;
using Volkaris.Engine.Input;

namespace Volkaris.Engine.Replay;

/// <summary>
/// Writes a replay: a first line naming the format and its version, a line of JSON with what the run
/// started from, then one line per frame, and at the end a line <c>end</c> with JSON of how it ended.
/// A frame line is its time step, then <c>s</c>WIDTH<c>x</c>HEIGHT when the screen changed, then the
/// input (<see cref="InputSnapshotCodec"/>, <c>.</c> for none); a frame with the same screen and input
/// as the one before is its time step alone, so a steady run costs a dozen bytes a frame.
/// </summary>
public sealed class ReplayWriter(Stream stream) : IDisposable
{
    public const string Magic = "volkaris-replay";
    public const int Version = 1;

    private readonly StreamWriter writer = new(stream, new UTF8Encoding(false)) { NewLine = "\n" };
    private string lastInput = "";
    private (int Width, int Height) lastScreen = (-1, -1);

    public long BytesWritten { get; private set; }

    public void WriteHeader(string json)
    {
        if (json.Contains('\n')) throw new ArgumentException("The header must be one line of JSON.", nameof(json));
        Line($"{Magic} {Version}");
        Line(json);
    }

    public void WriteFrame(float deltaTime, InputSnapshot input, int screenWidth, int screenHeight)
    {
        var line = new StringBuilder(InputSnapshotCodec.Number(deltaTime));
        var encoded = InputSnapshotCodec.Encode(input);
        bool screenChanged = (screenWidth, screenHeight) != lastScreen;
        if (screenChanged)
        {
            line.Append(" s").Append(screenWidth).Append('x').Append(screenHeight);
            lastScreen = (screenWidth, screenHeight);
        }
        if (screenChanged || encoded != lastInput)
        {
            line.Append(' ').Append(encoded.Length == 0 ? "." : encoded);
            lastInput = encoded;
        }
        Line(line.ToString());
    }

    public void WriteEnd(string json)
    {
        if (json.Contains('\n')) throw new ArgumentException("The end must be one line of JSON.", nameof(json));
        Line("end " + json);
    }

    public void Flush() => writer.Flush();

    private void Line(string text)
    {
        writer.WriteLine(text);
        BytesWritten += Encoding.UTF8.GetByteCount(text) + 1;
    }

    public void Dispose() => writer.Dispose();
}
