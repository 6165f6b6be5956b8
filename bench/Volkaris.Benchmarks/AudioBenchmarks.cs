using BenchmarkDotNet.Attributes;
using Volkaris.Engine.Audio;
using Volkaris.Engine.Hosting;
using Volkaris.Game;

namespace Volkaris.Benchmarks;

/// <summary>Start-up synthesis of every clip, and the audio thread's work per device buffer.</summary>
[MemoryDiagnoser]
public class AudioBenchmarks
{
    private const int BufferFrames = 1024;

    private readonly float[] buffer = new float[BufferFrames];
    private HeadlessHost host = null!;
    private RuntimeAudio audio = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        audio = host.Scene.CreateNode("Main").AddComponent<RuntimeAudio>();
        audio.Init();
        audio.PlayMenuMusic();
    }

    [Benchmark]
    public AudioClip[] ComposeAllClips() => RuntimeAudio.ComposeClips();

    [Benchmark]
    public AudioClip[] ComposeCombatClips() => CombatSoundSynth.ComposeAll();

    /// <summary>The menu bed alone.</summary>
    [Benchmark]
    public float MixMusicBuffer()
    {
        host.Scene.Audio.Render(buffer);
        return buffer[0];
    }

    /// <summary>The menu bed with a click started every buffer, so about five clicks overlap.</summary>
    [Benchmark]
    public float MixBufferWithClicks()
    {
        audio.PlayButton();
        host.Scene.Audio.Render(buffer);
        return buffer[0];
    }

    /// <summary>Forty machine guns asking for their shot and five hits landing every buffer; the voice limits hold the mix to a few.</summary>
    [Benchmark]
    public float MixBufferInAFight()
    {
        for (int i = 0; i < 40; i++) audio.PlayShot(WeaponStage.MachineGun);
        for (int i = 0; i < 5; i++) audio.PlayHit();
        host.Scene.Audio.Render(buffer);
        return buffer[0];
    }
}
