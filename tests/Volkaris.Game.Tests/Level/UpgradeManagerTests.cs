/*
 * Pins down upgrade prices and the purchases built on them. Price tests call the cost methods on a
 * bare manager with a made-up record; purchase tests run a whole game stage, so that spending,
 * raising the level, saving and the menu text are checked together. A purchase either takes the
 * price, raises one level and saves once, or changes nothing. The last tests cover the upper
 * bounds, where prices reach the largest int and buying has to stop.
 */
using Volkaris.Engine.Platform;

namespace Volkaris.Game.Tests.Level;

public class UpgradeManagerTests
{
    /// <summary>
    /// The cost methods need only the record passed in, so a manager outside any game is enough
    /// here.
    /// </summary>
    private readonly UpgradeManager prices = new();

    /// <summary>
    /// The prices fit 140 × 2.35^level, rounded: level 2 gives 773.15, so 773. From level 5 on
    /// there is no next weapon, and -1 says so instead of a price.
    /// </summary>
    [Theory]
    [InlineData(0, 140)]
    [InlineData(1, 329)]
    [InlineData(2, 773)]
    [InlineData(3, 1817)]
    [InlineData(4, 4270)]
    [InlineData(5, -1)]
    [InlineData(9, -1)]
    public void WeaponPricesGrowUntilTheLastWeapon(int weaponLevel, int price)
    {
        Assert.Equal(price, prices.WeaponCost(new PlayerProgress { weaponLevel = weaponLevel }));
    }

    /// <summary>
    /// The prices fit 90 × 1.36^(base - 3), rounded: a base of 5 gives 166.46, so 166. Bases under
    /// 3 use exponent 0, so they never cost less than 90.
    /// </summary>
    [Theory]
    [InlineData(0, 90)]
    [InlineData(1, 90)]
    [InlineData(3, 90)]
    [InlineData(4, 122)]
    [InlineData(5, 166)]
    [InlineData(6, 226)]
    [InlineData(7, 308)]
    [InlineData(8, 419)]
    [InlineData(9, 569)]
    [InlineData(10, 774)]
    public void SquadPricesTreatABaseBelowThreeLikeThree(int squadBaseCount, int price)
    {
        Assert.Equal(price, prices.SquadCost(new PlayerProgress { squadBaseCount = squadBaseCount }));
    }

    /// <summary>
    /// The prices fit 120 × 1.46^level, rounded: level 3 gives 373.46, so 373.
    /// </summary>
    [Theory]
    [InlineData(0, 120)]
    [InlineData(1, 175)]
    [InlineData(2, 256)]
    [InlineData(3, 373)]
    [InlineData(4, 545)]
    [InlineData(5, 796)]
    [InlineData(6, 1162)]
    [InlineData(7, 1697)]
    public void CoinMultiplierPricesHaveNoUpperLimit(int level, int price)
    {
        Assert.Equal(price, prices.CoinCost(new PlayerProgress { coinMultiplierLevel = level }));
    }

    /// <summary>
    /// Having exactly the price is enough. A debt of -5 cannot even buy something free, because -5
    /// is below 0, and a refusal leaves the coins as they were.
    /// </summary>
    [Theory]
    [InlineData(100, 100, true, 0)]
    [InlineData(99, 100, false, 99)]
    [InlineData(-5, 0, false, -5)]
    public void SpendingNeedsAtLeastThePrice(int coins, int cost, bool paid, int left)
    {
        var progress = new PlayerProgress { coins = coins };

        Assert.Equal(paid, UpgradeManager.TrySpend(progress, cost));
        Assert.Equal(left, progress.coins);
    }

