/*
 * Drives the real interface by clicking nodes found by their path, then compares the game's state,
 * progress or shown text with what the button should have caused. Stages open on the menu unless a
 * setup callback turns localOnlyMode off, which brings up the login screen first. Most tests run
 * in landscape and portrait, because each orientation has its own layout. The last two cover how
 * the difficulty buttons look: one reads the built buttons, the other calls the colour function
 * directly.
 */
using Volkaris.Engine;
using Volkaris.Engine.Ui;

namespace Volkaris.Game.Tests.Interface;

/// <summary>Clicks every button with the mouse, in both orientations, and checks what the game did.</summary>
public class UiControllerActionTests
{
    // A stored difficulty outside the table, so every selector's click shows as a change.
    private static readonly PlayerProgress Rich = new() { coins = 100000, difficulty = 7 };

    /// <summary>
    /// Pairs each of the twelve buttons with a function that reads its effect and the value
    /// expected from it, once per orientation, which makes 24 cases. The function runs only after
    /// the click, on that case's own stage.
    /// </summary>
    public static IEnumerable<object[]> MenuButtons()
    {
        var cases = new (string Path, Func<InterfaceStage, object> Outcome, object Expected)[]
        {
            ("MainMenu/开始下一关", s => s.Game.State, GameState.Running),
            ("MainMenu/武器升级/升级", s => s.Game.Manager.Progress.weaponLevel, 1),
            ("MainMenu/小队人数/升级", s => s.Game.Manager.Progress.squadBaseCount, 4),
            ("MainMenu/金币倍率/升级", s => s.Game.Manager.Progress.coinMultiplierLevel, 1),
            ("MainMenu/简单", s => s.Game.Manager.Progress.difficulty, 0),
            ("MainMenu/中等", s => s.Game.Manager.Progress.difficulty, 1),
            ("MainMenu/困难", s => s.Game.Manager.Progress.difficulty, 2),
            ("MainMenu/地狱", s => s.Game.Manager.Progress.difficulty, 3),
            // Each shows its waiting text until the check is back (how soon is the network's); the stage's
            // download server refuses, so the tip then says the check failed.
            ("MainMenu/检查更新", s => TipAfterTheCheck(s), AppReleaseChecker.FailedMessage),
            ("MainMenu/下载更新", s => TipAfterTheCheck(s), AppReleaseChecker.FailedMessage),
            // The reset asks first; the question's own tests follow what it does.
            ("MainMenu/重置游戏", s => s.Ui.ResetQuestion!.Visible, true),
            ("MainMenu/退出游戏", s => s.Application.QuitRequested, true),
        };
        foreach (var landscape in new[] { true, false })
            foreach (var (path, outcome, expected) in cases)
                yield return [landscape, path, outcome, expected];
    }

    /// <summary>The tip once the check a button started has come back; a refused connection comes back within moments.</summary>
    private static string TipAfterTheCheck(InterfaceStage stage)
    {
        // The check runs in real time while the game advances by frames, so each turn sleeps 5 ms
        // and then steps once to let the game take up an answer. The 2000 turns allow at least ten
        // seconds. If the check is still running then, the waiting text is returned and the
        // comparison fails instead of hanging.
        var releases = stage.Game.Game.Get<AppReleaseChecker>();
        for (int frame = 0; frame < 2000 && releases.IsChecking; frame++)
        {
            Thread.Sleep(5);
            stage.Game.Step();
        }
        return stage.Ui.MenuScreen.Tip;
    }

    [Theory]
    [MemberData(nameof(MenuButtons))]
    public void MenuButtonsCallTheirGameOperation(bool landscape, string path, Func<InterfaceStage, object> outcome, object expected)
    {
        // Rich is shared by the whole class, so each stage gets a clone; otherwise one case's
        // purchases or chosen difficulty would carry over into the next.
        var stage = new InterfaceStage(landscape, stored: Rich.Clone());

        stage.Click(path);

        Assert.Equal(expected, outcome(stage));
    }

    [Theory]
    [MemberData(nameof(InterfaceStage.Orientations), MemberType = typeof(InterfaceStage))]
    public void ARefusedUpgradeSaysSoInTheTipBar(bool landscape)
    {
        // Five coins are fewer than the first weapon upgrade costs. The one message covers both a
        // lack of coins and an upgrade at its limit, so the unchanged level is checked as well.
        var stage = new InterfaceStage(landscape, stored: new PlayerProgress { coins = 5 });

        stage.Click("MainMenu/武器升级/升级");

        Assert.Equal("金币不足，或该项目已经达到当前上限。", stage.Ui.MenuScreen.Tip);
        Assert.Equal(0, stage.Game.Manager.Progress.weaponLevel);
    }

