using System.Runtime.InteropServices;
using Volkaris.Engine.Scene;

namespace Volkaris.Engine.Audio;

/// <summary>A playback channel on a scene node: one main clip (started with <see cref="Play"/>, looping
/// when <see cref="Loop"/> is set) and any number of overlapping one-shots, all at <see cref="Volume"/>.
/// It sounds from its creation until its node is destroyed.</summary>
/// <remarks>Changed by the main thread, read by the audio thread: every access to the playing state
/// takes this source's lock (see <see cref="AudioMixer"/> for why a lock).</remarks>
public sealed class AudioSource : Component
{
    private readonly Lock sync = new();
    private readonly List<Voice> oneShots = new(16);
    private AudioClip? clip;
    private Voice main;
    private bool mainPlaying;
    private Voice released;
    private bool releasing;
    private bool loop;
    private float volume = 1f;
    private int voicesPerClip = int.MaxValue;
    private int maxVoices = int.MaxValue;

    /// <summary>The main clip. Assigning a different clip stops the one playing; assigning the same does nothing.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            lock (sync)
            {
                if (ReferenceEquals(value, clip))
                    return;
                ReleaseMain();
                clip = value;
            }
        }
    }

    public bool Loop
    {
        get => loop;
        set { lock (sync) loop = value; }
    }

    /// <summary>The mixer group whose volume this source follows; set it before the source plays.</summary>
    public AudioGroup Group { get; set; } = AudioGroup.Effects;

    /// <summary>Gain of everything this source plays, 0..1.</summary>
    public float Volume
    {
        get => volume;
        set { lock (sync) volume = GameMath.Clamp01(value); }
    }

    /// <summary>How many one-shots of one clip may sound at once. A further one takes over the oldest
    /// (which fades out quickly), unless even the oldest started less than <see cref="RetriggerSamples"/>
    /// ago: then the new one is dropped, as a crowd of the same sound starting together is one sound.</summary>
    public int VoicesPerClip
    {
        get => voicesPerClip;
        set { lock (sync) voicesPerClip = Math.Max(1, value); }
    }

    /// <summary>How many one-shots of any clips may sound at once, with the same take-over rule.</summary>
    public int MaxVoices
    {
        get => maxVoices;
        set { lock (sync) maxVoices = Math.Max(1, value); }
    }

    /// <summary>About 60 ms: a voice younger than this is not cut off for a newcomer, so a crowd of one sound
    /// is heard as a quick train of it rather than as a roar.</summary>
    public const int RetriggerSamples = AudioClip.SampleRate / 16;

    public bool IsPlaying
    {
        get { lock (sync) return mainPlaying; }
    }

    /// <summary>Index of the main clip's next sample to be heard.</summary>
    public int Position
    {
        get { lock (sync) return mainPlaying ? main.Position : 0; }
    }

    /// <summary>Number of one-shots still sounding, those fading out after a take-over included.</summary>
    public int OneShotCount
    {
        get { lock (sync) return oneShots.Count; }
    }

    /// <summary>Number of one-shots of the clip named <paramref name="clipName"/> sounding and not fading out.</summary>
    public int VoicesOf(string clipName)
    {
        lock (sync)
        {
            int count = 0;
            foreach (var voice in CollectionsMarshal.AsSpan(oneShots))
                if (!voice.IsReleasing && voice.Clip.Name == clipName)
                    count++;
            return count;
        }
    }

    /// <summary>Starts the main clip from its beginning (restarting it when it already plays).</summary>
    public void Play()
    {
        lock (sync)
        {
            if (clip is null)
                return;
            ReleaseMain();
            main = new Voice(clip);
            mainPlaying = true;
        }
    }

    public void Stop()
    {
        lock (sync) ReleaseMain();
    }

    /// <summary>Plays <paramref name="oneShot"/> once over whatever this source already plays.</summary>
    /// <remarks>Within <see cref="VoicesPerClip"/> and <see cref="MaxVoices"/>; see there what happens beyond.</remarks>
    public void PlayOneShot(AudioClip oneShot)
    {
        lock (sync)
        {
            if (!MakeRoom(oneShot, voicesPerClip) || !MakeRoom(null, maxVoices))
                return;
            oneShots.Add(new Voice(oneShot));
        }
    }

    /// <summary>Frees a place under <paramref name="limit"/> among the voices of <paramref name="only"/>
    /// (of every clip when null) by fading out the oldest; false when all of them are too young to give way.</summary>
    private bool MakeRoom(AudioClip? only, int limit)
    {
        for (int excess = CountVoices(only) - limit + 1; excess > 0; excess--)
        {
            var voices = CollectionsMarshal.AsSpan(oneShots);
            int oldest = -1;
            for (int i = 0; i < voices.Length; i++)
            {
                if (voices[i].IsReleasing || (only is not null && !ReferenceEquals(voices[i].Clip, only)))
                    continue;
                if (oldest < 0 || voices[i].Position > voices[oldest].Position)
                    oldest = i;
            }
            if (voices[oldest].Position < RetriggerSamples)
                return false;
            voices[oldest].Release();
        }
        return true;
    }

    private int CountVoices(AudioClip? only)
    {
        int count = 0;
        foreach (var voice in CollectionsMarshal.AsSpan(oneShots))
            if (!voice.IsReleasing && (only is null || ReferenceEquals(voice.Clip, only)))
                count++;
        return count;
    }

    protected internal override void Created() => Scene.Audio.Add(this);

    protected internal override void Destroyed() => Scene.Audio.Remove(this);

    private void ReleaseMain()
    {
        if (!mainPlaying)
            return;
        released = main;
        released.Release();
        releasing = true;
        mainPlaying = false;
    }

    /// <summary>Adds this source's next samples times <paramref name="groupGain"/> into <paramref name="buffer"/>; runs on the audio thread.</summary>
    internal void MixInto(Span<float> buffer, float groupGain)
    {
        lock (sync)
        {
            float volume = this.volume * groupGain;
            if (mainPlaying)
                mainPlaying = main.MixInto(buffer, volume, loop);
            if (releasing)
                releasing = released.MixInto(buffer, volume, loop);

            for (int i = 0; i < oneShots.Count;)
            {
                var voices = CollectionsMarshal.AsSpan(oneShots);
                if (voices[i].MixInto(buffer, volume, loop: false))
                {
                    i++;
                    continue;
                }
                voices[i] = voices[^1];
                oneShots.RemoveAt(oneShots.Count - 1);
            }
        }
    }
}
