namespace Volkaris.Game;

/// <summary>
/// The values a progress record can reach through play, the one place the game keeps them. A stored
/// or downloaded record is brought within them field by field before it is used, so one value no
/// purchase can reach (a base squad of a billion, a negative multiplier) neither freezes the game
/// nor costs the rest of the record.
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
    public const int MinSquadBaseCount = 0;
    public const int MaxSquadBaseCount = 59;
    public const int MaxCoinMultiplierLevel = 45;
    public const int MaxCompletedLevels = int.MaxValue;
    public const int MaxDifficulty = 3;

    /// <summary>One field of the record with its JSON name and its bounds.</summary>
    public sealed record Field(string Name, int Min, int Max, Func<PlayerProgress, int> Get, Action<PlayerProgress, int> Set);

    /// <summary>The six fields, in the record's order.</summary>
    public static readonly IReadOnlyList<Field> Fields =
    [
        new("coins", 0, MaxCoins, p => p.coins, (p, v) => p.coins = v),
        new("weaponLevel", 0, MaxWeaponLevel, p => p.weaponLevel, (p, v) => p.weaponLevel = v),
        new("squadBaseCount", MinSquadBaseCount, MaxSquadBaseCount, p => p.squadBaseCount, (p, v) => p.squadBaseCount = v),
        new("coinMultiplierLevel", 0, MaxCoinMultiplierLevel, p => p.coinMultiplierLevel, (p, v) => p.coinMultiplierLevel = v),
        new("completedLevels", 0, MaxCompletedLevels, p => p.completedLevels, (p, v) => p.completedLevels = v),
        new("difficulty", 0, MaxDifficulty, p => p.difficulty, (p, v) => p.difficulty = v),
    ];

    /// <summary>Brings every field within its bounds; says which were out, empty when none was.</summary>
    public static List<string> Clamp(PlayerProgress progress)
    {
        var changes = new List<string>();
        foreach (var field in Fields)
        {
            int value = field.Get(progress);
            int kept = Math.Clamp(value, field.Min, field.Max);
            if (kept == value) continue;
            field.Set(progress, kept);
            changes.Add($"{field.Name} {value} is outside {field.Min}..{field.Max}");
        }
        return changes;
    }

    /// <summary>Whether one more upgrade of its kind stays within the bounds: the shop's offer and its card follow these.</summary>
    public static bool CanRaiseWeapon(PlayerProgress progress) => progress.weaponLevel < MaxWeaponLevel;

    public static bool CanRaiseSquad(PlayerProgress progress) => progress.squadBaseCount < MaxSquadBaseCount;

    public static bool CanRaiseCoinMultiplier(PlayerProgress progress) => progress.coinMultiplierLevel < MaxCoinMultiplierLevel;

    /// <summary>Coins after a reward, stopping at the most an int holds instead of wrapping to a debt.</summary>
    public static int AddCoins(int coins, int reward) => (int)Math.Clamp((long)coins + reward, 0, MaxCoins);

    /// <summary>One more than a count of levels, stopping at the top of the int range.</summary>
    public static int OneMore(int levels) => levels < int.MaxValue ? levels + 1 : int.MaxValue;
}
