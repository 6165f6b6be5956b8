/*
 * Captures how a run stands as plain values, which the recorder writes as JSON when it closes a
 * finished file and the player reads back, so record equality can compare both runs field by
 * field.
 */
using System.Globalization;

namespace Volkaris.Game;

/// <summary>How a run stands: what a replay must reproduce.</summary>
public sealed record ReplayOutcome
{
    /// <summary>
    /// Holds the enum member's name, so renaming a GameState member makes older recordings differ.
    /// </summary>
    public string state = "";
    public int level;
    public int clearedWaves;
    public int targetWaves;
    public int members;
    public int coins;
    public int completedLevels;

    /// <summary>
    /// Copies values at the moment of the call; later play does not alter the result.
    /// </summary>
    public static ReplayOutcome Of(GameHost game)
    {
        var manager = game.Game;
        return new ReplayOutcome
        {
            state = manager.State.ToString(),
            level = manager.LevelNumber,
            clearedWaves = manager.ClearedWaves,
            targetWaves = manager.TargetWaves,
            members = game.Get<SquadManager>().AliveCount,
            coins = manager.Progress.coins,
            completedLevels = manager.Progress.completedLevels,
        };
    }

    /// <summary>
    /// Invariant culture keeps the text independent of the machine's locale.
    /// </summary>
    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "{0}, level {1}, waves {2}/{3}, members {4}, coins {5}, levels completed {6}",
        state, level, clearedWaves, targetWaves, members, coins, completedLevels);
}
