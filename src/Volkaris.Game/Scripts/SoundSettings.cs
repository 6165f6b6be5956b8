using Volkaris.Engine;
using Volkaris.Engine.Audio;
using Volkaris.Engine.Scene;
using Volkaris.Engine.Ui;

namespace Volkaris.Game;

/// <summary>
/// The player's sound settings: the music and effects levels and the mute switch, kept in the
/// preference store under keys of their own and applied to the mixer. M mutes and unmutes anywhere
/// but in a text field.
/// </summary>
public sealed class SoundSettings : Component
{
    public const string MusicVolumeKey = "vkr_music_volume";
    public const string EffectsVolumeKey = "vkr_effects_volume";
    public const string MutedKey = "vkr_muted";

    /// <summary>Levels are stored in whole percent, 0 to 100.</summary>
    public const int FullVolume = 100;

    // A level dragged along a slider is heard at once and written once the hand has rested this long.
    private const float SaveDelaySeconds = 0.5f;

    private int musicPercent = FullVolume;
    private int effectsPercent = FullVolume;
    private bool muted;
    private float saveIn;

    private float MusicVolume => musicPercent / (float)FullVolume;
    private float EffectsVolume => effectsPercent / (float)FullVolume;
    public bool Muted => muted;
    public int MusicPercent => musicPercent;
    public int EffectsPercent => effectsPercent;

    /// <summary>Raised with the new state whenever the mute switch is loaded or changes.</summary>
    public event Action<bool>? MutedChanged;

    protected override void Created()
    {
        var preferences = Platform.Preferences;
        musicPercent = Math.Clamp(preferences.GetInt(MusicVolumeKey, FullVolume), 0, FullVolume);
        effectsPercent = Math.Clamp(preferences.GetInt(EffectsVolumeKey, FullVolume), 0, FullVolume);
        muted = preferences.GetInt(MutedKey, 0) == 1;
        // The levels are written out at once, so a player looking in the preferences file finds them.
        if (!preferences.HasKey(MusicVolumeKey) || !preferences.HasKey(EffectsVolumeKey)) Store();
        Scene.Audio.SetGroupVolume(AudioGroup.Music, MusicVolume);
        Scene.Audio.SetGroupVolume(AudioGroup.Effects, EffectsVolume);
        Scene.Audio.Muted = muted;
        MutedChanged?.Invoke(muted);
    }

    protected override void Update()
    {
        if (ControlBindings.MutePressed(Input) && !IsTyping()) ToggleMute();
        if (saveIn > 0f && (saveIn -= Time.RealDeltaTime) <= 0f) Store();
    }

    /// <summary>The music level in percent, clamped to 0–100, heard at once.</summary>
    public void SetMusicPercent(int percent)
    {
        percent = Math.Clamp(percent, 0, FullVolume);
        if (percent == musicPercent) return;
        musicPercent = percent;
        Scene.Audio.SetGroupVolume(AudioGroup.Music, MusicVolume);
        SaveSoon();
    }

    /// <summary>The effects level in percent, clamped to 0–100, heard at once.</summary>
    public void SetEffectsPercent(int percent)
    {
        percent = Math.Clamp(percent, 0, FullVolume);
        if (percent == effectsPercent) return;
        effectsPercent = percent;
        Scene.Audio.SetGroupVolume(AudioGroup.Effects, EffectsVolume);
        SaveSoon();
    }

    /// <summary>Writes a level left waiting at once (the settings closing, the game ending).</summary>
    public void SaveNow()
    {
        if (saveIn > 0f) Store();
    }

    private void SaveSoon()
    {
        var preferences = Platform.Preferences;
        preferences.SetInt(MusicVolumeKey, musicPercent);
        preferences.SetInt(EffectsVolumeKey, effectsPercent);
        saveIn = SaveDelaySeconds;
    }

    public void ToggleMute() => SetMuted(!muted);

    public void SetMuted(bool value)
    {
        if (value == muted) return;
        muted = value;
        Scene.Audio.Muted = value;
        Store();
        MutedChanged?.Invoke(value);
    }

    private void Store()
    {
        saveIn = 0f;
        var preferences = Platform.Preferences;
        preferences.SetInt(MusicVolumeKey, musicPercent);
        preferences.SetInt(EffectsVolumeKey, effectsPercent);
        preferences.SetInt(MutedKey, muted ? 1 : 0);
        preferences.Save();
    }

    /// <summary>An M typed into a name or password belongs to the text.</summary>
    private bool IsTyping() => Scene.FindComponent<UiEventSystem>()?.FocusedField is not null;
}
