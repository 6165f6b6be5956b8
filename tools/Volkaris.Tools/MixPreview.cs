using Volkaris.Engine.Audio;
using Volkaris.Engine.Hosting;
using Volkaris.Game;

namespace Volkaris.Tools;

/// <summary>Renders the mixer offline, buffer by buffer as the sound card would pull it, for listening and
/// for measuring with ordinary tools: six seconds of the menu bed alone, and the same with button clicks
/// over it and a pile of sixteen clicks at 4 s. Prints the steepest step at each loop seam.</summary>
public static class MixPreview
{
    private const int BufferFrames = 1024;
    private const int Seconds = 6;

    public static void WriteAll(string directory)
    {
        Directory.CreateDirectory(directory);
        var musicOnly = Render(withClicks: false);
        var withClicks = Render(withClicks: true);
        Save(directory, "menu_music", musicOnly);
        Save(directory, "menu_with_clicks", withClicks);

        var bed = RuntimeAudio.ComposeClips()[0].Samples;
        // The first pass plays the whole bed; each later one starts where the seam's crossfade left off.
        int period = bed.Length - AudioClip.SampleRate / 100;
        Console.WriteLine($"menu bed: {bed.Length} samples; a plain wrap would jump {MathF.Abs(bed[^1] - bed[0]) * 0.38f:0.000000}");
        for (int seam = bed.Length; seam < musicOnly.Length; seam += period)
            Console.WriteLine($"seam at sample {seam}: steepest step {MaxStep(musicOnly, seam - 1000, seam + 1000):0.000000}");
        Console.WriteLine($"steepest step inside the first pass: {MaxStep(musicOnly, 1, bed.Length - 1000):0.000000}");
        Console.WriteLine($"peak with clicks: {withClicks.Max(MathF.Abs):0.000000}");
    }

    private static float[] Render(bool withClicks)
    {
        var host = new HeadlessHost();
        var audio = host.Scene.CreateNode("Main").AddComponent<RuntimeAudio>();
        audio.Init();
        audio.PlayMenuMusic();

        var output = new float[Seconds * AudioClip.SampleRate];
        int nextClick = AudioClip.SampleRate / 4;
        bool piled = false;
        for (int start = 0; start < output.Length; start += BufferFrames)
        {
            if (withClicks && start >= nextClick)
            {
                audio.PlayButton();
                nextClick += AudioClip.SampleRate * 3 / 10;
            }
            if (withClicks && !piled && start >= 4 * AudioClip.SampleRate)
            {
                piled = true;
                for (int i = 0; i < 16; i++)
                    audio.PlayButton();
            }
            host.Scene.Audio.Render(output.AsSpan(start, Math.Min(BufferFrames, output.Length - start)));
        }
        return output;
    }

    private static void Save(string directory, string name, float[] samples)
    {
        var path = Path.Combine(directory, name + ".wav");
        using var file = File.Create(path);
        WavWriter.Write(file, new AudioClip(name, samples));
        Console.WriteLine(path);
    }

    private static float MaxStep(float[] samples, int from, int to)
    {
        float max = 0f;
        for (int i = from; i < Math.Min(to, samples.Length); i++)
            max = MathF.Max(max, MathF.Abs(samples[i] - samples[i - 1]));
        return max;
    }
}
