namespace Volkaris.Engine.Audio;

/// <summary>Keeps the mix below full scale. The gain drops at once to hold a peak at the ceiling and
/// recovers over tens of milliseconds, so a pile of overlapping sounds is turned down rather than
/// squared off; a mix that stays below the ceiling passes through untouched.</summary>
internal sealed class PeakLimiter
{
    public const float Ceiling = 0.98f;

    private static readonly float Recovery = 1f - MathF.Exp(-1f / (0.06f * AudioClip.SampleRate));

    private float gain = 1f;

    public void Process(Span<float> buffer)
    {
        for (int i = 0; i < buffer.Length; i++)
        {
            float sample = buffer[i];
            float magnitude = MathF.Abs(sample);
            gain += (1f - gain) * Recovery;
            if (magnitude * gain > Ceiling)
                gain = Ceiling / magnitude;
            buffer[i] = sample * gain;
        }
    }
}
