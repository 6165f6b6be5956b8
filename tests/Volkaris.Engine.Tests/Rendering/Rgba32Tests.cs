/*
 * Checks how Rgba32.From turns float channels into bytes: clamped to 0..1, scaled by 255 and
 * rounded.
 */
using Volkaris.Engine.Rendering;

namespace Volkaris.Engine.Tests.Rendering;

public class Rgba32Tests
{
    /// <summary>
    /// 0.14 × 255 = 35.7 must give 36, where truncation would give 35.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 255)]
    [InlineData(-0.3f, 0)]
    [InlineData(1.7f, 255)]
    [InlineData(0.5f, 128)]
    [InlineData(0.2f, 51)]
    [InlineData(0.14f, 36)]
    public void ChannelsAreClampedAndRounded(float channel, byte expected)
    {
        var texel = Rgba32.From(new Color(channel, channel, channel, channel));
        Assert.Equal(new Rgba32(expected, expected, expected, expected), texel);
    }

    /// <summary>
    /// Four different values expose swapped channels.
    /// </summary>
    [Fact]
    public void ChannelsKeepTheirPlaces() =>
        Assert.Equal(new Rgba32(255, 128, 0, 51), Rgba32.From(new Color(1f, 0.5f, 0f, 0.2f)));
}
