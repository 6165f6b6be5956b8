namespace Volkaris.Testing;

/// <summary>Measures of a run of audio samples.</summary>
public static class SampleMeasures
{
    /// <summary>The largest magnitude.</summary>
    public static float Peak(ReadOnlySpan<float> samples)
    {
        float max = 0f;
        foreach (float sample in samples) max = MathF.Max(max, MathF.Abs(sample));
        return max;
    }

    /// <summary>The largest change from one sample to the next: a click shows as a large one.</summary>
    public static float LargestStep(ReadOnlySpan<float> samples)
    {
        float max = 0f;
        for (int i = 1; i < samples.Length; i++)
            max = MathF.Max(max, MathF.Abs(samples[i] - samples[i - 1]));
        return max;
    }

    public static float Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (float sample in samples) sum += sample * sample;
        return (float)Math.Sqrt(sum / samples.Length);
    }
}
