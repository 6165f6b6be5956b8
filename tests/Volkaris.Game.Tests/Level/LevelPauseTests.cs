/*
 * Tests what pauses a running level, what stays frozen meanwhile and what ends the pause. Input
 * goes in one frame at a time as snapshots, so a press lasts a single frame and a loss of focus is
 * a change between two frames. LevelPause holds the pause itself while the game state remains
 * Running; the scene's clock, its audio and the pause screen follow it. Most tests start from
 * RunningLevel, which returns a level with a gate wall already moving.
 */
using System.Numerics;
using Volkaris.Engine.Input;

namespace Volkaris.Game.Tests.Level;

public class LevelPauseTests
{
    private static InputSnapshot Keys(params Key[] keys) => new(pressed: keys);

    private static InputSnapshot Pad(GamepadButton button) => new(gamepad: GamepadState.Of(pressed: [button]));

    private static readonly InputSnapshot Unfocused = new(windowFocused: false);

    /// <summary>
    /// The text names the trigger in a failure message. P and Start are also among the inputs that
    /// resume, so they work as toggles.
    /// </summary>
    public static TheoryData<string, InputSnapshot> PauseInputs => new()
    {
        { "P", Keys(Key.P) },
        { "Start", Pad(GamepadButton.Start) },
        { "focus lost", Unfocused },
    };

    public static TheoryData<string, InputSnapshot> ResumeInputs => new()
    {
        { "P", Keys(Key.P) },
        { "Return", Keys(Key.Return) },
        { "Space", Keys(Key.Space) },
        { "A", Pad(GamepadButton.South) },
        { "Start", Pad(GamepadButton.Start) },
    };

    private static (GameStage Game, LevelPause Pause) RunningLevel()
    {
        var game = new GameStage().StartLevel();
        // Into the level far enough that the first gate wall is on its way.
        game.RunUntil(() => game.Level.ActiveGate is not null, 10 * 120);
        // A quarter of a second more, so the wall has visibly left its starting point.
        game.Step(30);
        return (game, game.Game.Get<LevelPause>());
    }

    [Theory]
    [MemberData(nameof(PauseInputs))]
    public void APausedLevelHoldsItsTimeWorldAndSoundUntilResumed(string trigger, InputSnapshot input)
    {
        var (game, pause) = RunningLevel();
        var gate = game.Level.ActiveGate!;

        game.Host.Step(input);
        // Taken after the pausing frame, so the two seconds that follow must leave both values
        // exactly as they are. Those frames have the focus again, which shows in the focus case
        // that regaining it does not resume.
        float gateZ = gate.Node.WorldPosition.Z;
        float since = game.Host.Scene.Time.SinceStart;
        game.Step(240);

        Assert.True(pause.IsPaused, trigger);
        Assert.True(game.Ui.PauseScreen!.Visible);
        Assert.Equal("已暂停", game.Ui.PauseScreen.TitleText.Text);
        Assert.True(game.Host.Scene.Audio.Paused);
        Assert.Equal((gateZ, since), (gate.Node.WorldPosition.Z, game.Host.Scene.Time.SinceStart));
        Assert.Equal(GameState.Running, game.State);

        pause.Resume();
        game.Step(10);
        Assert.False(game.Host.Scene.Audio.Paused);
        Assert.False(game.Ui.PauseScreen.Visible);
        // A wall that moves on from where it stood proves that the world runs again, not just that
        // the flag was cleared.
        Assert.True(gate.Node.WorldPosition.Z < gateZ);
    }

    [Theory]
    [MemberData(nameof(ResumeInputs))]
    public void APauseEndsOnItsKeysWithOneClick(string key, InputSnapshot input)
    {
        var (game, pause) = RunningLevel();
        game.Press(Key.P);
        // Counted after the pause has begun, so a sound made by pausing is left out and the
        // resuming input must add exactly one.
        int sounds = game.EffectsSource.OneShotCount;

        game.Host.Step(input);

        Assert.False(pause.IsPaused, key);
        Assert.False(game.Host.Scene.Paused);
        Assert.Equal(sounds + 1, game.EffectsSource.OneShotCount);
    }