    [Fact]
    public void ANewPlayerCanAffordTheFirstWeaponAndThenNothingElse()
    {
        var game = new GameStage();
        game.Step();
        // Counted after the first step, so that any save made while starting up is not taken for
        // one made by the purchase.
        int savesBefore = game.Preferences.Saves;

        Assert.True(game.Upgrades.TryUpgradeWeapon());
        // A new record holds 200 coins and the first weapon costs 140, which leaves 60. That is
        // short of both the 90 for the squad and the 120 for the multiplier tried below.
        Assert.Equal((60, 1), (game.Manager.Progress.coins, game.Manager.Progress.weaponLevel));
        Assert.Equal(savesBefore + 1, game.Preferences.Saves);
        Assert.Contains("\"coins\":60,\"weaponLevel\":1", game.StoredProgress);
        Assert.StartsWith("金币 60 ", game.Ui.MenuScreen.Info);

        Assert.False(game.Upgrades.TryUpgradeSquad());
        Assert.False(game.Upgrades.TryUpgradeCoinMultiplier());
        Assert.Equal(savesBefore + 1, game.Preferences.Saves);
        Assert.Equal((60, 3, 0), (game.Manager.Progress.coins, game.Manager.Progress.squadBaseCount, game.Manager.Progress.coinMultiplierLevel));
    }

