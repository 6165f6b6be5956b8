/*
 * Checks the mixing of sounds sample by sample, without an audio device. The tests start clips on
 * an AudioSource and then pull the mix out of the scene's AudioMixer. Time passes only through
 * those pulls: rendering 100 samples moves the playing voices on by 100. Clips of a constant level
 * show which voices are sounding through their sum, and ramps show the place reached in a clip.
 */
using Volkaris.Engine.Audio;
using Volkaris.Engine.Hosting;

namespace Volkaris.Engine.Tests.Audio;

public class AudioMixerTests
{
    private readonly HeadlessHost host = new();
    private readonly AudioMixer mixer;
    private readonly AudioSource source;

    public AudioMixerTests()
    {
        mixer = host.Scene.Audio;
        source = host.Scene.CreateNode("Speaker").AddComponent<AudioSource>();
    }

    /// <summary>
    /// With a flat clip the output reads as a sum of levels, whatever the place each voice has
    /// reached.
    /// </summary>
    private static AudioClip Constant(string name, int length, float value) =>
        new(name, Enumerable.Repeat(value, length).ToArray());

    /// <summary>
    /// Rises from 0 towards 0.5 without repeating a value, so a single output sample tells the
    /// position. In a ramp of 200, sample 100 is 0.25.
    /// </summary>
    private static AudioClip Ramp(string name, int length) =>
        new(name, Enumerable.Range(0, length).Select(i => i / (float)length * 0.5f).ToArray());

    /// <summary>
    /// Moves the sounds on as well as returning them, so two calls in a row give consecutive
    /// stretches, and some tests call it only to let time pass.
    /// </summary>
    private float[] Render(int count)
    {
        var buffer = new float[count];
        mixer.Render(buffer);
        return buffer;
    }

    [Fact]
    public void RendersSilenceWithNothingPlaying()
    {
        // The clip is assigned but Play is not called; assigning alone must not start it.
        source.Clip = Constant("hum", 100, 0.5f);

        Assert.All(Render(64), sample => Assert.Equal(0f, sample));
    }

