/*
 * Checks that sound volumes and the mute choice travel between stored preferences, the mixer, the
 * M key and the menu button. The tests build a game or interface stage, feed it input frame by
 * frame, then read the mixer, the button label and the stored values. Stored values have to be
 * written before the stage is built, since they are expected in the mixer after the first step.
 */
using Volkaris.Engine.Audio;
using Volkaris.Engine.Input;
using Volkaris.Game.Tests.Interface;
using Volkaris.Game.Tests.Level;

namespace Volkaris.Game.Tests;

public class SoundSettingsTests
{
    [Fact]
    public void MMutesAndUnmutesAnywhereAndTheChoiceIsStoredAtOnce()
    {
        var game = new GameStage();
        game.Step();
        var mixer = game.Host.Scene.Audio;

        game.Press(Key.M);
        Assert.True(mixer.Muted);
        Assert.Equal((1, MenuQuickSettings.SoundOffLabel), (game.Preferences.GetInt(SoundSettings.MutedKey), game.Ui.QuickSettings!.SoundLabel));
        // Taken after the first toggle, so the later check for one more save shows that starting a
        // level saves nothing and a toggle saves exactly once.
        int saves = game.Preferences.Saves;

        game.StartLevel();
        game.Press(Key.M);
        Assert.False(mixer.Muted);
        Assert.Equal((0, saves + 1), (game.Preferences.GetInt(SoundSettings.MutedKey), game.Preferences.Saves));
        Assert.Equal(MenuQuickSettings.SoundOnLabel, game.Ui.QuickSettings.SoundLabel);
    }

    /// <summary>
    /// Null leaves a key unstored and yields full volume, unmuted. Percentages are clamped to
    /// 0..100 and divided by 100, so 40 becomes 0.4, -20 becomes 0 and 250 becomes 1. A stored mute
    /// of 7 counts as not muted.
    /// </summary>
    public static TheoryData<int?, int?, int?, float, float, bool> Stored => new()
    {
        { null, null, null, 1f, 1f, false },
        { 40, 75, 1, 0.4f, 0.75f, true },
        { -20, 250, 0, 0f, 1f, false },
        { 100, 0, 7, 1f, 0f, false },
    };

    [Theory]
    [MemberData(nameof(Stored))]
    public void StoredLevelsAndMuteReachTheMixerAtStart(int? music, int? effects, int? muted, float musicLevel, float effectsLevel, bool isMuted)
    {
        var preferences = new CountingPreferences();
        if (music is { } m) preferences.SetInt(SoundSettings.MusicVolumeKey, m);
        if (effects is { } e) preferences.SetInt(SoundSettings.EffectsVolumeKey, e);
        if (muted is { } u) preferences.SetInt(SoundSettings.MutedKey, u);

        var game = new GameStage(preferences: preferences);
        game.Step();

        var mixer = game.Host.Scene.Audio;
        Assert.Equal((musicLevel, effectsLevel, isMuted),
            (mixer.GroupVolume(AudioGroup.Music), mixer.GroupVolume(AudioGroup.Effects), mixer.Muted));
        Assert.Equal(isMuted ? MenuQuickSettings.SoundOffLabel : MenuQuickSettings.SoundOnLabel, game.Ui.QuickSettings!.SoundLabel);
        // The levels are in the file from the first start on, for a player to find and change.
        Assert.True(preferences.HasKey(SoundSettings.MusicVolumeKey) && preferences.HasKey(SoundSettings.EffectsVolumeKey));
    }

    [Fact]
    public void TheMusicAndTheEffectsFollowTheirOwnLevels()
    {
        var game = new GameStage();
        game.Step();
        var sources = game.Game.Main.Components.OfType<AudioSource>().ToList();

        // Single throws unless exactly one source loops, so this also fixes the number of music
        // sources at one.
        Assert.Equal(AudioGroup.Music, sources.Single(s => s.Loop).Group);
        Assert.All(sources.Where(s => !s.Loop), s => Assert.Equal(AudioGroup.Effects, s.Group));
    }

    [Fact]
    public void AnMTypedIntoATextFieldIsText()
    {
        var stage = new InterfaceStage(landscape: true, g => g.Game.localOnlyMode = false);
        stage.Click("LoginPanel/用户名");

        // One key stroke arrives both as a pressed key and as typed text; with the field focused
        // by the click, just the text may take effect.
        stage.Game.Host.Step(new InputSnapshot(pressed: [Key.M], typedText: "m"));

        Assert.False(stage.Game.Host.Scene.Audio.Muted);
        Assert.Equal("m", stage.Ui.LoginScreen.UsernameInput.Text);
    }

    [Theory]
    [MemberData(nameof(InterfaceStage.Orientations), MemberType = typeof(InterfaceStage))]
    public void TheMenusSoundButtonSwitchesTheSound(bool landscape)
    {
        var stage = new InterfaceStage(landscape);

        stage.Click("MainMenu/SoundToggle");
        Assert.True(stage.Game.Host.Scene.Audio.Muted);
        stage.Click("MainMenu/SoundToggle");
        Assert.False(stage.Game.Host.Scene.Audio.Muted);
    }
}
