using System.Globalization;
using System.Text;
using Volkaris.Engine.Input;

namespace Volkaris.Engine.Replay;

/// <summary>
/// Reads a replay written by <see cref="ReplayWriter"/> one frame at a time, so even a huge file costs
/// little memory. Anything unreadable is a <see cref="ReplayFormatException"/> naming the line; a last
/// line without its newline (a run that was cut off while writing) is left out and marks the file
/// <see cref="Truncated"/>. A line may end in CR LF as well as LF.
/// </summary>
public sealed class ReplayReader : IDisposable
{
    /// <summary>Room for the settings a run starts with; more marks a file that is not a replay.</summary>
    public const int MaxHeaderChars = 4 << 20;

    public const int MaxFrameChars = 4096;

    public const int MaxScreenSide = 16384;

    private readonly StreamReader reader;
    private readonly StringBuilder line = new();
    private InputSnapshot lastInput = InputSnapshot.Empty;
    private (int Width, int Height)? screen;
    private int lineNumber;
    private bool ended;

    public ReplayReader(Stream stream)
    {
        reader = new StreamReader(stream, new UTF8Encoding(false, throwOnInvalidBytes: true));
        var magic = NextLine(64) ?? throw new ReplayFormatException("The file is empty or is not a replay.");
        var expected = $"{ReplayWriter.Magic} {ReplayWriter.Version}";
        if (magic != expected)
            throw new ReplayFormatException(magic.StartsWith(ReplayWriter.Magic + " ", StringComparison.Ordinal)
                ? $"The replay is of format version {magic[(ReplayWriter.Magic.Length + 1)..]}; this build reads version {ReplayWriter.Version}."
                : "The file is not a replay.");
        HeaderJson = NextLine(MaxHeaderChars) ?? throw new ReplayFormatException("The replay ends before its header.");
    }

    /// <summary>The JSON line of what the run started from.</summary>
    public string HeaderJson { get; }

    /// <summary>The JSON of how the run ended, once the frames are read; null when it has no end line.</summary>
    public string? EndJson { get; private set; }

    public bool Truncated { get; private set; }

    /// <summary>Frames read so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>The next frame; false at the end of the frames.</summary>
    public bool TryReadFrame(out ReplayFrame frame)
    {
        frame = default;
        if (ended) return false;
        var text = NextLine(MaxFrameChars);
        if (text is null || text.StartsWith("end", StringComparison.Ordinal))
        {
            ended = true;
            if (text is not null) EndJson = text.Length > 4 && text[3] == ' ' ? text[4..] : throw Error("an end line without its outcome");
            return false;
        }

        var tokens = text.Split(' ', 3);
        if (InputSnapshotCodec.ParseNumber(tokens[0]) is not { } deltaTime || deltaTime is < 0f or > 1f)
            throw Error($"'{Clip(tokens[0])}' is not a time step between 0 and 1 seconds");
        int next = 1;
        if (tokens.Length > next && tokens[next].StartsWith('s'))
        {
            screen = Screen(tokens[next]);
            next++;
        }
        if (screen is not { } size) throw Error("the first frame does not give the screen size");
        if (tokens.Length > next)
        {
            var rest = string.Join(' ', tokens[next..]);
            try
            {
                lastInput = rest == "." ? InputSnapshot.Empty : InputSnapshotCodec.Decode(rest);
            }
            catch (FormatException e)
            {
                throw Error(e.Message);
            }
        }
        FrameCount++;
        frame = new ReplayFrame(deltaTime, lastInput, size.Width, size.Height);
        return true;
    }

    private (int, int) Screen(string token)
    {
        var parts = token[1..].Split('x');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height)
            && width is > 0 and <= MaxScreenSide && height is > 0 and <= MaxScreenSide)
            return (width, height);
        throw Error($"'{Clip(token)}' is not a screen size");
    }

    /// <summary>The next whole line, or null at the end of the file (a cut-off last line included).</summary>
    private string? NextLine(int maxChars)
    {
        line.Clear();
        lineNumber++;
        try
        {
            while (true)
            {
                int c = reader.Read();
                if (c < 0)
                {
                    if (line.Length > 0) Truncated = true;
                    return null;
                }
                // A file that passed through a tool writing CRLF reads as it was written.
                if (c == '\n') return line.Length > 0 && line[^1] == '\r' ? line.ToString(0, line.Length - 1) : line.ToString();
                if (line.Length == maxChars + 1 || (line.Length == maxChars && c != '\r')) throw Error($"the line is longer than {maxChars} characters");
                line.Append((char)c);
            }
        }
        catch (DecoderFallbackException)
        {
            throw Error("the file is not text");
        }
    }

    private ReplayFormatException Error(string what) => new($"Replay line {lineNumber}: {what}.");

    /// <summary>A piece of a bad line short enough to quote in a message.</summary>
    internal static string Clip(string text) => text.Length > 40 ? text[..40] + "…" : text;

    public void Dispose() => reader.Dispose();
}
