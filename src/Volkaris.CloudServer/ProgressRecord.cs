using System.Text.Json;

namespace Volkaris.CloudServer;

/// <summary>
/// One account's saved progress: the game's six integers, written in this member order.
/// Values outside what play can reach (<see cref="ProgressBounds"/>) are refused.
/// </summary>
public sealed record ProgressRecord(
    int Coins,
    int WeaponLevel,
    int SquadBaseCount,
    int CoinMultiplierLevel,
    int CompletedLevels,
    int Difficulty)
{
    static readonly string[] MemberNames =
        ["coins", "weaponLevel", "squadBaseCount", "coinMultiplierLevel", "completedLevels", "difficulty"];

    /// <summary>
    /// Reads a progress object that has exactly the six members, each an integer in 32-bit range
    /// (and, where the caller reads it, <paramref name="alongside"/>). Anything else is refused whole,
    /// so a half-understood record is never stored.
    /// </summary>
    public static ProgressRecord FromJson(JsonElement json, string? alongside = null)
    {
        if (json.ValueKind != JsonValueKind.Object)
            throw Invalid();
        var values = new int[MemberNames.Length];
        var found = 0;
        foreach (var member in json.EnumerateObject())
        {
            if (member.Name == alongside)
                continue;
            var index = Array.IndexOf(MemberNames, member.Name);
            if (index < 0 || member.Value.ValueKind != JsonValueKind.Number || !member.Value.TryGetInt32(out values[index]))
                throw Invalid();
            found++;
        }
        // The body reader refuses duplicate members, so six known ones are each present once.
        if (found != MemberNames.Length)
            throw Invalid();
        var progress = new ProgressRecord(values[0], values[1], values[2], values[3], values[4], values[5]);
        return ProgressBounds.Contains(progress)
            ? progress
            : throw new ApiException(StatusCodes.Status400BadRequest, ApiMessages.ProgressOutOfRange);
    }

    static ApiException Invalid() => new(StatusCodes.Status400BadRequest, ApiMessages.InvalidProgress);
}
