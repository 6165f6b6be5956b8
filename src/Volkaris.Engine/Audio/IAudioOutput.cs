namespace Volkaris.Engine.Audio;

/// <summary>The sound device, owned by the host: once started it pulls the mixer's samples on its own thread.</summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>Starts feeding the device from <paramref name="mixer"/>. False when there is no device;
    /// the game then simply runs silently.</summary>
    bool Start(AudioMixer mixer);
}
