namespace Volkaris.Engine.Raylib.Tests;

public sealed class SceneLightingTests
{
    [Fact]
    public void ALinearChannelIsDisplayedAsItsPowerWithinATenThousandth()
    {
        for (var i = 0; i <= 100_000; i++)
        {
            var linear = i / 100_000f;
            Assert.True(MathF.Abs(SceneLighting.ToDisplay(linear) - MathF.Pow(linear, 1f / 2.2f)) < 1e-4f, $"{linear}");
        }
    }
}
