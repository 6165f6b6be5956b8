using Volkaris.Engine.Audio;
using Volkaris.Game;

namespace Volkaris.Desktop;

/// <summary>Writes the game's synthesised clips as WAV files, so its sound can be checked with ordinary tools.</summary>
public static class AudioExporter
{
    /// <summary>Writes one file per clip into <paramref name="directory"/>; returns the exit code.</summary>
    public static int Export(string directory)
    {
        try
        {
            Directory.CreateDirectory(directory);
            foreach (var clip in RuntimeAudio.ComposeClips().Concat(CombatSoundSynth.ComposeAll()))
            {
                var path = Path.Combine(directory, clip.Name + ".wav");
                using (var file = File.Create(path))
                    WavWriter.Write(file, clip);
                Console.WriteLine($"{path}: {clip.Length} samples, {clip.LengthSeconds:0.000} s");
            }
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"The sounds could not be written to '{directory}': {e.Message}");
            return 1;
        }
    }
}