    [Theory]
    [MemberData(nameof(InterfaceStage.Orientations), MemberType = typeof(InterfaceStage))]
    public void TheHudExitLeavesTheLevelAndTheResultButtonsRetryOrGoBack(bool landscape)
    {
        // A single stage goes through the whole round, so each step relies on the state the one
        // before it left: the retry must put the level back to Running before it can be failed a
        // second time.
        var stage = new InterfaceStage(landscape);
        stage.Click("MainMenu/开始下一关");
        stage.Click("LevelHud/TopHud/退出");
        Assert.Equal((GameState.Menu, UiScreen.Menu), (stage.Game.State, stage.Ui.Screen));

        stage.Click("MainMenu/开始下一关");
        stage.Game.Manager.FailLevel();
        Assert.Equal((UiScreen.Result, "关卡失败", "本关进度未推进，可以再试一次。"), (stage.Ui.Screen, stage.Ui.ResultScreen.Title, stage.Ui.ResultScreen.Info));
        stage.Click("ResultPanel/ResultCard/再试一次");
        Assert.Equal((GameState.Running, UiScreen.Hud), (stage.Game.State, stage.Ui.Screen));

        stage.Game.Manager.FailLevel();
        stage.Click("ResultPanel/ResultCard/返回主菜单");
        Assert.Equal((GameState.Menu, UiScreen.Menu), (stage.Game.State, stage.Ui.Screen));
    }

    [Theory]
    [MemberData(nameof(InterfaceStage.Orientations), MemberType = typeof(InterfaceStage))]
    public void AWinsResultThatComesUpOverTheMenuKeepsTheMenuButtonsBeneathItOutOfReach(bool landscape)
    {
        var stage = new InterfaceStage(landscape, stored: Rich.Clone());
        // The point is taken while the menu is showing, before the level starts, so that the
        // pointer can later return to the same place whatever is drawn there.
        var reset = stage.ScreenPoint(stage.Find("MainMenu/重置游戏"));
        stage.Click("MainMenu/开始下一关");
        stage.Game.Manager.CompleteLevel();
        // Leaving between the win and its result puts the menu up first; the result then follows
        // within the five seconds allowed, at 120 frames each.
        stage.Click("LevelHud/TopHud/退出");
        stage.Game.RunUntil(() => stage.Ui.Screen == UiScreen.Result, 5 * 120);

        // Raw pointer events are used instead of Click because the test aims at a place on the
        // screen, not at a button.
        stage.Hover(reset);
        stage.Press(reset);
        stage.Release(reset);

        // The stored 100000 coins plus 55 for winning the first level.
        Assert.Equal(100055, stage.Game.Manager.Progress.coins);
        Assert.False(stage.Ui.MenuScreen.Panel.Node.ActiveSelf);
    }

    [Theory]
    [InlineData(true, "登录", "正在登录...")]
    [InlineData(true, "注册", "正在注册...")]
    [InlineData(false, "登录", "正在登录...")]
    [InlineData(false, "注册", "正在注册...")]
    public void TypedNameAndPasswordGoToSignInWhileThePasswordShowsMasked(bool landscape, string button, string status)
    {
        // A service that never answers keeps the status on the waiting text, whatever runs on this machine.
        using var service = new Online.SilentServer();
        // Local-only play is switched off so that the stage opens on the login screen, and the
        // client is pointed at the silent server so that the request stays unanswered.
        var stage = new InterfaceStage(landscape, game =>
        {
            game.Game.localOnlyMode = false;
            game.Get<ApiClient>().baseUrl = service.BaseUrl;
        });
        Assert.Equal((UiScreen.Login, "登录云存档，或选择本地试玩。"), (stage.Ui.Screen, stage.Ui.LoginScreen.Status));

        stage.Click("LoginPanel/用户名");
        stage.Type("alice");
        stage.Click("LoginPanel/密码");
        stage.Type("秘密pass");

        // The mask has one star per character, not per byte: two Chinese characters and four Latin
        // letters give six.
        Assert.Equal(("alice", "秘密pass", "******"), (stage.Ui.LoginScreen.UsernameInput.Text, stage.Ui.LoginScreen.PasswordInput.Text, stage.Ui.LoginScreen.PasswordInput.DisplayText));
        // The field's second child is a separate text that has to be hidden once something has
        // been typed.
        Assert.False(stage.Find("LoginPanel/密码").Node.Children[1].GetComponent<UiText>()!.Visible);

        stage.Click($"LoginPanel/{button}");
        Assert.Equal(status, stage.Ui.LoginScreen.Status);
    }

