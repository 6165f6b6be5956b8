namespace Volkaris.Engine.Audio;

/// <summary>An output with no device behind it, for headless runs: nothing is pulled, nothing is heard.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public bool Start(AudioMixer mixer) => false;

    public void Dispose()
    {
    }
}
