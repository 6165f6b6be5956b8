namespace Volkaris.CloudServer.Tests;

public sealed class ProgressBoundsTests
{
    // The game's upgrade prices: round-half-to-even of a single-precision power times the base price.
    static float Price(float growth, int level, int basePrice) =>
        MathF.Round(MathF.Pow(growth, level) * basePrice, MidpointRounding.ToEven);

    public static TheoryData<string, float, int, int, int> Upgrades => new()
    {
        // upgrade, growth, base price, first level (as stored), highest level allowed
        { "squad", 1.36f, 90, 3, ProgressBounds.MaxSquadBaseCount },
        { "coin multiplier", 1.46f, 120, 0, ProgressBounds.MaxCoinMultiplierLevel },
    };

    [Theory, MemberData(nameof(Upgrades))]
    public void TheHighestLevelIsTheLastOneCoinsCanPayFor(string upgrade, float growth, int basePrice, int firstLevel, int highest)
    {
        var lastBought = highest - 1 - firstLevel;

        Assert.True(Price(growth, lastBought, basePrice) <= int.MaxValue, $"{upgrade}: the step to the highest level is affordable");
        Assert.True(Price(growth, lastBought + 1, basePrice) > int.MaxValue, $"{upgrade}: no step beyond it is");
    }
}
