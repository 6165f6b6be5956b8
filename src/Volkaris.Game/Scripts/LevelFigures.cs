namespace Volkaris.Game;

/// <summary>What a finished level comes to, for its result screen.</summary>
public readonly record struct LevelFigures(int Level, GameDifficulty Difficulty, int MembersLeft, int EnemiesDefeated, float Seconds, int Coins);
