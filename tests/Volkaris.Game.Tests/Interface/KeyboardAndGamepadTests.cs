/*
 * Plays the menu, settings, reset question and login with key and gamepad input, then checks the
 * game's state, its saved progress and the focus. Most tests start from Menu, which builds a game
 * from stored progress and runs one frame. Input goes in as one snapshot per frame, and the focus
 * is read back through the navigator of the game's own scene. The first navigation key only shows
 * the focus, so many tests begin with an extra Tab or arrow.
 */
using Volkaris.Engine.Audio;
using Volkaris.Engine.Hosting;
using Volkaris.Engine.Input;
using Volkaris.Engine.Ui;
using Volkaris.Game.Tests.Level;

namespace Volkaris.Game.Tests.Interface;

/// <summary>The menu, the settings and the reset question worked with keys and a gamepad only.</summary>
public class KeyboardAndGamepadTests
{
    /// <summary>
    /// Enough coins for the upgrades, and a difficulty with room to move both ways. It is shared by
    /// the tests, so Menu clones it before a game can change it.
    /// </summary>
    private static readonly PlayerProgress Rich = new() { coins = 100_000, difficulty = (int)GameDifficulty.Medium };

    private static GameStage Menu(PlayerProgress? stored = null, HeadlessApplication? application = null, CountingPreferences? preferences = null)
    {
        var game = new GameStage(stored: (stored ?? Rich).Clone(), application: application, preferences: preferences);
        game.Step();
        return game;
    }

    /// <summary>
    /// A frame with only these gamepad buttons newly pressed.
    /// </summary>
    private static InputSnapshot Pad(params GamepadButton[] pressed) => new(gamepad: GamepadState.Of(pressed: pressed));

    /// <summary>
    /// Install has to give back the navigator the game already uses; a new one would know nothing
    /// of the focus moved by the keys.
    /// </summary>
    private static UiFocusNavigator Navigator(GameStage game) => UiFocusNavigator.Install(game.Host.Scene);

    private static string? Focused(GameStage game) => Navigator(game).Focused?.Node.Name;

    /// <summary>
    /// The first column only names the input in a failure message.
    /// </summary>
    public static TheoryData<string, InputSnapshot, GameDifficulty> DifficultyKeys => new()
    {
        { "←", new InputSnapshot(pressed: [Key.Left]), GameDifficulty.Easy },
        { "→", new InputSnapshot(pressed: [Key.Right]), GameDifficulty.Hard },
        { "LB", Pad(GamepadButton.LeftShoulder), GameDifficulty.Easy },
        { "RB", Pad(GamepadButton.RightShoulder), GameDifficulty.Hard },
    };

    [Theory]
    [MemberData(nameof(DifficultyKeys))]
    public void ArrowKeysAndShoulderButtonsChangeTheDifficultyAndStopAtTheEnds(string key, InputSnapshot input, GameDifficulty expected)
    {
        var game = Menu();

        game.Host.Step(input);
        Assert.True(expected == game.Manager.Progress.Difficulty, key);
        // Read from the stored text as well, so the choice must be saved at once and not just held
        // in memory.
        Assert.Contains($"\"difficulty\":{(int)expected}", game.StoredProgress);

        // The same snapshot counts as a new press in each frame. From Hard the first of these
        // reaches Hell and the other three change nothing; Easy is already the end.
        for (int i = 0; i < 4; i++) game.Host.Step(input);
        Assert.Equal(expected < GameDifficulty.Medium ? GameDifficulty.Easy : GameDifficulty.Hell, game.Manager.Progress.Difficulty);
    }

    [Fact]
    public void OneTwoAndThreeBuyTheThreeUpgradesLikeTheirButtons()
    {
        var game = Menu();

        game.Press(Key.One);
        game.Press(Key.Two);
        game.Press(Key.Three);

        var progress = game.Manager.Progress;
        Assert.Equal((1, 4, 1), (progress.weaponLevel, progress.squadBaseCount, progress.coinMultiplierLevel));
    }

    [Fact]
    public void TheFocusWalksTheMenuAndThePadsXPressesWhatItIsOn()
    {
        var game = Menu();

        // The first move only shows the focus, on the start button.
        game.Host.Step(Pad(GamepadButton.DpadUp));
        Assert.Equal("开始下一关", Focused(game));
        Assert.Equal(GameState.Menu, game.State);

        // Up the column to the difficulty row, up again to the middle card's button.
        game.Host.Step(Pad(GamepadButton.DpadUp));
        // The start button sits below the middle of the row, so either of the two middle
        // difficulties will do.
        Assert.Contains(Focused(game), new[] { "中等", "困难" });
        game.Host.Step(Pad(GamepadButton.DpadUp));
        game.Host.Step(Pad(GamepadButton.DpadLeft));
        Assert.Equal("升级", Focused(game));
        // The upgrade buttons share one label, so the parent's name has to tell which card was
        // reached.
        Assert.Equal("武器升级", Navigator(game).Focused!.Node.Parent!.Name);

        game.Host.Step(Pad(GamepadButton.West));
        Assert.Equal(1, game.Manager.Progress.weaponLevel);
    }

