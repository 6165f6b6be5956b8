/*
 * Checks the synthesised combat clips for order, length, loudness and repeatability, working on
 * their raw samples. The clips and the music beds are composed once and shared by the test cases,
 * which only read them. ClipTable is both the expected order and the data for the per-clip tests,
 * so a new clip needs a row at its own place in it.
 */
using Volkaris.Engine.Audio;

namespace Volkaris.Game.Tests;

public class CombatSoundSynthTests
{
    private static readonly AudioClip[] Combat = CombatSoundSynth.ComposeAll();
    /// <summary>
    /// Takes the first three of the game's clips as the music, so it depends on their order there.
    /// </summary>
    private static readonly AudioClip[] Beds = RuntimeAudio.ComposeClips()[..3];

    /// <summary>Name, length in seconds, gain of the source it plays on.</summary>
    public static TheoryData<string, float, float> ClipTable => new()
    {
        { "shot_pistol", 0.14f, RuntimeAudio.CombatVolume },
        { "shot_smg", 0.08f, RuntimeAudio.CombatVolume },
        { "shot_rifle", 0.18f, RuntimeAudio.CombatVolume },
        { "shot_sniper", 0.42f, RuntimeAudio.CombatVolume },
        { "shot_shotgun", 0.32f, RuntimeAudio.CombatVolume },
        { "shot_machinegun", 0.07f, RuntimeAudio.CombatVolume },
        { "hit", 0.09f, RuntimeAudio.CombatVolume },
        { "enemy_death", 0.38f, RuntimeAudio.CombatVolume },
        { "defeat", 1.3f, RuntimeAudio.EffectsVolume },
    };

    [Fact]
    public void TheClipsComeInTheirFixedOrderWithOneShotPerWeaponKind()
    {
        Assert.Equal(ClipTable.Select(row => (string)row[0]), Combat.Select(clip => clip.Name));
        // A weapon kind added without a shot recipe of its own makes the counts differ.
        Assert.Equal(Enum.GetValues<WeaponStage>().Length, CombatSoundSynth.ShotRecipes.Count);
    }

    [Theory]
    [MemberData(nameof(ClipTable))]
    public void EachClipHasItsLengthIsAudibleAndStartsAndEndsWithoutAClick(string name, float seconds, float gain)
    {
        // Single also fails when a name is missing or used twice.
        var clip = Combat.Single(c => c.Name == name);

        Assert.Equal(RuntimeAudio.SampleCount(seconds), clip.Length);
        Assert.True(SampleMeasures.Rms(clip.Samples) > 0.01f, $"{name} is nearly silent");
        // A first or last sample other than zero would be a jump from or to silence, heard as a
        // click.
        Assert.Equal(0f, clip.Samples[0]);
        Assert.Equal(0f, clip.Samples[^1]);
        Assert.True(gain > 0f);
    }

    [Theory]
    [MemberData(nameof(ClipTable))]
    public void EachClipSitsUnderTheMusicAsHeard(string name, float seconds, float gain)
    {
        var clip = Combat.Single(c => c.Name == name);
        // Samples are scaled by the volume they play at before they are compared. A clip's peak is
        // held against the loudest bed, but its average level against the quietest, so it stays
        // under whichever bed is playing.
        float loudestBedPeak = Beds.Max(bed => SampleMeasures.Peak(bed.Samples)) * RuntimeAudio.MusicVolume;
        float quietestBedRms = Beds.Min(bed => SampleMeasures.Rms(bed.Samples)) * RuntimeAudio.MusicVolume;

        Assert.True(SampleMeasures.Peak(clip.Samples) <= 0.5f, $"{name} peaks at {SampleMeasures.Peak(clip.Samples)}");
        Assert.True(SampleMeasures.Peak(clip.Samples) * gain <= loudestBedPeak, $"{name} ({seconds} s) peaks above the music");
        Assert.True(SampleMeasures.Rms(clip.Samples) * gain <= quietestBedRms,
            $"{name}: {SampleMeasures.Rms(clip.Samples) * gain} RMS against the music's {quietestBedRms}");
    }

    [Fact]
    public void MakingTheClipsTwiceGivesTheSameSamples()
    {
        // Composed again and compared sample for sample, so any noise in a clip has to come out
        // the same on each run.
        var again = CombatSoundSynth.ComposeAll();

        for (int i = 0; i < Combat.Length; i++)
            Assert.True(Combat[i].Samples.SequenceEqual(again[i].Samples), Combat[i].Name);
    }


}
