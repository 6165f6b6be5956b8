using Volkaris.Engine;
using Volkaris.Engine.Audio;

namespace Volkaris.Game;

/// <summary>How one percussive combat sound is built: a thump whose pitch falls away plus a burst of
/// filtered noise, each with its own decay.</summary>
/// <param name="Brightness">0..1: how much of the noise's high end the low-pass lets through.</param>
public readonly record struct ImpactRecipe(
    string Name,
    float LengthSeconds,
    float StartHz,
    float EndHz,
    float ToneDecay,
    float ToneLevel,
    float NoiseDecay,
    float NoiseLevel,
    float Brightness,
    uint NoiseSeed);

/// <summary>Synthesises the sounds of a fight: one shot per weapon kind, a hit, an enemy's death and
/// the sting of a lost level. Deterministic: the noise comes from a fixed seed per clip, never from the
/// game's random source, so making the sounds draws nothing a replay depends on.</summary>
public static class CombatSoundSynth
{
    private const float SampleRate = AudioClip.SampleRate;

    /// <summary>About 1.5 ms of rise and 4 ms of fall, so no clip starts or stops with a click.</summary>
    private const float AttackSeconds = 0.0015f;
    private const float ReleaseSeconds = 0.004f;

    /// <summary>Peak level the impacts are built to; the combat source's volume sets them under the music.</summary>
    public const float Level = 0.5f;

    /// <summary>Peak level of the defeat sting before the effects source's volume.</summary>
    public const float StingLevel = 0.038f;

    /// <summary>Indexed by <see cref="WeaponStage"/>: light weapons snap, heavy ones boom and ring longer.</summary>
    public static readonly IReadOnlyList<ImpactRecipe> ShotRecipes =
    [
        new("shot_pistol", 0.14f, 420f, 140f, 0.035f, 0.55f, 0.020f, 0.50f, 0.45f, 0x1234567u),
        new("shot_smg", 0.08f, 620f, 260f, 0.018f, 0.45f, 0.012f, 0.50f, 0.60f, 0x2345678u),
        new("shot_rifle", 0.18f, 300f, 90f, 0.050f, 0.60f, 0.030f, 0.55f, 0.55f, 0x3456789u),
        new("shot_sniper", 0.42f, 220f, 55f, 0.120f, 0.65f, 0.060f, 0.55f, 0.70f, 0x456789Au),
        new("shot_shotgun", 0.32f, 160f, 50f, 0.090f, 0.60f, 0.080f, 0.70f, 0.35f, 0x56789ABu),
        new("shot_machinegun", 0.07f, 520f, 180f, 0.016f, 0.50f, 0.010f, 0.50f, 0.50f, 0x6789ABCu),
    ];

    public static readonly ImpactRecipe HitRecipe = new("hit", 0.09f, 900f, 300f, 0.020f, 0.40f, 0.015f, 0.45f, 0.80f, 0x789ABCDu);

    public static readonly ImpactRecipe EnemyDeathRecipe = new("enemy_death", 0.38f, 480f, 90f, 0.150f, 0.60f, 0.050f, 0.40f, 0.30f, 0x89ABCDEu);

    /// <summary>A falling minor triad: the lost level's last word.</summary>
    private static readonly float[] DefeatNotes = [392.0f, 311.13f, 233.08f];

    /// <summary>Every combat clip, in a fixed order: the six shots by weapon kind, the hit, the death, the defeat sting.</summary>
    public static AudioClip[] ComposeAll()
    {
        var clips = new List<AudioClip>(ShotRecipes.Count + 3);
        foreach (var recipe in ShotRecipes) clips.Add(ComposeImpact(recipe, Level));
        clips.Add(ComposeImpact(HitRecipe, Level));
        clips.Add(ComposeImpact(EnemyDeathRecipe, Level));
        clips.Add(ComposeSting("defeat", DefeatNotes, 1.3f, StingLevel));
        return [.. clips];
    }

    /// <summary>A thump gliding down in pitch under a decaying burst of low-passed noise, scaled to peak at <paramref name="peak"/>.</summary>
    public static AudioClip ComposeImpact(ImpactRecipe recipe, float peak)
    {
        var samples = new float[RuntimeAudio.SampleCount(recipe.LengthSeconds)];
        uint noiseState = recipe.NoiseSeed | 1u;
        float filtered = 0f;
        float phase = 0f;
        // The pitch falls exponentially from start to end over the clip.
        float glide = MathF.Log(recipe.EndHz / recipe.StartHz) / recipe.LengthSeconds;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / SampleRate;
            float frequency = recipe.StartHz * MathF.Exp(glide * t);
            phase += MathF.Tau * frequency / SampleRate;
            if (phase > MathF.Tau) phase -= MathF.Tau;
            float tone = MathF.Sin(phase) * MathF.Exp(-t / recipe.ToneDecay) * recipe.ToneLevel;

            filtered += (NextNoise(ref noiseState) - filtered) * recipe.Brightness;
            float noise = filtered * MathF.Exp(-t / recipe.NoiseDecay) * recipe.NoiseLevel;
            samples[i] = (tone + noise) * Edges(i, samples.Length);
        }
        Normalise(samples, peak);
        return new AudioClip(recipe.Name, samples);
    }

    /// <summary>Notes in equal steps, each a soft reed (a sine with a little third harmonic) fading into the next,
    /// the whole sting slowly dying away; scaled to peak at <paramref name="peak"/>.</summary>
    public static AudioClip ComposeSting(string name, float[] notes, float lengthSeconds, float peak)
    {
        var samples = new float[RuntimeAudio.SampleCount(lengthSeconds)];
        int n = notes.Length;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / SampleRate;
            float p = t / lengthSeconds;
            int k = Math.Min(n - 1, (int)MathF.Floor(p * n));
            float intoNote = p * n - k;
            // Each note swells in over its first tenth and decays over the rest; the last one rings out.
            float envelope = GameMath.Clamp01(intoNote * 10f) * MathF.Exp(-intoNote * (k == n - 1 ? 2.2f : 3.2f));
            float w = t * notes[k] * MathF.Tau;
            float reed = MathF.Sin(w) + 0.22f * MathF.Sin(3f * w) + 0.35f * MathF.Sin(0.5f * w);
            samples[i] = reed * envelope * (1f - 0.35f * p) * Edges(i, samples.Length);
        }
        Normalise(samples, peak);
        return new AudioClip(name, samples);
    }

    /// <summary>The short fade in at the start and out at the end.</summary>
    private static float Edges(int index, int length)
    {
        float rise = GameMath.Clamp01(index / (AttackSeconds * SampleRate));
        float fall = GameMath.Clamp01((length - 1 - index) / (ReleaseSeconds * SampleRate));
        return rise * fall;
    }

    /// <summary>Uniform noise in −1..1 from a xorshift generator.</summary>
    private static float NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / (float)uint.MaxValue * 2f - 1f;
    }

    private static void Normalise(float[] samples, float peak)
    {
        float max = 0f;
        foreach (float sample in samples) max = MathF.Max(max, MathF.Abs(sample));
        if (max <= 0f) return;
        float gain = peak / max;
        for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
    }
}
