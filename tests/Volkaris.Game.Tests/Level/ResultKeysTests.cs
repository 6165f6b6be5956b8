/*
 * Tests the keys and gamepad buttons that work on the result screen after a defeat or a win.
 * Defeated and Won bring a fresh stage to that screen, a single input frame follows, and the tests
 * compare game state, visible screen, level number and sound count. The last two tests cover the
 * time before a win's result appears, when the end sequence is still running.
 */
using Volkaris.Engine.Input;

namespace Volkaris.Game.Tests.Level;

public class ResultKeysTests
{
    private const int Fps = 120;

    /// <summary>
    /// A single squad member on the hardest setting loses without help well within the limit of 60
    /// s, so the defeat comes from real play.
    /// </summary>
    private static GameStage Defeated()
    {
        var game = new GameStage(stored: new PlayerProgress { squadBaseCount = 1, difficulty = 3 }).StartLevel();
        game.RunUntil(() => game.State == GameState.Defeat, 60 * Fps);
        return game;
    }

    /// <summary>
    /// The result screen appears some time after CompleteLevel, once the win sequence has run, so
    /// the helper waits for the screen and not for the state.
    /// </summary>
    private static GameStage Won()
    {
        var game = new GameStage().StartLevel();
        game.Manager.CompleteLevel();
        game.RunUntil(() => game.Ui.Screen == UiScreen.Result, 6 * Fps);
        return game;
    }

    public static TheoryData<string, InputSnapshot> GoOn => new()
    {
        { "N", new InputSnapshot(pressed: [Key.N]) },
        { "A", new InputSnapshot(gamepad: GamepadState.Of(pressed: [GamepadButton.South])) },
    };

    public static TheoryData<string, InputSnapshot> GoBack => new()
    {
        { "Backspace", new InputSnapshot(pressed: [Key.Backspace]) },
        { "B", new InputSnapshot(gamepad: GamepadState.Of(pressed: [GamepadButton.East])) },
    };

    [Theory]
    [InlineData(Key.Return)]
    [InlineData(Key.Space)]
    [InlineData(Key.Escape)]
    public void ReturnSpaceAndEscapeDoNothingOnEitherResult(Key key)
    {
        foreach (var game in new[] { Defeated(), Won() })
        {
            // The sound count is part of the comparison, so a key that did nothing but click would
            // fail as well.
            var before = (game.State, game.Manager.LevelNumber, game.EffectsSource.OneShotCount);
            game.Press(key);
            Assert.Equal((before, UiScreen.Result), ((game.State, game.Manager.LevelNumber, game.EffectsSource.OneShotCount), game.Ui.Screen));
        }
    }

    [Theory]
    [MemberData(nameof(GoOn))]
    public void AfterADefeatTheKeyRetriesTheSameLevelAsTheButtonDoes(string key, InputSnapshot input)
    {
        var game = Defeated();
        int sounds = game.EffectsSource.OneShotCount;

        game.Host.Step(input);

        Assert.Equal((GameState.Running, UiScreen.Hud, 1), (game.State, game.Ui.Screen, game.Manager.LevelNumber));
        // Exactly two effect sounds must come from this one frame; a missing or doubled one fails
        // the test.
        Assert.True(sounds + 2 == game.EffectsSource.OneShotCount, key);
    }

    [Theory]
    [MemberData(nameof(GoOn))]
    public void AfterAWinTheKeyStartsTheNextLevelAndTheWinIsKept(string key, InputSnapshot input)
    {
        var game = Won();

        game.Host.Step(input);

        Assert.Equal((GameState.Running, UiScreen.Hud), (game.State, game.Ui.Screen));
        Assert.True(game.Manager.LevelNumber == 2, key);
        // Read from the stored text, so the win must have been written and not merely be held in
        // memory.
        Assert.Equal(1, Stored(game).completedLevels);
    }

    [Theory]
    [MemberData(nameof(GoBack))]
    public void TheBackKeyGoesToTheMenuFromEitherResult(string key, InputSnapshot input)
    {
        foreach (var game in new[] { Defeated(), Won() })
        {
            game.Host.Step(input);
            Assert.True((GameState.Menu, UiScreen.Menu) == (game.State, game.Ui.Screen), key);
        }
    }

    [Fact]
    public void AWinsResultThatComesUpOverTheMenuStartsTheNextLevel()
    {
        var game = new GameStage().StartLevel();
        game.Manager.CompleteLevel();
        // Leaves before the win sequence has finished. The result still comes up, now over the
        // menu, and its key must lead on to level 2.
        game.Manager.ExitCurrentLevel();
        game.RunUntil(() => game.Ui.Screen == UiScreen.Result, 6 * Fps);

        game.Press(Key.N);

        Assert.Equal((GameState.Running, 2), (game.State, game.Manager.LevelNumber));
    }

    [Fact]
    public void KeysDoNothingWhileTheWinSequenceRuns()
    {
        var game = new GameStage().StartLevel();
        game.Manager.CompleteLevel();

        game.Press(Key.N);
        game.Press(Key.Backspace);

        // During the sequence the state is already Victory while the level's HUD is still showing,
        // so the keys must depend on the screen and not on the state alone.
        Assert.Equal((GameState.Victory, UiScreen.Hud), (game.State, game.Ui.Screen));
    }

    private static PlayerProgress Stored(GameStage game) =>
        Engine.Platform.JsonMapper.FromJson<PlayerProgress>(game.StoredProgress)!;
}
