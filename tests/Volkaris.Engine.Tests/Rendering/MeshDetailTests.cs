using Volkaris.Engine.Rendering;

namespace Volkaris.Engine.Tests.Rendering;

public class MeshDetailTests
{
    [Theory]
    [InlineData(PrimitiveKind.Sphere, 1f, 4)]       // an eye at the game camera's distance
    [InlineData(PrimitiveKind.Sphere, 4f, 6)]       // a far soldier's head or a near one's hand
    [InlineData(PrimitiveKind.Capsule, 3f, 6)]      // a far soldier's thigh: four would stray by 0.88 px
    [InlineData(PrimitiveKind.Sphere, 6f, 8)]       // a head: six would stray by 0.80 px
    [InlineData(PrimitiveKind.Capsule, 15f, 12)]
    [InlineData(PrimitiveKind.Capsule, 40f, 16)]    // a body close to the camera stays smooth
    [InlineData(PrimitiveKind.Cylinder, 500f, 16)]
    [InlineData(PrimitiveKind.Sphere, 0f, 4)]
    [InlineData(PrimitiveKind.Cube, 0.5f, 16)]      // a cube has no round outline to spare
    public void RoundPartsTakeFewerSegmentsTheSmallerTheyAreOnScreen(PrimitiveKind kind, float radiusPixels, int segments) =>
        Assert.Equal(segments, MeshDetail.Segments[MeshDetail.LevelFor(kind, radiusPixels)]);

    [Fact]
    public void TheChosenOutlineNeverStraysFromTheCircleByMoreThanTheTolerance()
    {
        var previous = int.MaxValue;
        for (var pixels = 0f; pixels <= 20f; pixels += 0.25f)
        {
            var segments = MeshDetail.Segments[MeshDetail.LevelFor(PrimitiveKind.Sphere, pixels)];
            if (segments == PrimitiveMesh.SmoothSegments) continue;
            Assert.True(pixels * (1f - MathF.Cos(MathF.PI / segments)) < MeshDetail.OutlineTolerancePixels, $"{segments} segments at {pixels} px");
            Assert.True(segments >= previous || previous == int.MaxValue, "a bigger part must never get fewer segments");
            previous = segments;
        }
    }
}
