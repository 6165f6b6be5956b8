using System.Text;

namespace Volkaris.Engine.Audio;

/// <summary>Writes a clip as a mono 32-bit IEEE float WAV file, for inspecting sounds with ordinary tools.</summary>
public static class WavWriter
{
    private const ushort IeeeFloatFormat = 3;
    private const int BytesPerSample = sizeof(float);

    public static void Write(Stream stream, AudioClip clip)
    {
        int dataBytes = clip.Length * BytesPerSample;
        using var writer = new BinaryWriter(stream, Encoding.ASCII, leaveOpen: true);

        writer.Write("RIFF"u8);
        writer.Write(4 + (8 + 18) + (8 + 4) + (8 + dataBytes));
        writer.Write("WAVE"u8);

        writer.Write("fmt "u8);
        writer.Write(18);
        writer.Write(IeeeFloatFormat);
        writer.Write((ushort)1);
        writer.Write(AudioClip.SampleRate);
        writer.Write(AudioClip.SampleRate * BytesPerSample);
        writer.Write((ushort)BytesPerSample);
        writer.Write((ushort)(8 * BytesPerSample));
        writer.Write((ushort)0);

        // Formats other than integer PCM carry their length in frames as well.
        writer.Write("fact"u8);
        writer.Write(4);
        writer.Write(clip.Length);

        writer.Write("data"u8);
        writer.Write(dataBytes);
        foreach (float sample in clip.Samples)
            writer.Write(sample);
    }
}
