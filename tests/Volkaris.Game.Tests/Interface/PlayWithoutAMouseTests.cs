using Volkaris.Engine.Input;
using Volkaris.Engine.Ui;
using Volkaris.Game.Tests.Level;

namespace Volkaris.Game.Tests.Interface;

/// <summary>
/// A whole session with one kind of input: ten levels won, upgrades bought, every setting changed and
/// the progress reset, first with the keyboard alone, then with the gamepad alone.
/// </summary>
public class PlayWithoutAMouseTests
{
    private const int Fps = 120;

    // Strong enough to win every level of the session on the easiest difficulty.
    private static readonly PlayerProgress Veteran = new() { coins = 5_000_000, weaponLevel = 5, squadBaseCount = 30, difficulty = 0 };

    private sealed class Player(GameStage game, bool pad)
    {
        public GameStage Game => game;

        private UiFocusNavigator Navigator => UiFocusNavigator.Install(game.Host.Scene);

        public void Key(Key key) => game.Press(key);

        public void Button(GamepadButton button) => game.Host.Step(new InputSnapshot(gamepad: GamepadState.Of(pressed: [button])));

        public string? Focused => Navigator.Focused?.Node.Name;

        /// <summary>
        /// Moves the focus until the predicate holds: Tab on the keyboard; on the pad up to the top, then
        /// each row from its left end to its right end and one row down.
        /// </summary>
        public void FocusUntil(Func<UiNode, bool> found)
        {
            var moves = pad
                ? Enumerable.Repeat(GamepadButton.DpadUp, 12).Concat(Enumerable.Range(0, 14).SelectMany(_ =>
                    Enumerable.Repeat(GamepadButton.DpadLeft, 6).Concat(Enumerable.Repeat(GamepadButton.DpadRight, 6)).Append(GamepadButton.DpadDown)))
                : Enumerable.Repeat(GamepadButton.South, 60);
            var path = new List<string?>();
            foreach (var move in moves)
            {
                path.Add(Focused);
                if (Navigator.Focused is { } node && found(node)) return;
                if (pad) Button(move);
                else Key(Engine.Input.Key.Tab);
            }
            Assert.Fail($"The focus never reached the control; it went {string.Join(",", path.Distinct())}.");
        }

        public void PressFocused()
        {
            if (pad) Button(GamepadButton.West);
            else Key(Engine.Input.Key.E);
        }

        public void Back()
        {
            if (pad) Button(GamepadButton.East);
            else Key(Engine.Input.Key.Escape);
        }
    }

    private static void PlayOneLevel(Player player, bool pad)
    {
        var game = player.Game;
        if (pad) player.Button(GamepadButton.South);
        else player.Key(Key.Return);
        Assert.Equal(GameState.Running, game.State);
        game.RunUntil(() => game.Ui.Screen == UiScreen.Result, 400 * Fps);
        Assert.Equal(GameState.Victory, game.State);
        // Back to the menu from the result.
        if (pad) player.Button(GamepadButton.East);
        else player.Key(Key.Backspace);
        Assert.Equal(UiScreen.Menu, game.Ui.Screen);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TenLevelsUpgradesEverySettingAndAResetWithOneKindOfInput(bool pad)
    {
        var game = new GameStage(stored: Veteran.Clone());
        game.Step();
        var player = new Player(game, pad);

        for (int level = 1; level <= 10; level++)
        {
            PlayOneLevel(player, pad);
            Assert.Equal(level, game.Manager.Progress.completedLevels);
        }

        // Buy a squad member and a coin level: 2 and 3 on the keyboard, the focus and X on the pad.
        var before = game.Manager.Progress.Clone();
        if (pad)
        {
            foreach (var card in new[] { "小队人数", "金币倍率" })
            {
                player.FocusUntil(n => n.Node.Name == "升级" && n.Node.Parent!.Name == card);
                player.PressFocused();
            }
        }
        else
        {
            player.Key(Key.Two);
            player.Key(Key.Three);
        }
        Assert.Equal(before.squadBaseCount + 1, game.Manager.Progress.squadBaseCount);
        Assert.Equal(before.coinMultiplierLevel + 1, game.Manager.Progress.coinMultiplierLevel);

        // The difficulty: → on the keyboard, RB on the pad.
        if (pad) player.Button(GamepadButton.RightShoulder);
        else player.Key(Key.Right);
        Assert.Equal(GameDifficulty.Medium, game.Manager.Progress.Difficulty);

        // Every setting, through the settings card.
        if (pad)
        {
            player.FocusUntil(n => n.Node.Name == SettingsScreen.Title);
            player.PressFocused();
        }
        else
        {
            player.Key(Key.O);
        }
        var settings = game.Ui.Settings!;
        Assert.True(settings.Visible);
        player.FocusUntil(n => n.Node == settings.MusicSlider.Node);
        if (pad) player.Button(GamepadButton.DpadLeft);
        else player.Key(Key.Left);
        player.FocusUntil(n => n.Node == settings.EffectsSlider.Node);
        if (pad) player.Button(GamepadButton.DpadLeft);
        else player.Key(Key.Left);
        foreach (var row in new[] { "MuteSwitch", "FullScreenSwitch", "FrameStatisticsSwitch", "HighRefreshSwitch", "TextSize125", "ReducedFlashingSwitch" })
        {
            player.FocusUntil(n => n.Node.Name == row);
            player.PressFocused();
        }
        player.Back();
        Assert.False(settings.Visible);
        var sound = game.Game.Get<SoundSettings>();
        var display = game.Game.Get<DisplaySettings>();
        Assert.Equal((95, 95, true), (sound.MusicPercent, sound.EffectsPercent, sound.Muted));
        Assert.Equal((true, true, 125, true), (display.FullScreen, display.FrameStatistics, display.TextSize, display.ReducedFlashing));
        Assert.True(game.Ui.MenuScreen.HighRefreshToggle.IsOn);

        // The reset, asked and confirmed.
        player.FocusUntil(n => n.Node.Name == "重置游戏");
        player.PressFocused();
        Assert.True(game.Ui.ResetQuestion!.Visible);
        player.FocusUntil(n => n.Node.Name == ConfirmCard.ConfirmLabel);
        player.PressFocused();
        Assert.Equal((200, 0, 0), (game.Manager.Progress.coins, game.Manager.Progress.completedLevels, game.Manager.Progress.weaponLevel));
    }
}
