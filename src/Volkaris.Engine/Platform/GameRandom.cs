namespace Volkaris.Engine.Platform;

/// <summary>
/// The one seedable random source. Integer draws exclude the upper bound;
/// float draws and <see cref="Value"/> include both ends.
/// </summary>
/// <remarks>It counts the underlying generator's steps, so a replay can put a fresh source of the same
/// seed exactly where this one stands (<see cref="Restore"/>).</remarks>
public sealed class GameRandom(int seed)
{
    private const int FloatSteps = 1 << 24;
    private Random random = new(seed);

    public int Seed => seed;

    /// <summary>Steps the underlying generator has taken since the seed.</summary>
    public long Steps { get; private set; }

    /// <summary>An integer in [min, maxExclusive); min when the range is empty.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        // A seeded generator takes one step per draw, two for a range wider than int.MaxValue.
        Steps += (long)maxExclusive - min > int.MaxValue ? 2 : 1;
        return random.Next(min, maxExclusive);
    }

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value
    {
        get
        {
            Steps++;
            return random.Next(FloatSteps + 1) / (float)FloatSteps;
        }
    }

    /// <summary>Starts again from <paramref name="newSeed"/>, as a fresh source of that seed would.</summary>
    public void Reseed(int newSeed)
    {
        seed = newSeed;
        Restore(0);
    }

    /// <summary>Starts again from the seed and takes <paramref name="steps"/> steps, so the next draw is the
    /// one a source of this seed gave after that many steps.</summary>
    public void Restore(long steps)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(steps);
        random = new Random(seed);
        for (long i = 0; i < steps; i++) random.Next();
        Steps = steps;
    }
}
