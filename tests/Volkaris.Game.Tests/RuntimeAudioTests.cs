/*
 * Checks the clips that RuntimeAudio composes and how it plays them. The clips are measured
 * directly as samples, while playback is judged by rendering the scene's audio into a buffer and
 * comparing it with the sum expected from the clips. RuntimeAudio adds its sources in Init, so the
 * playback tests call that first, and one test shows that requests made before it do nothing.
 * Rendering also moves the sources forward, which lets the tests read a position to tell whether
 * music was restarted.
 */
using Volkaris.Engine.Audio;
using Volkaris.Engine.Hosting;
using Volkaris.Game;

namespace Volkaris.Game.Tests;

public class RuntimeAudioTests
{
    /// <summary>
    /// Composed once and shared by the tests, which only read the samples. The tests pick clips by
    /// index: 0 to 2 are the looping beds, 3 to 6 the effects.
    /// </summary>
    private static readonly AudioClip[] Clips = RuntimeAudio.ComposeClips();

    private readonly HeadlessHost host = new();
    private readonly RuntimeAudio audio;

    public RuntimeAudioTests() => audio = host.Scene.CreateNode("Main").AddComponent<RuntimeAudio>();

    public static TheoryData<int, string, int> ClipTable => new()
    {
        { 0, "menu_loop", 105_841 },
        { 1, "run_loop", 48_510 },
        { 2, "combat_loop", 37_485 },
        { 3, "button", 4_410 },
        { 4, "coin", 9_702 },
        { 5, "gate", 12_348 },
        { 6, "trophy", 41_895 },
    };

    public static TheoryData<int> Loops => new() { 0, 1, 2 };

    [Theory]
    [MemberData(nameof(ClipTable))]
    public void ClipsAreMadeInOrderWithTheSinglePrecisionLengthRoundedUp(int index, string name, int samples)
    {
        Assert.Equal(name, Clips[index].Name);
        // A length even slightly above a whole number takes one more sample, so a change of
        // precision or rounding in the composer shows up here.
        Assert.Equal(samples, Clips[index].Length);
    }

    [Theory]
    [InlineData(0, 0.42f)]
    [InlineData(1, 0.34f)]
    [InlineData(2, 0.58f)]
    [InlineData(3, 0f)]
    [InlineData(4, 0f)]
    [InlineData(5, 0f)]
    [InlineData(6, 0f)]
    public void ALoopStartsWithTheClickAloneAtHalfSwellAndTheRestStartAtZero(int index, float loopVolume)
    {
        // For the menu loop this is 0.0084 × 0.42 = 0.003528. The effects have a loop volume of 0
        // in the table, so they must start at zero.
        Assert.Equal(0.0084f * loopVolume, Clips[index].Samples[0], 1e-7f);
    }

