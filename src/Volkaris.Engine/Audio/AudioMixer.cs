namespace Volkaris.Engine.Audio;

/// <summary>Sums every live audio source into the caller's buffer and keeps the result below full scale.</summary>
/// <remarks>
/// The main thread changes sources a few times a second; the device's audio thread renders a buffer every
/// few milliseconds. Each source and this mixer's list guard themselves with a small lock, held for
/// microseconds of plain arithmetic, so contention is rare and short, and each source's state stays in one
/// place, where a command queue would have to mirror it on both threads. The main thread never holds two
/// locks at once, so the audio thread (mixer, then source) cannot deadlock with it. Rendering allocates
/// nothing; only the main thread ever grows a list.
/// </remarks>
public sealed class AudioMixer
{
    private readonly Lock sync = new();
    private readonly List<AudioSource> sources = [];
    private readonly PeakLimiter limiter = new();
    private readonly float[] groupVolumes = [1f, 1f];
    private bool muted;
    private bool paused;

    /// <summary>Silences the whole mix; the sounds go on underneath, so they end when they would have.</summary>
    public bool Muted
    {
        get { lock (sync) return muted; }
        set { lock (sync) muted = value; }
    }

    /// <summary>Holds every sound where it is, heard as silence, until unpaused.</summary>
    public bool Paused
    {
        get { lock (sync) return paused; }
        set { lock (sync) paused = value; }
    }

    /// <summary>The volume of every source in the group, 0..1, on top of the source's own.</summary>
    public float GroupVolume(AudioGroup group)
    {
        lock (sync) return groupVolumes[(int)group];
    }

    public void SetGroupVolume(AudioGroup group, float volume)
    {
        lock (sync) groupVolumes[(int)group] = GameMath.Clamp01(volume);
    }

    public void Add(AudioSource source)
    {
        lock (sync) sources.Add(source);
    }

    public void Remove(AudioSource source)
    {
        lock (sync) sources.Remove(source);
    }

    /// <summary>Fills <paramref name="buffer"/> with the next mono samples at <see cref="AudioClip.SampleRate"/>.</summary>
    public void Render(Span<float> buffer)
    {
        buffer.Clear();
        lock (sync)
        {
            if (paused)
                return;
            for (int i = 0; i < sources.Count; i++)
            {
                var source = sources[i];
                source.MixInto(buffer, muted ? 0f : groupVolumes[(int)source.Group]);
            }
        }
        limiter.Process(buffer);
    }
}
