namespace Volkaris.Game;

/// <summary>
/// The values a progress record can reach through play, the one place the game keeps them: purchases
/// stop there and rewards saturate. A stored or downloaded record is used as it came; a value past
/// them (a base squad of a billion, a weapon level of 9) is kept in range by its readers, and a level
/// never holds more than SquadManager.MaxMembers, so no record can freeze the game.
///
/// Coins grow only by rewards and shrink only by purchases that need at least their price, so they
/// stay within 0..int.MaxValue (rewards saturate there). An upgrade at level n can be bought only
/// while its price fits in the coins, an int (prices in single precision, as UpgradeManager works them out):
/// - squad: round(1.36^n × 90) with n = squadBaseCount − 3 is 1 990 135 808 at n = 55 and
///   2 706 584 832 at n = 56, past int.MaxValue; the last purchase raises the base to 3 + 56 = 59;
/// - coin multiplier: round(1.46^n × 120) is 2 045 066 368 at n = 44 and 2 985 797 120 at n = 45,
///   so level 45 (×12.25) is the highest;
/// - weapon: the table ends at level 5.
/// A base squad below 3 is allowed (older records hold one; it is priced like 3 and the squad keeps
/// at least one member). Won levels have no purchase bound: they may take the whole int range, and the
/// level that follows and the reward saturate instead of wrapping. Difficulty is one of the four kinds.
/// The cloud service keeps to the same numbers.
/// </summary>
public static class ProgressLimits
{
    public const int MaxCoins = int.MaxValue;
    public const int MaxWeaponLevel = 5;
    public const int MaxSquadBaseCount = 59;
    public const int MaxCoinMultiplierLevel = 45;

    /// <summary>Whether one more upgrade of its kind stays within the bounds: the shop's offer and its card follow these.</summary>
    public static bool CanRaiseWeapon(PlayerProgress progress) => progress.weaponLevel < MaxWeaponLevel;

    public static bool CanRaiseSquad(PlayerProgress progress) => progress.squadBaseCount < MaxSquadBaseCount;

    public static bool CanRaiseCoinMultiplier(PlayerProgress progress) => progress.coinMultiplierLevel < MaxCoinMultiplierLevel;

    /// <summary>Coins after a reward, stopping at the most an int holds instead of wrapping to a debt.</summary>
    public static int AddCoins(int coins, int reward) => (int)Math.Clamp((long)coins + reward, 0, MaxCoins);

    /// <summary>One more than a count of levels, stopping at the top of the int range.</summary>
    public static int OneMore(int levels) => levels < int.MaxValue ? levels + 1 : int.MaxValue;
}
