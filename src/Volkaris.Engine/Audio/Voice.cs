namespace Volkaris.Engine.Audio;

/// <summary>One playing instance of a clip inside a source: where it is and how loud it still is.</summary>
internal struct Voice
{
    /// <summary>Looping clips blend their last 10 ms into their first, so the seam neither gaps nor clicks.</summary>
    public const int LoopCrossfade = AudioClip.SampleRate / 100;

    /// <summary>A voice that is cut off fades out over about 6 ms instead of stopping dead.</summary>
    public const int ReleaseSamples = 256;

    public AudioClip Clip;
    public int Position;
    private float envelope;
    private float envelopeStep;

    public Voice(AudioClip clip)
    {
        Clip = clip;
        envelope = 1f;
    }

    public void Release() => envelopeStep = -1f / ReleaseSamples;

    /// <summary>Fading out after <see cref="Release"/>; it no longer counts as a sounding voice.</summary>
    public readonly bool IsReleasing => envelopeStep < 0f;

    /// <summary>Adds the next samples times <paramref name="gain"/> into <paramref name="buffer"/>;
    /// false once the voice has ended (the clip ran out without looping, or the release finished).</summary>
    public bool MixInto(Span<float> buffer, float gain, bool loop)
    {
        var samples = Clip.Samples;
        int length = samples.Length;
        if (length == 0)
            return false;
        bool crossfade = loop && length > 2 * LoopCrossfade;
        int tailStart = crossfade ? length - LoopCrossfade : length;

        for (int i = 0; i < buffer.Length; i++)
        {
            if (Position >= length)
            {
                if (!loop)
                    return false;
                // The head up to LoopCrossfade has just been heard blended into the tail.
                Position = crossfade ? LoopCrossfade : 0;
            }

            float sample = samples[Position];
            if (Position >= tailStart)
            {
                int intoTail = Position - tailStart;
                float weight = (intoTail + 0.5f) / LoopCrossfade;
                sample += (samples[intoTail] - sample) * weight;
            }

            buffer[i] += sample * gain * envelope;
            Position++;
            envelope += envelopeStep;
            if (envelope <= 0f)
                return false;
        }
        return true;
    }
}
