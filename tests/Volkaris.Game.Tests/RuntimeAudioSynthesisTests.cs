/*
 * Checks the waveforms that RuntimeAudio synthesizes, without a host or a mixer. Compose maps a
 * clip name to one synthesis call with fixed parameters, and the theories measure the samples it
 * returns: length, first sample, peak level and, for the trophy, the envelope around a note
 * change. Nothing is shared between cases, since each call to Compose builds its clip anew.
 */
using Volkaris.Engine.Audio;
using Volkaris.Game.Scripts;

namespace Volkaris.Game.Tests;

public class RuntimeAudioSynthesisTests
{
    /// <summary>
    /// Lengths are seconds times 44,100 in single precision, rounded up. 2.4f is slightly above
    /// 2.4, so its product lands just over 105,840 and gives 105,841, while 0.1f gives exactly
    /// 4,410.
    /// </summary>
    public static TheoryData<string, int> ClipLengths => new()
    {
        { "menu_loop", 105_841 },
        { "run_loop", 48_510 },
        { "combat_loop", 37_485 },
        { "button", 4_410 },
        { "coin", 9_702 },
        { "gate", 12_348 },
        { "trophy", 41_895 },
    };

    private static AudioClip Compose(string name) => name switch
    {
        "menu_loop" => RuntimeAudio.ComposeLoop(name, [261.63f, 329.63f, 392.0f, 523.25f], 2.4f, 0.42f, 0.18f),
        "run_loop" => RuntimeAudio.ComposeLoop(name, [196.0f, 246.94f, 293.66f], 1.1f, 0.34f, 0.32f),
        "combat_loop" => RuntimeAudio.ComposeLoop(name, [110.0f, 146.83f, 174.61f, 220.0f], 0.85f, 0.58f, 0.48f),
        "button" => RuntimeAudio.ComposeSfx(name, 620f, 980f, 0.1f, 0.32f),
        "coin" => RuntimeAudio.ComposeSfx(name, 880f, 1560f, 0.22f, 0.55f),
        "gate" => RuntimeAudio.ComposeSfx(name, 420f, 720f, 0.28f, 0.62f),
        "trophy" => RuntimeAudio.ComposeFanfare(name, 0.95f, 0.72f),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [Theory]
    [MemberData(nameof(ClipLengths))]
    public void Clip_length_is_the_single_precision_product_rounded_up(string name, int samples)
    {
        var clip = Compose(name);

        Assert.Equal(name, clip.Name);
        Assert.Equal(samples, clip.Length);
    }

    [Theory]
    [InlineData("menu_loop", 0.42f)]
    [InlineData("run_loop", 0.34f)]
    [InlineData("combat_loop", 0.58f)]
    public void A_loop_starts_with_the_click_alone_at_half_swell(string name, float volume)
    {
        // At sample 0 only the click term contributes, scaled by the loop's volume: for menu_loop
        // 0.0084 * 0.42 = 0.003528.
        Assert.Equal(0.0084f * volume, Compose(name).Samples[0], 1e-7f);
    }

    [Theory]
    [InlineData("button")]
    [InlineData("coin")]
    [InlineData("gate")]
    [InlineData("trophy")]
    public void A_chirp_or_the_fanfare_starts_at_zero(string name)
    {
        Assert.Equal(0f, Compose(name).Samples[0]);
    }

    [Theory]
    [MemberData(nameof(ClipLengths))]
    public void Every_clip_stays_well_inside_full_scale_and_is_audible(string name, int samples)
    {
        var clip = Compose(name);
        float peak = 0f;
        foreach (float sample in clip.Samples)
            peak = MathF.Max(peak, MathF.Abs(sample));

        Assert.Equal(samples, clip.Length);
        Assert.InRange(peak, 0.02f, 0.5f);
    }

    /// <summary>
    /// The index is progress times the note count, cut to a whole number and capped at the last
    /// note: 0.74 * 4 = 2.96 gives 2, while 1.2 * 4 = 4.8 would give 4 and is held at 3.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.2499f, 0)]
    [InlineData(0.25f, 1)]
    [InlineData(0.74f, 2)]
    [InlineData(0.99997f, 3)]
    [InlineData(1f, 3)]
    [InlineData(1.2f, 3)]
    public void Fanfare_steps_through_four_notes_and_holds_the_last(float progress, int note)
    {
        Assert.Equal(note, RuntimeAudio.FanfareNoteIndex(progress, 4));
    }

    [Fact]
    public void Fanfare_note_decays_to_silence_just_before_each_step()
    {
        var trophy = Compose("trophy").Samples;
        int quarter = trophy.Length / 4;

        // The envelope is near zero at the end of each note and full again at the next one's start.
        float endOfFirst = MaxAbs(trophy.Slice(quarter - 40, 40));
        // 41,895 / 4 is 10,473.75 but the division truncates to 10,473, so the second note's first
        // sample is at quarter + 1.
        float startOfSecond = MaxAbs(trophy.Slice(quarter + 1, 40));
        Assert.True(endOfFirst < 0.01f, $"end of first note {endOfFirst}");
        Assert.True(startOfSecond > 0.1f, $"start of second note {startOfSecond}");
    }

    private static float MaxAbs(ReadOnlySpan<float> samples)
    {
        float max = 0f;
        foreach (float sample in samples)
            max = MathF.Max(max, MathF.Abs(sample));
        return max;
    }
}