    [Fact]
    public void MainClipPlaysFromItsStartAtTheSourceVolumeThenEndsWithoutLoop()
    {
        var clip = Ramp("ramp", 200);
        source.Volume = 0.5f;
        source.Clip = clip;
        source.Play();

        var output = Render(300);

        for (int i = 0; i < 200; i++)
            Assert.Equal(clip.Samples[i] * 0.5f, output[i]);
        Assert.All(output[200..], sample => Assert.Equal(0f, sample));
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void AssigningTheSameClipKeepsItsPlaceAndAnotherClipStartsFromZero()
    {
        var first = Ramp("first", 5000);
        var second = Ramp("second", 5000);
        source.Loop = true;
        source.Clip = first;
        source.Play();
        Render(1000);

        // Assigning the clip that is already playing must not restart it, so code may set it again
        // freely.
        source.Clip = first;
        Assert.True(source.IsPlaying);
        Assert.Equal(1000, source.Position);

        source.Clip = second;
        source.Play();
        Assert.Equal(0, source.Position);
        // Uses up the fade of the first clip. The second has played for as long meanwhile, so its
        // next sample is the one at index ReleaseSamples.
        Render(Voice.ReleaseSamples);
        // Once the old bed has faded out, only the new one sounds, in step with its own start.
        Assert.Equal(second.Samples[Voice.ReleaseSamples], Render(1)[0]);
    }

    [Fact]
    public void SwitchingClipsFadesTheOldOneOutInsteadOfCuttingIt()
    {
        source.Clip = Constant("hum", 10_000, 0.5f);
        source.Play();
        Render(100);

        // The new clip is silent, so the output is nothing but the old one fading.
        source.Clip = Constant("quiet", 10_000, 0f);
        source.Play();
        var output = Render(Voice.ReleaseSamples + 10);

        Assert.True(output[0] > 0.49f);
        // The level may only fall, and by no more than an even fade over ReleaseSamples would take
        // per sample, with one percent for rounding.
        for (int i = 1; i < output.Length; i++)
            Assert.InRange(output[i - 1] - output[i], 0f, 0.5f / Voice.ReleaseSamples * 1.01f);
        Assert.Equal(0f, output[^1]);
    }

    [Fact]
    public void LoopingASteadyClipLeavesNoGapAtTheSeam()
    {
        source.Loop = true;
        source.Clip = Constant("hum", 2000, 0.25f);
        source.Play();

        // 9000 samples pass the seam of a 2000-sample clip at least four times. A blend whose two
        // weights did not add up to one would show as a dip or a bump.
        Assert.All(Render(9000), sample => Assert.Equal(0.25f, sample, 1e-6f));
    }

    [Fact]
    public void LoopingAClipThatEndsFarFromItsStartBlendsTheSeam()
    {
        // A tone whose period does not divide the clip: plain wrapping would jump by about 0.9.
        var tone = new AudioClip("tone", Enumerable.Range(0, 3000)
            .Select(i => 0.45f * MathF.Sin(i * 2f * MathF.PI * 440f / AudioClip.SampleRate + 1f)).ToArray());
        float seamJump = MathF.Abs(tone.Samples[^1] - tone.Samples[0]);
        float steepestStep = SampleMeasures.LargestStep(tone.Samples);
        source.Loop = true;
        source.Clip = tone;
        source.Play();

        var output = Render(10_000);

        // Confirms that the clip suits the test: its ends lie far enough apart for a plain wrap to
        // stand out from the tone's own steps.
        Assert.True(seamJump > 5 * steepestStep);
        Assert.True(SampleMeasures.LargestStep(output) < 1.5f * steepestStep, $"largest step {SampleMeasures.LargestStep(output)}, tone's own {steepestStep}");
    }

    [Fact]
    public void OneShotsOverlapEachOtherAndTheMainClip()
    {
        var click = Constant("click", 50, 0.1f);
        source.Clip = Constant("hum", 1000, 0.2f);
        source.Play();
        source.PlayOneShot(click);
        source.PlayOneShot(click);

        Assert.Equal(2, source.OneShotCount);
        var output = Render(100);

        // 0.2 from the main clip and 0.1 from each click; after 50 samples the clicks are over and
        // 0.2 remains.
        Assert.All(output[..50], sample => Assert.Equal(0.4f, sample, 1e-6f));
        Assert.All(output[50..], sample => Assert.Equal(0.2f, sample, 1e-6f));
        Assert.Equal(0, source.OneShotCount);
    }

    [Fact]
    public void SourcesAddUp()
    {
        var other = host.Scene.CreateNode("Other").AddComponent<AudioSource>();
        source.Volume = 0.5f;
        other.Volume = 0.25f;
        source.PlayOneShot(Constant("a", 10, 0.4f));
        other.PlayOneShot(Constant("b", 10, 0.4f));

        // 0.5 * 0.4 + 0.25 * 0.4 = 0.3.
        Assert.All(Render(10), sample => Assert.Equal(0.3f, sample, 1e-6f));
    }

    /// <summary>
    /// The result is 0.2 times the level of the source's own group, as in 0.2 * 0.25 = 0.05. In the
    /// last case the other group is at zero and must not matter.
    /// </summary>
    [Theory]
    [InlineData(AudioGroup.Music, 0.5f, 1f, 0.1f)]
    [InlineData(AudioGroup.Effects, 0.5f, 1f, 0.2f)]
    [InlineData(AudioGroup.Effects, 1f, 0.25f, 0.05f)]
    [InlineData(AudioGroup.Music, 1f, 0f, 0.2f)]
    public void EachSourceFollowsTheLevelOfItsOwnGroup(AudioGroup group, float musicLevel, float effectsLevel, float expected)
    {
        source.Group = group;
        // Started before the levels are set, so these must also reach a voice that already exists.
        source.PlayOneShot(Constant("tone", 10, 0.2f));
        mixer.SetGroupVolume(AudioGroup.Music, musicLevel);
        mixer.SetGroupVolume(AudioGroup.Effects, effectsLevel);

        Assert.All(Render(10), sample => Assert.Equal(expected, sample, 1e-6f));
    }

    [Fact]
    public void MutingSilencesTheMixWhileTheSoundsRunOnUnderneath()
    {
        source.PlayOneShot(Constant("short", 100, 0.2f));
        mixer.Muted = true;

        Assert.All(Render(60), sample => Assert.Equal(0f, sample));
        mixer.Muted = false;
        Assert.Equal(0.2f, Render(1)[0], 1e-6f);
        // 60 muted samples, 1 and 40 make 101, just past the clip's 100. Had muting held the
        // sound, it would still be playing.
        Render(40);
        Assert.Equal(0, source.OneShotCount);
    }

    [Fact]
    public void PausingHoldsEverySoundWhereItIsUntilUnpaused()
    {
        var clip = Ramp("ramp", 200);
        source.Clip = clip;
        source.Play();
        Render(50);

        mixer.Paused = true;
        Assert.All(Render(100), sample => Assert.Equal(0f, sample));
        mixer.Paused = false;

        // The 100 samples rendered while paused did not count: the clip goes on at index 50, where
        // muting would have let it run on.
        Assert.Equal(clip.Samples[50], Render(1)[0]);
    }

    [Fact]
    public void ASourceFallsSilentWhenItsNodeIsDestroyed()
    {
        source.Loop = true;
        source.Clip = Constant("hum", 1000, 0.2f);
        source.Play();
        Assert.Equal(0.2f, Render(1)[0], 1e-6f);

        host.Scene.Destroy(source.Node);
        host.Step();

        Assert.All(Render(10), sample => Assert.Equal(0f, sample));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(16)]
    [InlineData(200)]
    public void ManyLoudOneShotsNeverPassFullScale(int count)
    {
        // Swings between the extremes at each sample, and the copies start together, so their
        // peaks coincide: two alone would reach 1.8.
        var blast = new AudioClip("blast", Enumerable.Range(0, 4000).Select(i => i % 2 == 0 ? 0.9f : -0.9f).ToArray());
        for (int i = 0; i < count; i++)
            source.PlayOneShot(blast);

        var output = Render(6000);

        Assert.All(output, sample => Assert.InRange(sample, -1f, 1f));
        // Turned down, not squashed to nothing.
        Assert.True(MathF.Abs(output[3000]) > 0.5f);
    }

    [Fact]
    public void GainRecoversAfterALoudBurst()
    {
        // Two bursts add up to 1.8, which forces the gain down. The soft clip that follows starts
        // while it is still low, hence under 0.3, and must be back at its own level by the end.
        source.PlayOneShot(Constant("burst", 100, 0.9f));
        source.PlayOneShot(Constant("burst", 100, 0.9f));
        Render(100);
        source.PlayOneShot(Constant("soft", 44_100, 0.3f));

        var output = Render(44_100);

        Assert.True(output[0] < 0.3f);
        Assert.Equal(0.3f, output[^1], 1e-4f);
    }

    /// <summary>
    /// The number heard is the smaller of limit and requests. Requests over the limit are dropped,
    /// not queued, and the level stays at heard * 0.05.
    /// </summary>
    [Theory]
    [InlineData(3, 40, 3)]
    [InlineData(1, 2, 1)]
    [InlineData(4, 4, 4)]
    public void OneClipAskedForByACrowdAtOnceSoundsWithAtMostItsVoiceLimit(int limit, int requests, int heard)
    {
        var shot = Constant("shot", 5000, 0.05f);
        source.VoicesPerClip = limit;
        for (int i = 0; i < requests; i++)
            source.PlayOneShot(shot);

        Assert.Equal(heard, source.VoicesOf("shot"));
        Assert.All(Render(1000), sample => Assert.Equal(heard * 0.05f, sample, 1e-6f));
    }

    [Fact]
    public void ANewcomerTakesOverTheOldestVoiceOfItsClipOnceThatIsOldEnough()
    {
        var shot = Constant("shot", 20_000, 0.1f);
        source.VoicesPerClip = 2;
        source.PlayOneShot(shot);
        // Ages the first voice by just RetriggerSamples, the least at which it may be replaced.
        Render(AudioSource.RetriggerSamples);
        source.PlayOneShot(shot);

        // The second is too young to give way, so the first takes the newcomer's place and fades.
        source.PlayOneShot(shot);
        // Three voices are two sounding and one fading: OneShotCount includes the fading one,
        // VoicesOf does not.
        Assert.Equal(3, source.OneShotCount);
        Assert.Equal(2, source.VoicesOf("shot"));
        // Both remaining voices are too young now, so this request is dropped and the count stays
        // at 3.
        source.PlayOneShot(shot);
        Assert.Equal(3, source.OneShotCount);

        var output = Render(Voice.ReleaseSamples + 10);
        // The replaced voice still sounds over the other two at first; once faded it is gone from
        // the level and the count.
        Assert.True(output[0] > 0.2f);
        Assert.Equal(0.2f, output[^1], 1e-6f);
        Assert.Equal(2, source.OneShotCount);
    }

    [Fact]
    public void TheOverallLimitFadesTheOldestVoiceWhateverItsClip()
    {
        var first = Constant("first", 20_000, 0.1f);
        var others = new[] { Constant("b", 20_000, 0.1f), Constant("c", 20_000, 0.1f), Constant("d", 20_000, 0.1f) };
        source.MaxVoices = 3;
        source.PlayOneShot(first);
        // Makes the first voice old enough to give way. The next two clips fill the limit of 3,
        // and the last one pushes the first out.
        Render(AudioSource.RetriggerSamples);
        foreach (var clip in others)
            source.PlayOneShot(clip);

        Assert.Equal(0, source.VoicesOf("first"));
        Assert.All(others, clip => Assert.Equal(1, source.VoicesOf(clip.Name)));
        // Lets the replaced voice fade out fully, so that three voices of 0.1 are left.
        Render(Voice.ReleaseSamples);
        Assert.Equal(0.3f, Render(1)[0], 1e-6f);
    }

    [Fact]
    public void AClipAtItsLimitLeavesRoomForOtherClips()
    {
        var shot = Constant("shot", 1000, 0.1f);
        var hit = Constant("hit", 1000, 0.2f);
        source.VoicesPerClip = 1;
        source.PlayOneShot(shot);
        // Dropped, since the only voice allowed for this clip has just started. The other clip is
        // still accepted, giving 0.1 + 0.2 = 0.3.
        source.PlayOneShot(shot);
        source.PlayOneShot(hit);

        Assert.All(Render(500), sample => Assert.Equal(0.3f, sample, 1e-6f));
    }

}
