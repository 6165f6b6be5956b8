using Volkaris.Engine;
using Volkaris.Engine.Audio;
using Volkaris.Engine.Scene;

namespace Volkaris.Game;

/// <summary>Synthesises every sound of the game at start-up and plays it: one looping music source
/// that switches beds, one effects source for overlapping one-shots, and one combat source whose shots,
/// hits and deaths are held to a few voices at a time so a big squad does not roar over the music.</summary>
public sealed class RuntimeAudio : Component
{
    private const float SampleRate = AudioClip.SampleRate;

    public const float MusicVolume = 0.38f;
    public const float EffectsVolume = 0.78f;

    /// <summary>The combat source's gain: its clips peak at <see cref="CombatSoundSynth.Level"/>, so a single
    /// shot peaks under the combat bed and its average stays under even the quietest bed's.</summary>
    public const float CombatVolume = 0.065f;

    /// <summary>Per clip, so a lone hit still sounds through a volley of shots.</summary>
    public const int CombatVoicesPerClip = 2;

    public const int CombatVoices = 6;

    // Clips depend on nothing but their recipes and never change, so every game in the process shares one set.
    private static readonly Lazy<AudioClip[]> SharedClips = new(ComposeClips);
    private static readonly Lazy<AudioClip[]> SharedCombatClips = new(CombatSoundSynth.ComposeAll);

    private AudioSource? musicSource;
    private AudioSource? sfxSource;
    private AudioClip? menuLoop;
    private AudioClip? runLoop;
    private AudioClip? combatLoop;
    private AudioClip? buttonClip;
    private AudioClip? coinClip;
    private AudioClip? gateClip;
    private AudioClip? trophyClip;
    private AudioSource? combatSource;
    private AudioClip[] shotClips = [];
    private AudioClip? hitClip;
    private AudioClip? enemyDeathClip;
    private AudioClip? defeatClip;

    /// <summary>Adds the music, effects and combat sources to this node and takes the clips, made on first use.</summary>
    public void Init()
    {
        musicSource = Node.AddComponent<AudioSource>(source =>
        {
            source.Group = AudioGroup.Music;
            source.Loop = true;
            source.Volume = MusicVolume;
        });
        sfxSource = Node.AddComponent<AudioSource>(source =>
        {
            source.Group = AudioGroup.Effects;
            source.Loop = false;
            source.Volume = EffectsVolume;
        });
        var clips = SharedClips.Value;
        (menuLoop, runLoop, combatLoop, buttonClip, coinClip, gateClip, trophyClip) =
            (clips[0], clips[1], clips[2], clips[3], clips[4], clips[5], clips[6]);

        combatSource = Node.AddComponent<AudioSource>(source =>
        {
            source.Group = AudioGroup.Effects;
            source.Loop = false;
            source.Volume = CombatVolume;
            source.VoicesPerClip = CombatVoicesPerClip;
            source.MaxVoices = CombatVoices;
        });
        var combat = SharedCombatClips.Value;
        int shots = CombatSoundSynth.ShotRecipes.Count;
        shotClips = combat[..shots];
        (hitClip, enemyDeathClip, defeatClip) = (combat[shots], combat[shots + 1], combat[shots + 2]);
    }

    /// <summary>Switches the music bed; asking for the bed already playing leaves it running where it is.</summary>
    public void PlayMusic(AudioClip? clip)
    {
        if (musicSource is null || clip is null || ReferenceEquals(musicSource.Clip, clip))
            return;
        musicSource.Clip = clip;
        musicSource.Play();
    }

    /// <summary>Fires a one-shot over whatever effects are still sounding.</summary>
    public void PlaySfx(AudioClip? clip)
    {
        if (sfxSource is null || clip is null)
            return;
        sfxSource.PlayOneShot(clip);
    }

    public void PlayMenuMusic() => PlayMusic(menuLoop);
    public void PlayRunMusic() => PlayMusic(runLoop);
    public void PlayCombatMusic() => PlayMusic(combatLoop);
    public void PlayButton() => PlaySfx(buttonClip);
    public void PlayCoin() => PlaySfx(coinClip);
    public void PlayGate() => PlaySfx(gateClip);
    public void PlayTrophy() => PlaySfx(trophyClip);

    /// <summary>The shot of the given weapon kind; nothing before <see cref="Init"/>.</summary>
    public void PlayShot(WeaponStage stage)
    {
        if ((uint)stage < (uint)shotClips.Length) PlayCombat(shotClips[(int)stage]);
    }

    public void PlayHit() => PlayCombat(hitClip);
    public void PlayEnemyDeath() => PlayCombat(enemyDeathClip);

    /// <summary>On the effects source, where no gunfire can take its voice.</summary>
    public void PlayDefeat() => PlaySfx(defeatClip);