    [Fact]
    public void TabGoesThroughEveryMenuControlAndEPressesTheFocusedOne()
    {
        var game = Menu();
        var seen = new List<UiNode>();
        game.Press(Key.Tab);
        // Stops when Tab comes back to a control already seen. The limit of 40 ends the loop if it
        // never does.
        for (int i = 0; i < 40 && !seen.Contains(Navigator(game).Focused!); i++)
        {
            seen.Add(Navigator(game).Focused!);
            game.Press(Key.Tab);
        }
        var names = seen.Select(n => n.Node.Name).ToList();

        Assert.True(names[0] == "开始下一关", string.Join(",", names));
        // Names are not unique here: the three upgrade cards each have a button with this label.
        Assert.Equal(3, names.Count(n => n == "升级"));
        foreach (var control in new[] { "简单", "中等", "困难", "地狱", "检查更新", "下载更新", "重置游戏", "退出游戏", "设置", "HighRefreshToggle", "SoundToggle", "按键说明" })
            Assert.True(names.Contains(control), string.Join(",", names));
        // Shift+Tab goes back the way it came.
        game.Host.Step(new InputSnapshot(held: [Key.Shift], pressed: [Key.Tab]));
        // The loop ended one step past the last new control, so one step back must land on it.
        Assert.Same(seen[^1], Navigator(game).Focused);

        while (Focused(game) != "简单") game.Press(Key.Tab);
        // The list above has shown that Tab reaches "简单", so the walk to it comes to an end.
        game.Press(Key.E);
        Assert.Equal(GameDifficulty.Easy, game.Manager.Progress.Difficulty);
    }

    /// <summary>Tab reads the small buttons at the top and the two rows of buttons at the bottom left to right, as they stand.</summary>
    [Theory]
    [MemberData(nameof(InterfaceStage.Orientations), MemberType = typeof(InterfaceStage))]
    public void TabReadsTheTopRowAndTheBottomRowsLeftToRight(bool landscape)
    {
        var game = new InterfaceStage(landscape).Game;
        var cycle = new List<string>();
        game.Press(Key.Tab);
        // Collects names until the focus is back on the control it began with. The check for an
        // empty list lets the first round in, when the focus is still on that control.
        for (var first = Navigator(game).Focused!; cycle.Count < 40 && (cycle.Count == 0 || Navigator(game).Focused != first); game.Press(Key.Tab))
            cycle.Add(Focused(game)!);
        // Joins the names from a given one on and wraps past the end: in a cycle of 12, three
        // names from index 11 are those at 11, 0 and 1. A name that isn't in the cycle gives index
        // -1 and throws.
        string Run(string from, int count) => string.Join(",", Enumerable.Range(cycle.IndexOf(from), count).Select(i => cycle[i % cycle.Count]));

        Assert.Equal(string.Join(",", SettingsScreen.Title, "SoundToggle", MenuQuickSettings.KeysLabel), Run(SettingsScreen.Title, 3));
        Assert.Equal("检查更新,下载更新,重置游戏,退出游戏", Run("检查更新", 4));
    }

    [Fact]
    public void ReturnSpaceAndAStillStartTheLevelWhereverTheFocusIs()
    {
        // Starting a level leaves the menu, so each input gets a game of its own.
        foreach (var start in new[] { new InputSnapshot(pressed: [Key.Return]), new InputSnapshot(pressed: [Key.Space]), Pad(GamepadButton.South) })
        {
            var game = Menu();
            game.Press(Key.Tab);
            // The first Tab shows the focus on the start button and the second moves it off, so
            // the input below can't start the level just by pressing the focused control.
            game.Press(Key.Tab);
            Assert.NotEqual("开始下一关", Focused(game));

            game.Host.Step(start);

            Assert.Equal(GameState.Running, game.State);
        }
    }

