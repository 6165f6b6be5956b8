namespace Volkaris.CloudServer;

/// <summary>
/// The values a progress record can reach through play. Coins only grow by rewards and shrink by
/// purchases that need at least their price, so they never go below zero and stay a 32-bit int.
/// An upgrade at level n can only be bought while its price fits in the coins:
/// squad members cost round(1.36^n × 90) for n = squadBaseCount − 3, which in the game's single
/// precision is 1 990 135 808 at n = 55 and 2 706 584 832 at n = 56 (over 2^31 − 1), so 55 is the
/// last squad upgrade bought and 3 + 56 = 59 the largest squad; the coin multiplier costs
/// round(1.46^n × 120), 2 045 066 368 at n = 44 and 2 985 797 120 at n = 45, so 45 is the highest
/// multiplier level. The game's purchases stop at the same numbers. A record may hold a base squad
/// under 3 (older games wrote one), which the game prices like 3.
/// </summary>
public static class ProgressBounds
{
    public const int MaxWeaponLevel = 5;
    public const int MinSquadBaseCount = 0;
    public const int MaxSquadBaseCount = 59;
    public const int MaxCoinMultiplierLevel = 45;
    public const int MaxDifficulty = 3;

    public static bool Contains(ProgressRecord progress) =>
        progress.Coins >= 0
        && progress.WeaponLevel is >= 0 and <= MaxWeaponLevel
        && progress.SquadBaseCount is >= MinSquadBaseCount and <= MaxSquadBaseCount
        && progress.CoinMultiplierLevel is >= 0 and <= MaxCoinMultiplierLevel
        && progress.CompletedLevels >= 0
        && progress.Difficulty is >= 0 and <= MaxDifficulty;
}
