/*
 * Checks the wording the player gets beyond the fixed layouts: the result's figures and key hints,
 * a bought or unaffordable upgrade card, and the sound notice. Each test builds its own GameStage
 * from a stored PlayerProgress, drives it with key presses or direct manager calls, and reads the
 * text back from the screens under game.Ui. Time passes only through Step and RunUntil, which
 * count frames, so durations are written as seconds times Fps.
 */
using Volkaris.Engine.Input;
using Volkaris.Game.Tests.Level;

namespace Volkaris.Game.Tests.Interface;

/// <summary>What the result, the HUD and the menu say beside the texts of their tables.</summary>
public class ScreenTextsTests
{
    private const int Fps = 120;

    [Fact]
    public void AWonLevelsResultGivesItsFiguresAndTheKeysThatGoOn()
    {
        // Four completed levels make the next one the fifth, and that 5 also multiplies the 55
        // coins expected below, giving 275.
        var game = new GameStage(stored: new PlayerProgress { completedLevels = 4, difficulty = 2, squadBaseCount = 7 }).StartLevel();
        Assert.Equal("第 5 关", game.Ui.HudScreen.LevelLabel);
        game.Step(3 * Fps);
        game.Manager.CompleteLevel();
        game.RunUntil(() => game.Ui.Screen == UiScreen.Result, 6 * Fps);

        Assert.Equal(MenuTexts.ResultKeysAfterVictory, game.Ui.ResultScreen.Keys);
        var lines = game.Ui.ResultScreen.Figures.Split('\n');
        Assert.StartsWith("第 5 关 · 困难 · 剩余 7 人 · 击败 0 名敌人", lines[0]);
        // Three seconds played before the trophy; the sequence after it does not count.
        Assert.Equal($"用时 0:03 · 获得 {5 * 55} 金币", lines[1]);
    }

    [Fact]
    public void ALostLevelsResultCountsTheEnemiesDefeatedAndOffersTheRetryKey()
    {
        var game = new GameStage(stored: new PlayerProgress { squadBaseCount = 1, difficulty = 3 }).StartLevel();
        // The kills happen inside the condition that RunUntil keeps checking. The counter stops
        // them at three, so the expected figure stays exact however many enemies appear. ToList
        // takes a copy, so Die may change the active enemies during the loop.
        int killed = 0;
        game.RunUntil(() =>
        {
            // Every enemy of the first wave falls at once, then the squad is left to lose.
            foreach (var enemy in game.Level.ActiveEnemies.Where(e => e.IsAlive).ToList())
                if (killed < 3)
                {
                    enemy.Die();
                    killed++;
                }
            return game.State == GameState.Defeat;
        }, 120 * Fps);

        Assert.Equal(MenuTexts.ResultKeysAfterDefeat, game.Ui.ResultScreen.Keys);
        Assert.Contains("第 1 关 · 地狱 · 剩余 0 人 · 击败 3 名敌人", game.Ui.ResultScreen.Figures);
        Assert.EndsWith("获得 0 金币", game.Ui.ResultScreen.Figures);
    }

    [Fact]
    public void APurchaseFlashesItsCardAndSaysWhatItBought()
    {
        var game = new GameStage(stored: new PlayerProgress { coins = 1000 });
        game.Step();

        game.Press(Key.One);

        var card = game.Ui.MenuScreen.UpgradeCards[0]!;
        Assert.True(card.Flashing);
        Assert.Equal(MenuTexts.Bought("武器升级", WeaponCatalog.Get(1).displayName), game.Ui.MenuScreen.Tip);
        // One second of frames is enough for the flash to be over.
        game.Step(Fps);
        Assert.False(card.Flashing);
    }

    [Fact]
    public void ACardWhosePriceIsOutOfReachSaysSoAndKeepsItsButtonsLook()
    {
        var probe = new GameStage();
        // The price is read for a default progress, so the second stage must keep the default
        // squad size for it to be exact.
        int squadCost = probe.Upgrades.SquadCost(new PlayerProgress());
        var game = new GameStage(stored: new PlayerProgress { coins = squadCost, weaponLevel = WeaponCatalog.Weapons.Count - 1 });
        game.Step();

        // Weapon at its last level: no price to reach. The squad costs exactly the coins. The coin multiplier costs more.
        Assert.True(game.Upgrades.CoinCost(game.Manager.Progress) > squadCost);
        Assert.Equal([false, false, true], game.Ui.MenuScreen.UpgradeCards.Select(c => c!.OutOfReachShown));
        var faces = game.Ui.MenuScreen.UpgradeButtons.Select(b => b!.Node.FindChild("Face")!.GetComponent<Engine.Ui.UiImage>()!).ToList();
        Assert.Same(faces[1].Sprite, faces[2].Sprite);
        Assert.Equal(faces[1].DrawColor, faces[2].DrawColor);

        // Buying the squad upgrade spends every coin, so its next price is now out of reach too,
        // while the weapon card still has none to show.
        game.Press(Key.Two);
        Assert.Equal([false, true, true], game.Ui.MenuScreen.UpgradeCards.Select(c => c!.OutOfReachShown));
    }

    [Fact]
    public void MSaysWhetherTheSoundIsNowOffOrOnInALevelAndInTheMenu()
    {
        var game = new GameStage().StartLevel();
        Assert.Equal("", game.Ui.Notice);

        game.Press(Key.M);
        Assert.Equal(MenuTexts.Muted, game.Ui.Notice);
        // Two frames beyond the notice's length keep rounding from leaving it on screen.
        game.Step((int)(UiController.NoticeSeconds * Fps) + 2);
        Assert.Equal("", game.Ui.Notice);

        game.Press(Key.Escape);
        game.Press(Key.M);
        Assert.Equal(MenuTexts.Unmuted, game.Ui.MenuScreen.Tip);
    }
}