    [Fact]
    public void TheResetAsksFirstAndEscapeBOrTheFocusKeyOnItsStartCancel()
    {
        // Five inputs, each on a new game. Return is among them to show that it neither confirms
        // the reset nor starts a level beneath the question.
        foreach (var cancel in new[] { new InputSnapshot(pressed: [Key.Escape]), Pad(GamepadButton.East), new InputSnapshot(pressed: [Key.E]),
                     Pad(GamepadButton.West), new InputSnapshot(pressed: [Key.Return]) })
        {
            var game = Menu();
            game.Ui.ResetQuestion!.Show();
            game.Step();
            Assert.Equal(MenuTexts.ResetQuestion, game.Ui.ResetQuestion.QuestionText.Text);
            // The focus shows on "取消" at once for the focus key; Escape and B need no focus.
            if (cancel.WasPressed(Key.E) || cancel.Gamepad.WasPressed(GamepadButton.West)) game.Press(Key.Tab);
            // The focus is either not shown yet or already on the cancel button, so a hasty press
            // can't confirm.
            Assert.True(cancel.WasPressed(Key.Return) || Focused(game) is null or ConfirmCard.CancelLabel);

            game.Host.Step(cancel);

            // For Return only the state and the coins are checked, not whether the question
            // closes.
            if (!cancel.WasPressed(Key.Return)) Assert.False(game.Ui.ResetQuestion.Visible);
            // The untouched 100,000 coins show that no reset took place.
            Assert.Equal((GameState.Menu, 100_000), (game.State, game.Manager.Progress.coins));
        }
    }

    [Fact]
    public void ConfirmingTheResetResetsAsTheButtonDidAndSaysSo()
    {
        // Values that differ from those of a new game, so that the reset shows in each of them.
        var game = Menu(new PlayerProgress { coins = 5000, weaponLevel = 3, completedLevels = 9 });
        game.Tokens.Set(LocalSaveCache.TokenKey, "kept-token");

        game.Press(Key.Tab);
        while (Focused(game) != "重置游戏") game.Press(Key.Tab);
        game.Press(Key.E);
        // The question opens with the focus on cancel, so confirming takes this move to the left
        // before the focus key.
        game.Press(Key.Left);
        Assert.Equal(ConfirmCard.ConfirmLabel, Focused(game));
        game.Press(Key.E);

        Assert.False(game.Ui.ResetQuestion!.Visible);
        Assert.Equal((200, 0, 0), (game.Manager.Progress.coins, game.Manager.Progress.weaponLevel, game.Manager.Progress.completedLevels));
        // The new progress must be stored at once, or the next start would bring the old one back.
        Assert.Contains("\"coins\":200", game.StoredProgress);
        Assert.Equal("", game.Tokens.Get(LocalSaveCache.TokenKey));
        Assert.Equal(MenuTexts.ResetDone, game.Ui.MenuScreen.Tip);
    }

    [Fact]
    public void TheSettingsOpenWithOAndCloseWithEscapeOrBAndReturnStartsNothingUnderThem()
    {
        foreach (var close in new[] { new InputSnapshot(pressed: [Key.Escape]), Pad(GamepadButton.East) })
        {
            var game = Menu();
            game.Press(Key.O);
            Assert.True(game.Ui.Settings!.Visible);
            // Return, A and 1 would each do something in the open menu. Here the settings lie over
            // it, so no level may start and no upgrade be bought, though there are coins for one.
            game.Press(Key.Return);
            game.Host.Step(Pad(GamepadButton.South));
            game.Press(Key.One);
            Assert.Equal((GameState.Menu, 0), (game.State, game.Manager.Progress.weaponLevel));

            game.Host.Step(close);

            Assert.False(game.Ui.Settings.Visible);
        }
    }

