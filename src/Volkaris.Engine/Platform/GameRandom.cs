namespace Volkaris.Engine.Platform;

/// <summary>
/// The one seedable random source. Integer draws exclude the upper bound;
/// float draws and <see cref="Value"/> include both ends.
/// </summary>
public sealed class GameRandom(int seed)
{
    private const int FloatSteps = 1 << 24;
    private readonly Random random = new(seed);

    /// <summary>An integer in [min, maxExclusive); min when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : random.Next(min, maxExclusive);

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value => random.Next(FloatSteps + 1) / (float)FloatSteps;
}
