using System.Runtime.InteropServices;
using Raylib_cs;
using Volkaris.Engine.Audio;
using Volkaris.Engine.Platform;
using RL = Raylib_cs.Raylib;

namespace Volkaris.Engine.Raylib;

/// <summary>Plays the mixer through the sound card: an audio stream whose device thread asks the mixer
/// for each buffer. Open it after the window. Without a sound card it logs once and goes on silently.</summary>
public sealed unsafe class RaylibAudioOutput(ILogger log) : IAudioOutput
{
    /// <summary>About 23 ms per buffer: short enough to feel immediate, long enough to ride out a slow frame.</summary>
    private const int BufferFrames = 1024;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void FillBuffer(void* samples, uint frames);

    private readonly SilentAudioOutput silent = new();
    // Native code calls through a pointer to this delegate; the field keeps it from being collected.
    private FillBuffer? fill;
    private AudioMixer? mixer;
    private AudioStream stream;
    private bool started;
    private bool deviceOpen;
    private bool streamOpen;
    private bool failureLogged;

    public bool Start(AudioMixer mixer)
    {
        if (started)
            return streamOpen;
        started = true;
        OpenDeviceQuietly();
        deviceOpen = RL.IsAudioDeviceReady();
        if (!deviceOpen)
        {
            log.Info("No audio device found: the game runs without sound.");
            return silent.Start(mixer);
        }

        this.mixer = mixer;
        fill = Fill;
        RL.SetAudioStreamBufferSizeDefault(BufferFrames);
        stream = RL.LoadAudioStream(AudioClip.SampleRate, 32, 1);
        streamOpen = RL.IsAudioStreamValid(stream);
        if (!streamOpen)
        {
            log.Warning("The audio stream could not be opened: the game runs without sound.");
            return silent.Start(mixer);
        }
        RL.SetAudioStreamCallback(stream, (delegate* unmanaged[Cdecl]<void*, uint, void>)Marshal.GetFunctionPointerForDelegate(fill));
        RL.PlayAudioStream(stream);
        return true;
    }

    /// <summary>A missing device is reported by the one log line of <see cref="Start"/>, not by the
    /// audio library's warning and ALSA's error lines.</summary>
    private static void OpenDeviceQuietly()
    {
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            AlsaErrorSilencer.Run(RL.InitAudioDevice);
        }
        finally
        {
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    private void Fill(void* samples, uint frames)
    {
        var buffer = new Span<float>(samples, (int)frames);
        // An exception escaping into the device thread would end the process; a failed buffer is silence.
        try
        {
            mixer!.Render(buffer);
        }
        catch (Exception e)
        {
            buffer.Clear();
            if (!failureLogged)
            {
                failureLogged = true;
                log.Error("Mixing audio failed; the failed buffers are silent.", e);
            }
        }
    }

    public void Dispose()
    {
        silent.Dispose();
        if (streamOpen)
        {
            streamOpen = false;
            RL.StopAudioStream(stream);
            RL.UnloadAudioStream(stream);
        }
        if (deviceOpen)
        {
            deviceOpen = false;
            RL.CloseAudioDevice();
        }
    }
}