    [Fact]
    public void EverySettingChangesWithTheKeysAndComesBackAtTheNextStart()
    {
        // The preferences object is handed on to the second game but the application is not, so
        // whatever comes back there was stored.
        var application = new HeadlessApplication();
        var preferences = new CountingPreferences();
        var game = Menu(application: application, preferences: preferences);
        var settings = game.Ui.Settings!;
        game.Press(Key.O);

        // The first key shows the focus on the music slider; right and left move it five at a time.
        game.Press(Key.Down);
        Assert.Same(settings.MusicSlider.Node, Navigator(game).Focused!.Node);
        game.Press(Key.Left);
        game.Press(Key.Left);
        // Two presses of five take it from 100 to 90, and the audio group gets the same value as a
        // fraction.
        Assert.Equal(90, game.Game.Get<SoundSettings>().MusicPercent);
        Assert.Equal(0.9f, game.Host.Scene.Audio.GroupVolume(AudioGroup.Music));
        Assert.Equal("90%", settings.MusicValueText);
        // Moves from the music slider to the one for effects, where a single press gives 95.
        game.Press(Key.Down);
        game.Press(Key.Left);
        Assert.Equal(0.95f, game.Host.Scene.Audio.GroupVolume(AudioGroup.Effects));

        // Each row is focused directly, so the test doesn't depend on how the rows are laid out.
        // TextSize150 picks a size, while the others are switches.
        foreach (var row in new[] { "MuteSwitch", "FullScreenSwitch", "FrameStatisticsSwitch", "HighRefreshSwitch", "TextSize150", "ReducedFlashingSwitch" })
        {
            Navigator(game).FocusOn(settings.Control(row).Node.GetComponent<UiNode>()!);
            game.Press(Key.E);
        }
        Assert.Equal(SettingsScreen.OnLabel, settings.SwitchLabel("MuteSwitch"));
        Assert.True(game.Host.Scene.Audio.Muted);
        Assert.True(application.FullScreen);
        Assert.Equal(FrameRateSettings.HighFps, application.TargetFrameRate);
        // The menu has a toggle for the same setting, and it must follow the change made here.
        Assert.True(game.Ui.MenuScreen.HighRefreshToggle.IsOn);
        // A text size of 150 percent reaches the canvas as a factor of 1.5.
        Assert.Equal(1.5f, game.Ui.Canvas!.TextScale);
        game.Press(Key.Escape);

        var next = Menu(application: new HeadlessApplication(), preferences: preferences);
        var display = next.Game.Get<DisplaySettings>();
        Assert.Equal((90, 95, true), (next.Game.Get<SoundSettings>().MusicPercent, next.Game.Get<SoundSettings>().EffectsPercent, next.Game.Get<SoundSettings>().Muted));
        Assert.Equal((true, true, 150, true), (display.FullScreen, display.FrameStatistics, display.TextSize, display.ReducedFlashing));
        Assert.True(FrameRateSettings.IsHighRefreshEnabled(next.Host.Scene.Platform));
        Assert.Equal(1.5f, next.Ui.Canvas!.TextScale);
    }

    [Fact]
    public void AFullScreenSwitchedByTheWindowsOwnKeyIsRememberedAndShown()
    {
        var application = new HeadlessApplication();
        var game = Menu(application: application);

        // Set on the application itself and not through the settings, as when the window changes
        // by its own key.
        application.FullScreen = true;
        // The game finds out about the change in this frame and stores it; there is no call that
        // tells it.
        game.Step();
        game.Press(Key.O);

        Assert.Equal(1, game.Preferences.GetInt(DisplaySettings.FullScreenKey, 0));
        Assert.Equal(SettingsScreen.OnLabel, game.Ui.Settings!.SwitchLabel("FullScreenSwitch"));
    }

    [Fact]
    public void KeysTypedIntoANameAreTextNotShortcuts()
    {
        // With local-only mode off the game opens on the login screen, so Menu is of no use here.
        var game = new GameStage(configure: g => g.Game.localOnlyMode = false);
        game.Step();
        Assert.Equal(UiScreen.Login, game.Ui.Screen);

        game.Press(Key.Tab);
        Assert.True(game.Ui.LoginScreen.UsernameInput.IsFocused);
        // The keys arrive both as presses and as text, as in real typing. M outside a field would
        // mute the sound, which the check below rules out.
        game.Host.Step(new InputSnapshot(pressed: [Key.E, Key.One, Key.O, Key.M], typedText: "e1om"));

        Assert.Equal("e1om", game.Ui.LoginScreen.UsernameInput.Text);
        Assert.False(game.Host.Scene.Audio.Muted);
        // Tab writes nothing into the field but still moves on to the next one.
        game.Press(Key.Tab);
        Assert.True(game.Ui.LoginScreen.PasswordInput.IsFocused);
    }

    // Upright the cards' buttons stand on the right: above "简单" and "中等" only the small buttons at the
    // top lie in line, far up the menu ("设置", and since the sound switch moved up beside it, that one
    // above "中等"); the others reach a card's button, not a control that shares a sliver of their width.
    [Theory]
    [InlineData(true, "升级,升级,升级,升级")]
    [InlineData(false, "设置,SoundToggle,升级,升级")]
    public void UpFromEachDifficultyGoesToTheControlAboveIt(bool landscape, string expected)
    {
        var stage = new InterfaceStage(landscape);
        var navigator = Navigator(stage.Game);
        var reached = new List<string>();
        foreach (var difficulty in stage.Ui.MenuScreen.DifficultyButtons)
        {
            // The focus is put on each difficulty directly, so one move up does not depend on
            // where the last one ended.
            navigator.FocusOn(difficulty!.Node.GetComponent<UiNode>()!);
            stage.Game.Press(Key.Up);
            reached.Add(navigator.Focused!.Node.Name);
        }

        // The names stand in the order of the difficulty buttons, one for each.
        Assert.Equal(expected, string.Join(",", reached));
    }
}
