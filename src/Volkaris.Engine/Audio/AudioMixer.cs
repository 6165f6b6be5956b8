namespace Volkaris.Engine.Audio;

/// <summary>Sums every source into the caller's buffer and keeps the result below full scale.</summary>
/// <remarks>
/// The main thread changes sources a few times a second; the device's audio thread renders a buffer
/// every few milliseconds and holds one lock while it does (microseconds of plain arithmetic). Contention
/// is therefore rare and short, and a single lock keeps each source's state in one place, where a command
/// queue would have to mirror it on both sides. Rendering allocates nothing; only the main thread ever
/// grows a list (when one-shots pile up past their reserve).
/// </remarks>
public sealed class AudioMixer
{
    private readonly Lock gate = new();
    private readonly List<AudioSource> sources = [];
    private readonly PeakLimiter limiter = new();

    public AudioSource CreateSource()
    {
        lock (gate)
        {
            var source = new AudioSource(gate);
            sources.Add(source);
            return source;
        }
    }

    public void RemoveSource(AudioSource source)
    {
        lock (gate) sources.Remove(source);
    }

    /// <summary>Fills <paramref name="buffer"/> with the next mono samples at <see cref="AudioClip.SampleRate"/>.</summary>
    public void Render(Span<float> buffer)
    {
        buffer.Clear();
        lock (gate)
        {
            for (int i = 0; i < sources.Count; i++)
                sources[i].MixInto(buffer);
        }
        limiter.Process(buffer);
    }
}
