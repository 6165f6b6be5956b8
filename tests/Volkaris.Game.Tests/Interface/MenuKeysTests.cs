/*
 * Covers the menu's key guide and the gamepad's start button, through single input steps on a
 * GameStage or mouse clicks on an InterfaceStage. The game must be stepped once before its
 * interface is inspected; InterfaceStage does that in its constructor. The guide is an overlay, so
 * the tests also check that the game state beneath it stays in the menu.
 */
using Volkaris.Engine.Hosting;
using Volkaris.Engine.Input;
using Volkaris.Engine.Platform;
using Volkaris.Game.Tests.Level;

namespace Volkaris.Game.Tests.Interface;

public class MenuKeysTests
{
    [Fact]
    public void HOpensAndClosesTheMenusKeyGuideAndEscapeClosesIt()
    {
        var game = new GameStage();
        game.Step();
        var guide = game.Ui.KeyGuide!;

        game.Press(Key.H);
        Assert.True(guide.Visible);
        Assert.Contains("暂停：P", guide.KeysText.Text);
        game.Press(Key.H);
        Assert.False(guide.Visible);

        game.Press(Key.H);
        // This close comes from the gamepad's East button, and it must shut only the guide: the
        // state is still Menu afterwards.
        game.Host.Step(new InputSnapshot(gamepad: GamepadState.Of(pressed: [GamepadButton.East])));
        Assert.False(guide.Visible);
        Assert.Equal(GameState.Menu, game.State);
    }

    [Theory]
    [MemberData(nameof(InterfaceStage.Orientations), MemberType = typeof(InterfaceStage))]
    public void TheMenusKeysButtonOpensTheGuideAndItsButtonClosesIt(bool landscape)
    {
        var stage = new InterfaceStage(landscape);

        stage.Click("MainMenu/" + MenuQuickSettings.KeysLabel);
        Assert.True(stage.Ui.KeyGuide!.Visible);
        // The veil takes the click: the start button beneath stays unpressed.
        stage.Click("MainMenu/开始下一关");
        // Had the click reached the start button, the state would be Running.
        Assert.Equal(GameState.Menu, stage.Game.State);

        stage.Click("MainMenu/KeyGuide/Card/关闭");
        Assert.False(stage.Ui.KeyGuide.Visible);
    }

    [Fact]
    public void APhoneHasNoKeyGuide()
    {
        var game = new GameStage(application: new HeadlessApplication { Platform = PlatformKind.Android });
        game.Step();

        Assert.Null(game.Ui.KeyGuide);
        Assert.Null(game.Ui.QuickSettings!.KeysButton);
        // With no guide to open, the key must be harmless and leave the menu screen showing.
        game.Press(Key.H);
        Assert.Equal(UiScreen.Menu, game.Ui.Screen);
    }

    [Fact]
    public void TheGamepadsAStartsALevelFromTheMenu()
    {
        var game = new GameStage();
        game.Step();

        game.Host.Step(new InputSnapshot(gamepad: GamepadState.Of(pressed: [GamepadButton.South])));

        Assert.Equal(GameState.Running, game.State);
    }
}