    private void PlayCombat(AudioClip? clip)
    {
        if (combatSource is not null && clip is not null) combatSource.PlayOneShot(clip);
    }

    /// <summary>The game's seven clips, in the order they are made: three music beds, three chirps, the fanfare.</summary>
    public static AudioClip[] ComposeClips() =>
    [
        ComposeLoop("menu_loop", [261.63f, 329.63f, 392.0f, 523.25f], 2.4f, 0.42f, 0.18f),
        ComposeLoop("run_loop", [196.0f, 246.94f, 293.66f], 1.1f, 0.34f, 0.32f),
        ComposeLoop("combat_loop", [110.0f, 146.83f, 174.61f, 220.0f], 0.85f, 0.58f, 0.48f),
        ComposeSfx("button", 620f, 980f, 0.1f, 0.32f),
        ComposeSfx("coin", 880f, 1560f, 0.22f, 0.55f),
        ComposeSfx("gate", 420f, 720f, 0.28f, 0.62f),
        ComposeFanfare("trophy", 0.95f, 0.72f),
    ];

    /// <summary>A music bed: a swelling bass and chord pattern stepping every half second over a soft click train.</summary>
    public static AudioClip ComposeLoop(string name, float[] notes, float lengthSeconds, float volume, float pulseRate)
    {
        var samples = new float[SampleCount(lengthSeconds)];
        int n = notes.Length;
        float voicePeriodShare = lengthSeconds / n;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / SampleRate;
            float pulse = MathF.Sin(t * pulseRate * MathF.PI * 2f);
            float bass = MathF.Sin(t * (notes[0] * MathF.Tau * 0.5f));
            int step = (int)MathF.Floor(2f * t);

            float chord = 0f;
            for (int j = 0; j < n; j++)
            {
                float omega = notes[(step + j) % n] * MathF.Tau;
                float envelope = GameMath.Clamp01(1f - t * (1.2f + 0.15f * j) % lengthSeconds / voicePeriodShare);
                chord += envelope * MathF.Sin(t * omega) * 0.22f + envelope * MathF.Sin(t * (2f * omega)) * 0.08f;
            }

            float tick = MathF.Exp(-18f * (100f * t % 1f));
            float click = MathF.Sin(42f * t) >= 0f ? tick : -tick;
            float fade = GameMath.Clamp01(1f - 0.08f * t / lengthSeconds);
            samples[i] = fade * ((0.5f * pulse + 0.5f) * ((bass * 0.35f + chord + click * 0.06f) * volume)) * 0.28f;
        }
        return new AudioClip(name, samples);
    }

    /// <summary>A chirp gliding from one pitch to another with a fifth above it, decaying fast.</summary>
    public static AudioClip ComposeSfx(string name, float startFreq, float endFreq, float lengthSeconds, float volume)
    {
        var samples = new float[SampleCount(lengthSeconds)];
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / SampleRate;
            float p = t / lengthSeconds;
            // The phase is the current frequency times the elapsed time, not an integral: that bends the glide.
            float omega = (startFreq + (endFreq - startFreq) * GameMath.Clamp01(p)) * MathF.Tau;
            samples[i] = MathF.Exp(-6f * p) * ((MathF.Sin(t * omega) + MathF.Sin(t * (1.5f * omega)) * 0.18f) * volume) * 0.35f;
        }
        return new AudioClip(name, samples);
    }

    /// <summary>Four rising notes in equal steps, each with its lower octave, each decaying into the next.</summary>
    public static AudioClip ComposeFanfare(string name, float lengthSeconds, float volume)
    {
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        int n = notes.Length;
        var samples = new float[SampleCount(lengthSeconds)];
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / SampleRate;
            float p = t / lengthSeconds;
            float f = notes[FanfareNoteIndex(p, n)];
            float noteEnvelope = GameMath.Clamp01(1f - p * n % 1f);
            float fade = GameMath.Clamp01(1f - 0.2f * p);
            samples[i] = fade * noteEnvelope * ((MathF.Sin(t * f * MathF.Tau) + MathF.Sin(t * f * MathF.Tau * 0.5f) * 0.4f) * volume) * 0.32f;
        }
        return new AudioClip(name, samples);
    }

    /// <summary>Which of the fanfare's notes sounds at progress <paramref name="p"/>; the last note holds at the very end.</summary>
    public static int FanfareNoteIndex(float p, int noteCount) => Math.Min(noteCount - 1, (int)MathF.Floor(p * noteCount));

    /// <summary>Samples in a clip of the given length: the single-precision product, rounded up.</summary>
    public static int SampleCount(float lengthSeconds) => (int)MathF.Ceiling(lengthSeconds * SampleRate);
}
