namespace Volkaris.Engine.Audio;

/// <summary>A named, mono sound held fully in memory as float samples at <see cref="SampleRate"/>.</summary>
/// <remarks>Immutable once made, so the audio thread can read it while the main thread holds it too.</remarks>
public sealed class AudioClip
{
    public const int SampleRate = 44100;

    private readonly float[] samples;

    /// <summary>Makes a clip holding a copy of <paramref name="samples"/>.</summary>
    public AudioClip(string name, ReadOnlySpan<float> samples)
    {
        Name = name;
        this.samples = samples.ToArray();
    }

    public string Name { get; }

    public ReadOnlySpan<float> Samples => samples;

    public int Length => samples.Length;

    public float LengthSeconds => samples.Length / (float)SampleRate;

    public override string ToString() => $"{Name} ({Length} samples)";
}