    [Theory]
    [MemberData(nameof(ClipTable))]
    public void EveryClipIsAudibleAndWellInsideFullScale(int index, string name, int samples)
    {
        float peak = SampleMeasures.Peak(Clips[index].Samples);

        Assert.True(peak is > 0.02f and < 0.5f, $"{name} ({samples} samples) peaks at {peak}");
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.2499f, 0)]
    [InlineData(0.25f, 1)]
    [InlineData(0.74f, 2)]
    [InlineData(0.99997f, 3)]
    [InlineData(1f, 3)]
    [InlineData(1.2f, 3)]
    public void FanfareStepsThroughFourNotesAndHoldsTheLast(float progress, int note)
    {
        // The index is the whole part of progress × 4, held at 3: 0.74 gives 2.96 and so note 2,
        // while 1.2 gives 4.8 and stays on note 3.
        Assert.Equal(note, RuntimeAudio.FanfareNoteIndex(progress, 4));
    }

    [Fact]
    public void EachFanfareNoteDecaysToSilenceBeforeTheNextStartsAtFullLevel()
    {
        var trophy = Clips[6].Samples;
        // 41,895 / 4 is cut from 10,473.75 to 10,473. That sample still belongs to the first note,
        // so the second note is measured from quarter + 1.
        int quarter = trophy.Length / 4;

        Assert.True(SampleMeasures.Peak(trophy.Slice(quarter - 40, 40)) < 0.01f);
        Assert.True(SampleMeasures.Peak(trophy.Slice(quarter + 1, 40)) > 0.1f);
    }

    [Fact]
    public void BeforeInitEveryRequestIsIgnoredAndNothingSounds()
    {
        audio.PlayMenuMusic();
        audio.PlayCombatMusic();
        audio.PlayButton();
        audio.PlayTrophy();
        audio.PlayMusic(Clips[0]);
        audio.PlaySfx(Clips[3]);

        // No source exists yet, so the requests have nowhere to wait and cannot sound later.
        Assert.Empty(audio.Node.Components.OfType<AudioSource>());
        Assert.All(Render(2000), sample => Assert.Equal(0f, sample));
    }

    [Fact]
    public void InitAddsALoopingMusicSourceAndAOneShotEffectsSource()
    {
        audio.Init();

        var (music, effects) = Sources();
        Assert.True(music.Loop);
        Assert.Equal(0.38f, music.Volume);
        Assert.False(effects.Loop);
        Assert.Equal(0.78f, effects.Volume);
        Assert.False(music.IsPlaying);
    }

    [Fact]
    public void TheSameBedKeepsPlayingAndAnotherBedStartsFromItsBeginning()
    {
        audio.Init();
        var (music, _) = Sources();

        audio.PlayMenuMusic();
        Render(3000);
        audio.PlayMenuMusic();
        // The position equals the 3000 samples rendered, so the second request neither restarted
        // the bed nor skipped ahead.
        Assert.Equal(("menu_loop", 3000), (music.Clip!.Name, music.Position));

        audio.PlayCombatMusic();
        Assert.Equal(("combat_loop", 0), (music.Clip!.Name, music.Position));
        Render(500);
        audio.PlayCombatMusic();
        Assert.Equal(500, music.Position);

        audio.PlayRunMusic();
        Assert.Equal(("run_loop", 0), (music.Clip!.Name, music.Position));
        audio.PlayMusic(null);
        // A null clip is ignored; the current bed stays in place.
        Assert.Equal("run_loop", music.Clip!.Name);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(4, 5)]
    [InlineData(6, 3)]
    public void TwoEffectsAskedForInTheSameFrameBothSound(int first, int second)
    {
        audio.Init();
        audio.PlaySfx(Clips[first]);
        audio.PlaySfx(Clips[second]);

        // 4000 samples is shorter than the shortest clip used, the button's 4,410, so both clips
        // can be indexed without a length check.
        var output = Render(4000);

        // The two voices add up before the effects volume of 0.78 applies. With the same clip
        // twice the result is double, so the second request must not replace the first.
        for (int i = 0; i < output.Length; i++)
            Assert.Equal((Clips[first].Samples[i] + Clips[second].Samples[i]) * 0.78f, output[i], 1e-6f);
    }

    [Fact]
    public void TheNamedEffectsPlayTheirOwnClips()
    {
        audio.Init();
        var (_, effects) = Sources();

        audio.PlayButton();
        audio.PlayCoin();
        audio.PlayGate();
        audio.PlayTrophy();

        Assert.Equal(4, effects.OneShotCount);
        var output = Render(5000);
        for (int i = 0; i < output.Length; i++)
        {
            // The 5000 samples run past the button's 4,410, so it counts as silence from there on;
            // the other three clips are longer.
            float expected = ((i < Clips[3].Length ? Clips[3].Samples[i] : 0f) + Clips[4].Samples[i] + Clips[5].Samples[i] + Clips[6].Samples[i]) * 0.78f;
            Assert.Equal(expected, output[i], 1e-5f);
        }
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void LoopingABedMakesNoClickAtTheSeam(int index)
    {
        var bed = Clips[index];
        audio.Init();
        audio.PlayMusic(bed);

        var output = Render(bed.Length * 3);

        const int seamWindow = 1000;
        float steepestInside = SampleMeasures.LargestStep(output.AsSpan(0, bed.Length - seamWindow));
        // The window is centred on the first seam, with 1000 samples on either side. A jump from
        // the bed's last sample to its first would be a larger step than any found inside the bed.
        float steepestAcrossSeam = SampleMeasures.LargestStep(output.AsSpan(bed.Length - seamWindow, 2 * seamWindow));
        Assert.True(steepestAcrossSeam <= steepestInside,
            $"{bed.Name}: step {steepestAcrossSeam} across the seam, {steepestInside} inside the bed");
    }

    /// <summary>The music and effects sources; the third, for the fight, is held to a few voices.</summary>
    private (AudioSource Music, AudioSource Effects) Sources()
    {
        var sources = audio.Node.Components.OfType<AudioSource>().ToList();
        Assert.Equal(3, sources.Count);
        // Two sources do not loop, so the voice limit tells them apart: the effects source has
        // none. Single throws if a change to Init makes either choice ambiguous.
        return (sources.Single(s => s.Loop), sources.Single(s => !s.Loop && s.MaxVoices == int.MaxValue));
    }

    /// <summary>
    /// Pulls the next samples from the scene's mixer. A second call goes on where the first
    /// stopped, so the sizes and order of calls within a test matter.
    /// </summary>
    private float[] Render(int count)
    {
        var buffer = new float[count];
        host.Scene.Audio.Render(buffer);
        return buffer;
    }


}
