/*
 * Checks the WAV writer by writing one short clip to memory and parsing the bytes back by hand:
 * the RIFF header is read in order, then the remaining chunks are gathered by tag, so their order
 * in the stream does not matter.
 */
using System.Text;
using Volkaris.Engine.Audio;

namespace Volkaris.Engine.Tests.Audio;

public class WavWriterTests
{
    [Fact]
    public void WritesAMonoFloatFileThatReadsBackSampleForSample()
    {
        float[] samples = [0f, 0.5f, -0.25f, 1f, -1f];
        var stream = new MemoryStream();

        WavWriter.Write(stream, new AudioClip("test", samples));

        stream.Position = 0;
        var reader = new BinaryReader(stream);
        Assert.Equal("RIFF", Tag(reader));
        // The RIFF size leaves out the four tag bytes and the size field itself, hence the total
        // minus 8.
        Assert.Equal(stream.Length - 8, reader.ReadInt32());
        Assert.Equal("WAVE", Tag(reader));

        var chunks = new Dictionary<string, byte[]>();
        while (stream.Position < stream.Length)
        {
            string tag = Tag(reader);
            // No pad byte is skipped after a chunk, so this loop relies on even lengths; the five
            // samples take 20 bytes.
            chunks[tag] = reader.ReadBytes(reader.ReadInt32());
        }

        var format = new BinaryReader(new MemoryStream(chunks["fmt "]));
        // Format 3 is IEEE float. The fields after it are positional, so these reads must keep
        // their order.
        Assert.Equal(3, format.ReadUInt16());
        Assert.Equal(1, format.ReadUInt16());
        Assert.Equal(44100, format.ReadInt32());
        Assert.Equal(44100 * 4, format.ReadInt32());
        Assert.Equal(4, format.ReadUInt16());
        Assert.Equal(32, format.ReadUInt16());
        Assert.Equal(samples.Length, BitConverter.ToInt32(chunks["fact"]));
        var data = chunks["data"];
        Assert.Equal(samples, Enumerable.Range(0, data.Length / 4).Select(i => BitConverter.ToSingle(data, i * 4)));
    }

    private static string Tag(BinaryReader reader) => Encoding.ASCII.GetString(reader.ReadBytes(4));
}