    [Theory]
    [MemberData(nameof(InterfaceStage.Orientations), MemberType = typeof(InterfaceStage))]
    public void SignInWithoutANameIsRefusedOnTheLoginScreenAndLocalPlayOpensTheMenu(bool landscape)
    {
        var stage = new InterfaceStage(landscape, game => game.Game.localOnlyMode = false);

        // Nothing has been typed, so both fields are empty, and the refusal must leave the player
        // on the login screen, from where local play is still open.
        stage.Click("LoginPanel/登录");
        Assert.Equal((UiScreen.Login, AuthManager.MissingCredentials), (stage.Ui.Screen, stage.Ui.LoginScreen.Status));

        stage.Click("LoginPanel/本地试玩");
        Assert.Equal((GameState.Menu, UiScreen.Menu), (stage.Game.State, stage.Ui.Screen));
    }

    /// <summary>
    /// Stored values outside 0 to 3 select the nearest end: 9 marks the fourth button and -4 the
    /// first.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(9, 3)]
    [InlineData(-4, 0)]
    public void TheSelectedDifficultyIsLighterLargerAndRimmedInYellow(int stored, int selected)
    {
        var stage = new InterfaceStage(landscape: true, stored: new PlayerProgress { difficulty = stored });

        for (int i = 0; i < 4; i++)
        {
            var button = stage.Ui.MenuScreen.DifficultyButtons[i]!;
            bool isSelected = i == selected;
            var face = button.Node.FindChild("Face")!;
            var colour = UiController.DifficultyButtonColor((GameDifficulty)i, isSelected);
            Assert.Equal(colour, button.GetComponent<SoftUiButton>()!.FaceColor);
            // Same asks for the identical sprite object, so this holds only while the factory
            // hands back one shared sprite for equal arguments.
            Assert.Same(UiGradientFactory.GetButton3DFaceSprite(colour, 14), face.GetComponent<UiImage>()!.Sprite);
            Assert.Equal(isSelected ? 1.1f : 1f, button.Node.GetComponent<UiNode>()!.Scale.X);
            var outline = face.GetComponent<UiOutline>()!;
            Assert.Equal(isSelected ? new Color(1f, 0.98f, 0.42f, 0.98f) : new Color(0.04f, 0.05f, 0.12f, 0.28f), outline.Color);
        }
    }

    /// <summary>
    /// The expected figures fit a lift of 0.34 of the way to white and a dimming to 0.68. For
    /// Easy's red, a base of 0.08 gives 0.08 + 0.92 × 0.34 = 0.3928 when selected and 0.08 × 0.68 =
    /// 0.0544 when not. A value outside the enum, such as 7, takes Easy's colour, unlike a stored
    /// difficulty of 9, which selects the last button.
    /// </summary>
    [Theory]
    [InlineData(GameDifficulty.Easy, true, 0.3928f, 0.7492f, 0.9868f)]
    [InlineData(GameDifficulty.Easy, false, 0.0544f, 0.4216f, 0.6664f)]
    [InlineData(GameDifficulty.Medium, true, 1f, 0.7888f, 0.3928f)]
    [InlineData(GameDifficulty.Hard, false, 0.6528f, 0.1632f, 0.0952f)]
    [InlineData(GameDifficulty.Hell, true, 0.7228f, 0.406f, 0.8812f)]
    [InlineData((GameDifficulty)7, false, 0.0544f, 0.4216f, 0.6664f)]
    public void DifficultyColoursLiftTowardsWhiteOrDimTowardsBlack(GameDifficulty difficulty, bool selected, float r, float g, float b)
    {
        var colour = UiController.DifficultyButtonColor(difficulty, selected);
        Assert.Equal(r, colour.R, 1e-5f);
        Assert.Equal(g, colour.G, 1e-5f);
        Assert.Equal(b, colour.B, 1e-5f);
        // Lifting and dimming leave the alpha alone, so the button stays opaque either way.
        Assert.Equal(1f, colour.A);
    }
}
