/*
 * Pins down what callers may rely on from the seeded random source: its bounds, its answer to an
 * empty range, and a sequence that depends only on the seed and the steps taken. Rounding of
 * halves is checked here as well.
 */
using Volkaris.Engine.Platform;

namespace Volkaris.Engine.Tests.Platform;

public class GameRandomTests
{
    [Fact]
    public void IntegerDrawsExcludeTheUpperBound()
    {
        var random = new GameRandom(7);
        var seen = new HashSet<int>();
        // With 2000 draws over five values a missing one is practically impossible, so the set
        // comparison proves both that 18 never comes and that 13 to 17 do.
        for (var i = 0; i < 2000; i++) seen.Add(random.Range(13, 18));
        Assert.Equal(new[] { 13, 14, 15, 16, 17 }, seen.Order());
    }

    [Fact]
    public void AnEmptyIntegerRangeGivesItsLowerBound()
    {
        Assert.Equal(4, new GameRandom(1).Range(4, 4));
    }

    [Fact]
    public void FloatDrawsStayInsideBothEnds()
    {
        var random = new GameRandom(3);
        for (var i = 0; i < 5000; i++)
        {
            Assert.InRange(random.Value, 0f, 1f);
            Assert.InRange(random.Range(-2f, 2f), -2f, 2f);
        }
    }

    [Fact]
    public void TheSameSeedGivesTheSameSequence()
    {
        var a = new GameRandom(99);
        var b = new GameRandom(99);
        for (var i = 0; i < 20; i++) Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
    }

    [Fact]
    public void AFreshSourceRestoredToTheStepsTakenContinuesTheSameSequence()
    {
        var played = new GameRandom(2024);
        for (var i = 0; i < 500; i++)
        {
            played.Range(0, 10);
            played.Range(-1f, 1f);
            // The width of this range, 4294967295, does not fit in an int. Mixing it with float
            // and empty ranges makes Steps account for each kind of draw.
            played.Range(int.MinValue, int.MaxValue);
            played.Range(5, 5);
        }

        var restored = new GameRandom(2024);
        // One draw is taken first, so Restore has to reach a position counted from the seed, not
        // add to the steps already taken.
        restored.Range(0, 3);
        restored.Restore(played.Steps);

        Assert.Equal(played.Steps, restored.Steps);
        for (var i = 0; i < 50; i++)
        {
            Assert.Equal(played.Range(0, 1000), restored.Range(0, 1000));
            Assert.Equal(played.Value, restored.Value);
            Assert.Equal(played.Range(int.MinValue, int.MaxValue), restored.Range(int.MinValue, int.MaxValue));
        }
    }

    /// <summary>
    /// Ties go to the even neighbour: 1.5 and 2.5 both give 2, while 68.75 is no tie and simply
    /// goes to 69.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(68.75f, 69)]
    [InlineData(82.5f, 82)]
    [InlineData(412.5f, 412)]
    [InlineData(-0.5f, 0)]
    public void RoundingGoesHalfToEven(float value, int expected)
    {
        Assert.Equal(expected, GameMath.RoundToInt(value));
    }
}
