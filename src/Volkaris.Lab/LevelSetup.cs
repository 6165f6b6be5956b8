using Volkaris.Game;

namespace Volkaris.Lab;

/// <summary>One seeded level to play: where the player stands and how the bot steers.</summary>
public sealed record LevelSetup(
    GameDifficulty Difficulty,
    int Level,
    UpgradeState Upgrades,
    LanePolicy Policy,
    int Seed)
{
    /// <summary>The record the game loads at start: the upgrades bought and the levels already won.</summary>
    public PlayerProgress Progress() => new()
    {
        coins = 0,
        weaponLevel = Upgrades.WeaponLevel,
        squadBaseCount = Upgrades.SquadBaseCount,
        coinMultiplierLevel = Upgrades.CoinMultiplierLevel,
        completedLevels = Level - 1,
        difficulty = (int)Difficulty,
    };
}

/// <summary>The three upgrade levels of a record; the default is a new player's.</summary>
public sealed record UpgradeState(int WeaponLevel = 0, int SquadBaseCount = 3, int CoinMultiplierLevel = 0)
{
    public override string ToString() => $"w{WeaponLevel}-s{SquadBaseCount}-c{CoinMultiplierLevel}";

    /// <summary>Reads the form <c>ToString</c> writes, such as w2-s6-c1.</summary>
    public static UpgradeState Parse(string text)
    {
        var match = System.Text.RegularExpressions.Regex.Match(text, @"^w(\d{1,3})-s(\d{1,4})-c(\d{1,3})$");
        if (!match.Success) throw new FormatException($"an upgrade state looks like w2-s6-c1, not '{text}'.");
        return new UpgradeState(int.Parse(match.Groups[1].Value), int.Parse(match.Groups[2].Value), int.Parse(match.Groups[3].Value));
    }
}

/// <summary>What one played level came to.</summary>
public sealed record LevelOutcome(
    LevelSetup Setup,
    bool Won,
    int MembersAtEnd,
    int WavesCleared,
    int TargetWaves,
    int CoinsWon,
    float LevelSeconds,
    int[] MembersPerSecond);
