using System.Text.Json.Nodes;

namespace Volkaris.Game;

/// <summary>What a replay starts from: the seed and how far its random source had gone, the clock, every
/// preference (the progress record and the settings), and for a level replay what the scene held.</summary>
public sealed class ReplayHeader
{
    public const string FromBoot = "boot";
    public const string FromLevel = "level";

    /// <summary>Past this the random source would take minutes to catch up: not a real run.</summary>
    public const long MaxRandomSteps = 1_000_000_000;

    /// <summary><see cref="FromBoot"/>: the whole run from its first frame; <see cref="FromLevel"/>: from a level's start.</summary>
    public string start = FromBoot;

    public int seed;
    public long randomSteps;

    /// <summary>The clock at the start of the first recorded frame.</summary>
    public double gameSeconds;
    public double realSeconds;
    public long frameCount;

    public JsonObject preferences = new();

    /// <summary>The phone's upright layouts in a portrait window.</summary>
    public bool portrait;

    /// <summary>Bullets waiting in the pool when the level started: a reused bullet flies in the frame it is
    /// fired, a new one from the next, so the replay keeps as many ready.</summary>
    public int projectilesWaiting;

    /// <summary>See <see cref="LevelStart.AfterLevelStep"/>.</summary>
    public bool afterLevelStep;

    public bool IsLevel => start == FromLevel;

    /// <summary>What makes the header unusable, or null.</summary>
    public string? Problem() =>
        start is not (FromBoot or FromLevel) ? $"it starts from '{start}', which this build does not know"
        // JSON null reaches the field despite its type.
        : preferences is null ? "it gives no preferences to start from"
        : randomSteps is < 0 or > MaxRandomSteps ? "its random source position is out of range"
        : !double.IsFinite(gameSeconds) || !double.IsFinite(realSeconds) || gameSeconds < 0 || realSeconds < 0 || frameCount < 0
            ? "its clock is out of range"
        : projectilesWaiting is < 0 or > 100_000 ? "its bullet count is out of range"
        : null;
}
