namespace Volkaris.Game;

public enum GameDifficulty
{
    Easy = 0,
    Medium = 1,
    Hard = 2,
    Hell = 3,
}

/// <summary>The balance parameters of one difficulty.</summary>
public readonly record struct DifficultyTuning(
    float HpMultiplier,
    float DamageMultiplier,
    float LevelHpScale,
    float LevelDamageScale,
    float CurveMultiplier,
    int ExtraEnemyCount,
    int ExtraWaves,
    float DoubleWaveBonus,
    float NegativeGateBias,
    float PerLevelExponent);

public static class DifficultyProfile
{
    public static readonly DifficultyTuning Easy = new(1f, 1f, 1f, 1f, 1f, 0, 0, 0f, 0f, 1f);
    public static readonly DifficultyTuning Medium = new(1.55f, 1.4f, 1.35f, 1.25f, 1.28f, 1, 1, 0.08f, 0.08f, 1.08f);
    public static readonly DifficultyTuning Hard = new(2.65f, 2.15f, 2.1f, 1.85f, 1.72f, 2, 2, 0.14f, 0.18f, 1.22f);

    /// <summary>Hell scales the Hard row rather than listing its own numbers.</summary>
    public static readonly DifficultyTuning Hell = new(
        Hard.HpMultiplier * 7.5f,
        Hard.DamageMultiplier * 7.5f,
        Hard.LevelHpScale * 2.4f,
        Hard.LevelDamageScale * 2.2f,
        Hard.CurveMultiplier * 2.8f,
        Hard.ExtraEnemyCount + 3,
        Hard.ExtraWaves + 3,
        0.22f,
        0.32f,
        1.38f);

    /// <summary>The row of a difficulty; values outside 1..3 read as Easy (callers clamp stored values first).</summary>
    public static DifficultyTuning Get(GameDifficulty difficulty) => difficulty switch
    {
        GameDifficulty.Hell => Hell,
        GameDifficulty.Hard => Hard,
        GameDifficulty.Medium => Medium,
        _ => Easy,
    };

    public static string DisplayName(GameDifficulty difficulty) => difficulty switch
    {
        GameDifficulty.Medium => "中等",
        GameDifficulty.Hard => "困难",
        GameDifficulty.Hell => "地狱",
        _ => "简单",
    };

    /// <summary>The exponential level ramp: 1 for level 1 and below.</summary>
    public static float LevelRamp(int levelNumber, DifficultyTuning tuning) =>
        MathF.Pow(tuning.PerLevelExponent, Math.Max(0, levelNumber - 1));
}