    [Theory]
    [MemberData(nameof(Interface.InterfaceStage.Orientations), MemberType = typeof(Interface.InterfaceStage))]
    public void ThePauseScreensButtonResumesAndItsVeilKeepsTheLevelsExitButtonFromClicks(bool landscape)
    {
        var stage = new Interface.InterfaceStage(landscape);
        stage.Game.StartLevel();
        stage.Game.Press(Key.P);

        // The exit button lies under the pause screen's veil. If the click got through, the level
        // would end and the state would no longer be Running.
        stage.Click("LevelHud/TopHud/退出");
        Assert.Equal(GameState.Running, stage.Game.State);
        stage.Click("PauseScreen/Card/继续");

        Assert.False(stage.Game.Game.Get<LevelPause>().IsPaused);
        Assert.False(stage.Ui.PauseScreen!.Visible);
    }

    /// <summary>
    /// Attribute arguments must be constants, so a gamepad snapshot cannot be given here; null
    /// stands for the gamepad's East button.
    /// </summary>
    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(null)]
    public void LeavingAPausedLevelGoesToTheMenuAndEndsThePause(Key? key)
    {
        var (game, pause) = RunningLevel();
        game.Press(Key.P);

        if (key is { } escape) game.Press(escape);
        else game.Host.Step(Pad(GamepadButton.East));

        Assert.Equal((GameState.Menu, UiScreen.Menu), (game.State, game.Ui.Screen));
        Assert.False(pause.IsPaused);
        Assert.False(game.Host.Scene.Paused);
        Assert.False(game.Ui.PauseScreen!.Visible);
    }

    [Fact]
    public void OnlyLosingTheFocusPausesNotRegainingOrLackingIt()
    {
        var game = new GameStage();
        game.Step();
        var pause = game.Game.Get<LevelPause>();

        // Lost in the menu: nothing to pause, and a level started without the focus runs.
        game.Host.Step(Unfocused);
        // The focus was already missing in the frame before, so neither this frame nor the next is
        // a loss of focus, and the new level keeps running.
        game.Host.Step(new InputSnapshot(pressed: [Key.Return], windowFocused: false));
        game.Host.Step(Unfocused);
        Assert.Equal(GameState.Running, game.State);
        Assert.False(pause.IsPaused);

        // One frame with the focus back, which makes the next unfocused frame a real loss. The
        // five focused frames after it must not lift the pause.
        game.Step();
        game.Host.Step(Unfocused);
        Assert.True(pause.IsPaused);
        game.Step(5);
        Assert.True(pause.IsPaused);
    }

    [Theory]
    [InlineData(GameState.Menu)]
    [InlineData(GameState.Victory)]
    public void NothingPausesOutsideARunningLevel(GameState state)
    {
        var game = new GameStage();
        game.Step();
        // Menu is where the stage stands after its first step; Victory has to be reached by
        // starting a level and completing it.
        if (state == GameState.Victory)
        {
            game.StartLevel();
            game.Manager.CompleteLevel();
        }

        game.Press(Key.P);
        game.Host.Step(Unfocused);

        Assert.False(game.Game.Get<LevelPause>().IsPaused);
        Assert.False(game.Host.Scene.Paused);
        Assert.Equal(state, game.State);
    }

    [Fact]
    public void APausedSquadIgnoresSteering()
    {
        var (game, _) = RunningLevel();
        game.Press(Key.P);
        float x = game.Squad.ControlX;

        // Steers with keyboard and stick together for half a second. The comparison below has no
        // tolerance, since a paused squad must not move at all.
        for (int i = 0; i < 60; i++)
            game.Host.Step(new InputSnapshot(held: [Key.D], gamepad: GamepadState.Of(leftStick: Vector2.UnitX)));

        Assert.Equal(x, game.Squad.ControlX);
    }
}
