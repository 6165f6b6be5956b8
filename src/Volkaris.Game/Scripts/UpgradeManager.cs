using Volkaris.Engine;
using Volkaris.Engine.Scene;

namespace Volkaris.Game;

/// <summary>Prices the three coin upgrades and buys them on the current progress record.</summary>
public sealed class UpgradeManager : Component
{
    public int weaponBaseCost = 140;
    public int squadBaseCost = 90;
    public int coinBaseCost = 120;
    public float weaponGrowth = 2.35f;
    public float squadGrowth = 1.36f;
    public float coinGrowth = 1.46f;

    private GameManager? gameManager;

    /// <summary>Purchases change the manager's record and save through it.</summary>
    public void Init(GameManager manager) => gameManager = manager;

    /// <summary>The next weapon's price, or -1 when the last weapon is already owned.</summary>
    public int WeaponCost(PlayerProgress progress) =>
        WeaponCatalog.IsMaxLevel(progress.weaponLevel) ? -1 : Price(weaponBaseCost, weaponGrowth, progress.weaponLevel);

    /// <summary>A base squad below three members is priced like three.</summary>
    public int SquadCost(PlayerProgress progress) =>
        Price(squadBaseCost, squadGrowth, Math.Max(0, progress.squadBaseCount - 3));

    public int CoinCost(PlayerProgress progress) => Price(coinBaseCost, coinGrowth, progress.coinMultiplierLevel);

    public bool TryUpgradeWeapon() =>
        TryBuy(WeaponCost, ProgressLimits.CanRaiseWeapon, p => p.weaponLevel++);

    /// <summary>Past the bound the price no longer fits any coin count; a saturated price is no offer either.</summary>
    public bool TryUpgradeSquad() =>
        TryBuy(SquadCost, ProgressLimits.CanRaiseSquad, p => p.squadBaseCount++);

    public bool TryUpgradeCoinMultiplier() =>
        TryBuy(CoinCost, ProgressLimits.CanRaiseCoinMultiplier, p => p.coinMultiplierLevel++);

    /// <summary>Pays <paramref name="cost"/> when the coins suffice; otherwise changes nothing.</summary>
    public static bool TrySpend(PlayerProgress progress, int cost)
    {
        if (progress.coins < cost) return false;
        progress.coins -= cost;
        return true;
    }

    /// <summary>Saves the manager's current record, plays the purchase sound and redraws the menu.</summary>
    public void SaveAndRefresh()
    {
        if (gameManager is null) return;
        gameManager.SaveProgress();
        gameManager.PlayPurchaseFeedback();
        gameManager.RefreshMenu();
    }

    private bool TryBuy(Func<PlayerProgress, int> cost, Func<PlayerProgress, bool> belowLimit, Action<PlayerProgress> raise)
    {
        var progress = gameManager?.Progress;
        if (progress is null || !belowLimit(progress)) return false;
        int price = cost(progress);
        if (price < 0 || !TrySpend(progress, price)) return false;
        raise(progress);
        SaveAndRefresh();
        return true;
    }

    /// <summary>
    /// A level below zero (an edited record) is priced like zero, so it is never cheaper than the first
    /// upgrade; a price past the int range stays at int.MaxValue instead of wrapping to a small or negative one.
    /// </summary>
    private static int Price(int baseCost, float growth, int level)
    {
        float price = MathF.Pow(growth, Math.Max(0, level)) * baseCost;
        return price < int.MaxValue ? GameMath.RoundToInt(price) : int.MaxValue;
    }
}
