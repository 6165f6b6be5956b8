using Volkaris.Engine.Audio;
using Volkaris.Engine.Hosting;
using Volkaris.Game;

namespace Volkaris.Tools;

/// <summary>Renders the mixer offline, buffer by buffer as the sound card would pull it, for listening and
/// for measuring with ordinary tools: six seconds of the menu bed alone, and the same with button clicks
/// over it and a pile of sixteen clicks at 4 s; six seconds of the combat bed alone, and under a fight of
/// forty machine guns with their hits, once with the combat voice limits and once without them.
/// Prints the steepest step at each loop seam.</summary>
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
        Save(directory, "combat_music", RenderFight(guns: 0, limited: true));
        Save(directory, "combat_fight", RenderFight(guns: 40, limited: true));
        Save(directory, "combat_fight_unlimited", RenderFight(guns: 40, limited: false));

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

    /// <summary>The combat bed with <paramref name="guns"/> machine guns firing at their interval, staggered,
    /// every shot landing as a hit a quarter second later.</summary>
    private static float[] RenderFight(int guns, bool limited)
    {
        var host = new HeadlessHost();
        var audio = host.Scene.CreateNode("Main").AddComponent<RuntimeAudio>();
        audio.Init();
        audio.PlayCombatMusic();
        if (!limited)
        {
            var combat = audio.Node.Components.OfType<AudioSource>().Single(s => s.VoicesPerClip == RuntimeAudio.CombatVoicesPerClip);
            combat.VoicesPerClip = combat.MaxVoices = int.MaxValue;
        }

        var output = new float[Seconds * AudioClip.SampleRate];
        int interval = (int)(WeaponCatalog.Get((int)WeaponStage.MachineGun).fireInterval * AudioClip.SampleRate);
        int flight = AudioClip.SampleRate / 4;
        for (int start = 0; start < output.Length; start += BufferFrames)
        {
            int end = start + BufferFrames;
            for (int gun = 0; gun < guns; gun++)
            {
                int firstShot = gun * interval / guns;
                if (HasTickIn(firstShot, interval, start, end)) audio.PlayShot(WeaponStage.MachineGun);
                if (HasTickIn(firstShot + flight, interval, start, end)) audio.PlayHit();
            }
            host.Scene.Audio.Render(output.AsSpan(start, Math.Min(BufferFrames, output.Length - start)));
        }
        return output;
    }

    /// <summary>Whether first + k × interval, for some k ≥ 0, falls in [start, end).</summary>
    private static bool HasTickIn(int first, int interval, int start, int end)
    {
        if (end <= first) return false;
        int k = Math.Max(0, (start - first + interval - 1) / interval);
        return first + k * interval < end;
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
