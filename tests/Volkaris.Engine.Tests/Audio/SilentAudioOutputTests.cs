/*
 * Checks that SilentAudioOutput uses up a mixer's sounds as time passes, so they end although none
 * is heard. One test hands it the elapsed time, the other starts it and waits in real time.
 */
using System.Diagnostics;
using Volkaris.Engine.Audio;
using Volkaris.Engine.Hosting;

namespace Volkaris.Engine.Tests.Audio;

public class SilentAudioOutputTests
{
    private readonly HeadlessHost host = new();
    private readonly AudioSource source;
    private readonly AudioClip tenthOfASecond = new("beep", new float[4410]);

    public SilentAudioOutputTests() => source = host.Scene.CreateNode("Speaker").AddComponent<AudioSource>();

    [Fact]
    public void SoundsEndWhenTheirTimeHasPassedAlthoughNothingIsHeard()
    {
        using var output = new SilentAudioOutput();
        source.PlayOneShot(tenthOfASecond);
        source.Clip = tenthOfASecond;
        source.Play();

        // At 44,100 samples a second, 0.05 s is 2205 samples, half of the 4410 in the clip; 0.2 s
        // lies past its end.
        output.PullUntil(host.Scene.Audio, TimeSpan.FromSeconds(0.05));
        Assert.Equal((1, true, 2205), (source.OneShotCount, source.IsPlaying, source.Position));

        output.PullUntil(host.Scene.Audio, TimeSpan.FromSeconds(0.2));
        Assert.Equal((0, false), (source.OneShotCount, source.IsPlaying));
    }

    [Fact]
    public void OnceStartedItKeepsPullingOnItsOwn()
    {
        using var output = new SilentAudioOutput();
        // Start returns false here, yet the pulling has to begin all the same.
        Assert.False(output.Start(host.Scene.Audio));
        source.PlayOneShot(tenthOfASecond);

        var waited = Stopwatch.StartNew();
        // Ends as soon as the sound does; the ten seconds only bound a failing run.
        while (source.OneShotCount > 0 && waited.Elapsed < TimeSpan.FromSeconds(10))
            Thread.Sleep(10);

        Assert.Equal(0, source.OneShotCount);
    }
}
