/*
 * Turns counts of finished levels into a bar with an average rate since construction. The lock
 * covers both the check and the write, so concurrent reports cannot mix their lines.
 */
using System.Diagnostics;

namespace Volkaris.Lab;

/// <summary>A one-line progress bar on the error stream; plain lines every tenth when the stream is a file.</summary>
public sealed class ProgressBar(int total, TextWriter output, bool interactive)
{
    private const int Width = 30;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly Lock gate = new();
    /// <summary>
    /// Starting a second in the past makes the first interactive report due at once.
    /// </summary>
    private long lastDrawMs = -1000;
    private int lastTenth;

    public void Report(int done)
    {
        lock (gate)
        {
            long now = clock.ElapsedMilliseconds;
            // Integer division rounds down: 19 of 50 gives tenth 3, so a plain line appears only
            // when a new tenth is reached.
            int tenth = done * 10 / total;
            bool due = interactive ? now - lastDrawMs >= 200 || done == total : tenth > lastTenth;
            if (!due) return;
            lastDrawMs = now;
            lastTenth = tenth;
            int filled = done * Width / total;
            double rate = done / Math.Max(clock.Elapsed.TotalSeconds, 1e-9);
            string line = $"[{new string('#', filled)}{new string('.', Width - filled)}] {done}/{total} levels, {rate:F1} levels/s";
            output.Write(interactive ? "\r" + line + (done == total ? "\n" : "") : line + "\n");
        }
    }
}
