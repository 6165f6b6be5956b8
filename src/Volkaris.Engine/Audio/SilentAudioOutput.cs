using System.Diagnostics;

namespace Volkaris.Engine.Audio;

/// <summary>An output with no device behind it. It still pulls the mixer in real time into a scratch
/// buffer, so sounds end when they would have been heard to end and one-shots never pile up.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    private const int PullMilliseconds = 50;

    private readonly Lock sync = new();
    private readonly float[] scratch = new float[4096];
    private readonly Stopwatch clock = new();
    private AudioMixer? mixer;
    private Timer? timer;
    private long samplesPulled;

    /// <summary>Starts pulling; false, as nothing is heard.</summary>
    public bool Start(AudioMixer mixer)
    {
        lock (sync)
        {
            if (timer is not null)
                return false;
            this.mixer = mixer;
            clock.Start();
            // Re-armed after each pull, so pulls never overlap.
            timer = new Timer(_ => Pull(), null, PullMilliseconds, Timeout.Infinite);
            return false;
        }
    }

    /// <summary>Renders and drops every sample due by <paramref name="elapsed"/> since the start.</summary>
    internal void PullUntil(AudioMixer source, TimeSpan elapsed)
    {
        long due = (long)(elapsed.TotalSeconds * AudioClip.SampleRate);
        while (samplesPulled < due)
        {
            int count = (int)Math.Min(scratch.Length, due - samplesPulled);
            source.Render(scratch.AsSpan(0, count));
            samplesPulled += count;
        }
    }

    private void Pull()
    {
        lock (sync)
        {
            if (timer is null)
                return;
            try
            {
                PullUntil(mixer!, clock.Elapsed);
            }
            catch (Exception)
            {
                // Nothing is heard either way; an exception on the timer's thread would end the program,
                // and giving up would let one-shots pile up for the rest of the run.
            }
            timer.Change(PullMilliseconds, Timeout.Infinite);
        }
    }

    public void Dispose()
    {
        lock (sync)
        {
            timer?.Dispose();
            timer = null;
        }
    }
}