    /// <summary>
    /// Each row holds the stored record, the purchase, the level it should raise, that level
    /// afterwards and the coins left. In the last row 500 - 329 leaves 171; in the second a base of
    /// 1 still costs 90, but rises by just one, to 2.
    /// </summary>
    public static TheoryData<PlayerProgress, Func<UpgradeManager, bool>, Func<PlayerProgress, int>, int, int> Purchases => new()
    {
        { new PlayerProgress { coins = 90 }, u => u.TryUpgradeSquad(), p => p.squadBaseCount, 4, 0 },
        { new PlayerProgress { coins = 100, squadBaseCount = 1 }, u => u.TryUpgradeSquad(), p => p.squadBaseCount, 2, 10 },
        { new PlayerProgress { coins = 175, coinMultiplierLevel = 1 }, u => u.TryUpgradeCoinMultiplier(), p => p.coinMultiplierLevel, 2, 0 },
        { new PlayerProgress { coins = 500, weaponLevel = 1 }, u => u.TryUpgradeWeapon(), p => p.weaponLevel, 2, 171 },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void APurchaseRaisesItsLevelAndSavesTheRecord(PlayerProgress stored, Func<UpgradeManager, bool> buy,
        Func<PlayerProgress, int> level, int newLevel, int coinsLeft)
    {
        var game = new GameStage(stored: stored);
        game.Step();

        Assert.True(buy(game.Upgrades));
        Assert.Equal((newLevel, coinsLeft), (level(game.Manager.Progress), game.Manager.Progress.coins));
        // The stored text equals the record in memory, so the save must come after both the
        // payment and the raised level.
        Assert.Equal(JsonMapper.ToJson(game.Manager.Progress), game.StoredProgress);
    }

    /// <summary>
    /// Three reasons to refuse: the last weapon is already owned, the coins are negative, or they
    /// are one short of the price, 119 against 120.
    /// </summary>
    public static TheoryData<PlayerProgress, Func<UpgradeManager, bool>> Refusals => new()
    {
        { new PlayerProgress { coins = 1_000_000, weaponLevel = 5 }, u => u.TryUpgradeWeapon() },
        { new PlayerProgress { coins = -40 }, u => u.TryUpgradeSquad() },
        { new PlayerProgress { coins = 119 }, u => u.TryUpgradeCoinMultiplier() },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void ARefusedPurchaseChangesAndSavesNothing(PlayerProgress stored, Func<UpgradeManager, bool> buy)
    {
        var game = new GameStage(stored: stored);
        game.Step();
        string before = game.StoredProgress;
        int saves = game.Preferences.Saves;

        Assert.False(buy(game.Upgrades));
        // Compares the record in memory with the text stored before the attempt, which catches a
        // changed field even if it was never saved.
        Assert.Equal(before, JsonMapper.ToJson(game.Manager.Progress));
        Assert.Equal(saves, game.Preferences.Saves);
    }

    /// <summary>
    /// A bound is the first level whose price reaches int.MaxValue, the most coins an int can hold.
    /// One level lower must still be cheaper, so changing a price or its growth means moving the
    /// bound as well.
    /// </summary>
    [Fact]
    public void TheBoundsAreWherePricesPassEveryCoinCount()
    {
        Assert.True(prices.SquadCost(new PlayerProgress { squadBaseCount = ProgressLimits.MaxSquadBaseCount - 1 }) < int.MaxValue);
        Assert.Equal(int.MaxValue, prices.SquadCost(new PlayerProgress { squadBaseCount = ProgressLimits.MaxSquadBaseCount }));
        Assert.True(prices.CoinCost(new PlayerProgress { coinMultiplierLevel = ProgressLimits.MaxCoinMultiplierLevel - 1 }) < int.MaxValue);
        Assert.Equal(int.MaxValue, prices.CoinCost(new PlayerProgress { coinMultiplierLevel = ProgressLimits.MaxCoinMultiplierLevel }));
        // Weapons are limited by the catalogue instead: the highest level is the index of its last
        // entry.
        Assert.Equal(ProgressLimits.MaxWeaponLevel, WeaponCatalog.Weapons.Count - 1);
    }

    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(-1)]
    [InlineData(60)]
    [InlineData(1000)]
    [InlineData(int.MaxValue)]
    public void PricesAtAnyLevelAreNeverBelowTheFirstNorWrapped(int level)
    {
        // The weapon level stops at 4 because higher ones answer -1, which is no price. The other
        // two take the raw level, even int.MinValue and int.MaxValue.
        var progress = new PlayerProgress { weaponLevel = Math.Min(level, 4), squadBaseCount = level, coinMultiplierLevel = level };
        // The lower limit does the work here: a price that overflowed into a negative number, or
        // shrank for a negative level, would fall below the first price.
        Assert.InRange(prices.WeaponCost(progress), prices.weaponBaseCost, int.MaxValue);
        Assert.InRange(prices.SquadCost(progress), prices.squadBaseCost, int.MaxValue);
        Assert.InRange(prices.CoinCost(progress), prices.coinBaseCost, int.MaxValue);
    }

    /// <summary>
    /// Each record stands one level below its bound with as many coins as an int can hold, so price
    /// cannot be what stops the second purchase.
    /// </summary>
    public static TheoryData<PlayerProgress, Func<UpgradeManager, bool>, Func<PlayerProgress, int>, int> LastPurchases => new()
    {
        { new PlayerProgress { coins = int.MaxValue, squadBaseCount = ProgressLimits.MaxSquadBaseCount - 1 }, u => u.TryUpgradeSquad(), p => p.squadBaseCount, ProgressLimits.MaxSquadBaseCount },
        { new PlayerProgress { coins = int.MaxValue, coinMultiplierLevel = ProgressLimits.MaxCoinMultiplierLevel - 1 }, u => u.TryUpgradeCoinMultiplier(), p => p.coinMultiplierLevel, ProgressLimits.MaxCoinMultiplierLevel },
        { new PlayerProgress { coins = int.MaxValue, weaponLevel = ProgressLimits.MaxWeaponLevel - 1 }, u => u.TryUpgradeWeapon(), p => p.weaponLevel, ProgressLimits.MaxWeaponLevel },
    };

    [Theory]
    [MemberData(nameof(LastPurchases))]
    public void ThePurchaseThatReachesABoundIsTheLastEvenWithAllTheCoins(PlayerProgress stored, Func<UpgradeManager, bool> buy,
        Func<PlayerProgress, int> level, int bound)
    {
        var game = new GameStage(stored: stored);
        game.Step();

        Assert.True(buy(game.Upgrades));
        Assert.Equal(bound, level(game.Manager.Progress));
        // The coins are filled up again because TrySpend accepts a price equal to the purse. At
        // the bound the squad and multiplier prices are int.MaxValue, so the level itself has to
        // be what refuses.
        game.Manager.Progress.coins = int.MaxValue;
        Assert.False(buy(game.Upgrades));
        Assert.Equal((bound, int.MaxValue), (level(game.Manager.Progress), game.Manager.Progress.coins));
    }
}
