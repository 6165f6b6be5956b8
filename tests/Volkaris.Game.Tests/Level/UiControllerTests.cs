/*
 * Checks what the interface shows and which inputs it accepts, by driving a headless game and
 * reading the screens' texts, tints and visibility. Most tests build a stage, step one frame so
 * that the screens exist, then call the interface or press a key. Menu texts come from the stored
 * progress and the upgrade prices, HUD values from the arguments of a single update call. Timed
 * elements are checked by counting frames at 120 per second.
 */
using System.Numerics;
using Volkaris.Engine.Input;

namespace Volkaris.Game.Tests.Level;

public class UiControllerTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheInterfaceUsesTheEventSystemTheHostInstalledOrMakesTheOnlyOne(bool hostInstalls)
    {
        var host = new Engine.Hosting.HeadlessHost();
        var installed = hostInstalls ? Engine.Ui.UiEventSystem.Install(host.Scene) : null;
        // A loopback address keeps the release check away from any outside server while the game
        // is built.
        GameHost.Build(host.Scene, game => game.Get<AppReleaseChecker>().manifestUrl = "http://127.0.0.1:1/latest.json");
        host.Step();

        var events = Assert.Single(host.Scene.FindComponents<Engine.Ui.UiEventSystem>());
        if (installed is not null) Assert.Same(installed, events);
        // Installing again returns the existing system, so host and game can both ask for it in
        // either order without ending up with two.
        Assert.Same(events, Engine.Ui.UiEventSystem.Install(host.Scene));
    }

    /// <summary>
    /// The share is current / max, held between 0 and 1: -3 of 20 gives an empty bar and 300 of 100
    /// a full one. A maximum of 0 has no share to divide by, and the row with 10 left shows a full
    /// bar.
    /// </summary>
    [Theory]
    [InlineData(50f, 100f, 0.5f)]
    [InlineData(10f, 0f, 1f)]
    [InlineData(-3f, 20f, 0f)]
    [InlineData(300f, 100f, 1f)]
    public void TheHealthBarFillsByTheShareLeftAndTurnsFromRedToGreen(float current, float max, float fill)
    {
        var game = new GameStage();
        game.Step();

        game.Ui.UpdateHud(7, 2, 9, 340, current, max);

        Assert.Equal("人数 7     波次 2/9     金币 340", game.Ui.HudScreen.Status);
        Assert.Equal(fill, game.Ui.HudScreen.HealthFill, 1e-6f);
        var tint = game.Ui.HudScreen.HealthTint;
        // Each channel runs in a straight line from (0.95, 0.22, 0.16) when empty to (0.12, 0.86,
        // 0.45) when full. Half health gives (0.535, 0.54, 0.305).
        Assert.Equal(0.95f - 0.83f * fill, tint.R, 1e-5f);
        Assert.Equal(0.22f + 0.64f * fill, tint.G, 1e-5f);
        Assert.Equal(0.16f + 0.29f * fill, tint.B, 1e-5f);
        Assert.Equal(1f, tint.A);
    }

    [Fact]
    public void TheMenuShowsTheProgressThePricesAndAFullyUpgradedWeapon()
    {
        // Weapon level 9 and difficulty 7 lie beyond the last entries, so the menu must fall back
        // to the last weapon and the hardest difficulty. Two completed levels make the next one 3,
        // and multiplier level 1 means 1 + 0.25.
        var game = new GameStage(stored: new PlayerProgress { coins = 1234, weaponLevel = 9, squadBaseCount = 4, coinMultiplierLevel = 1, completedLevels = 2, difficulty = 7 });
        game.Step();

        Assert.Equal("金币 1234    下一关 3    难度：地狱    本地存档\n武器：机枪    基础人数：4    金币倍率：x1.25", game.Ui.MenuScreen.Info);
        Assert.Equal("机枪\n伤害 8  射速 6.3/秒\n花费：已满级", game.Ui.MenuScreen.WeaponCardText.Text);
        Assert.Equal("基础出战人数 +1\n当前：4 人\n花费：122 金币", game.Ui.MenuScreen.SquadCardText.Text);
        Assert.Equal("通关奖励 +25%\n当前：x1.25\n花费：175 金币", game.Ui.MenuScreen.CoinCardText.Text);
        Assert.Equal(UiController.DefaultMenuTip, game.Ui.MenuScreen.Tip);
    }

    [Fact]
    public void ARefusedUpgradeExplainsItselfUntilTheMenuIsShownAgain()
    {
        var game = new GameStage(stored: new PlayerProgress { coins = 10 });
        game.Step();

        // Ten coins are below the first squad price of 90, so the upgrade returns false, and
        // TryUpgrade turns that into the tip.
        Assert.False(game.Ui.TryUpgrade(game.Upgrades.TryUpgradeSquad));
        Assert.Equal("金币不足，或该项目已经达到当前上限。", game.Ui.MenuScreen.Tip);

        game.Manager.RefreshMenu();
        Assert.Equal(UiController.DefaultMenuTip, game.Ui.MenuScreen.Tip);
    }

    [Theory]
    [InlineData(Key.Return)]
    [InlineData(Key.Space)]
    public void ReturnOrSpaceStartsALevelFromTheMenuOnly(Key key)
    {
        // With local-only mode off the game opens on the login screen, where the start keys must
        // do nothing.
        var game = new GameStage(g => g.Game.localOnlyMode = false);
        game.Step();
        game.Press(key);
        Assert.Equal(GameState.Login, game.State);

        game.Manager.UseOfflineMode();
        game.Press(key);
        Assert.Equal((GameState.Running, UiScreen.Hud), (game.State, game.Ui.Screen));
        int level = game.Manager.LevelNumber;

        // The same key pressed during a running level must leave the level number alone.
        game.Press(key);
        Assert.Equal(level, game.Manager.LevelNumber);
    }

    [Fact]
    public void TheGateToastShowsFor175SecondsAndANewWallHidesIt()
    {
        var game = new GameStage();
        game.Step();
        var effect = GateEffect.Percent(GateEffectType.DamagePercent, 0.2f);

        game.Ui.ShowGateResolved(0, effect);
        // 1.75 seconds are 210 frames. The toast is checked at 209 and 211, which leaves the exact
        // frame open to rounding.
        game.Step(209);
        Assert.Equal((true, "攻击 +20%"), (game.Ui.GateToast.Visible, game.Ui.GateToast.Info));
        game.Step(2);
        Assert.False(game.Ui.GateToast.Visible);

        // Shown afresh, so that it is the new choice that hides the toast and not the timer.
        game.Ui.ShowGateResolved(0, effect);
        game.Ui.ShowGateChoice([effect, effect, effect]);
        Assert.False(game.Ui.GateToast.Visible);
    }

    [Fact]
    public void TheVictoryLightPlaysOverEveryScreenOnTheRuntimeCanvasAndClearsItself()
    {
        var game = new GameStage();
        game.Step();

        game.Ui.PlayVictoryLight(0.8f, new Vector3(0f, 3.94f, 1.8f));
        game.Ui.PlayVictoryLight(0.5f);

        // ToArray keeps hold of both bursts. A lazy query would find none once they had left the
        // canvas, and All is true for an empty sequence.
        var bursts = game.Ui.OverlayRoot.Children.Where(c => c.Name == "VictoryRadialLight").ToArray();
        Assert.Equal("RuntimeCanvas", game.Ui.OverlayRoot.Name);
        Assert.Equal(2, bursts.Length);
        // The newest burst is the last child of the canvas, behind no sibling.
        Assert.Same(bursts[^1], game.Ui.OverlayRoot.Children[^1]);
        game.Host.RunUntil(() => bursts.All(b => b.IsDestroyed), maxFrames: 2 * 120);
    }
}
