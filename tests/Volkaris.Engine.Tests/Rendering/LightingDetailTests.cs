using Volkaris.Engine.Rendering;

namespace Volkaris.Engine.Tests.Rendering;

public class LightingDetailTests
{
    [Theory]
    // kind, level, round radius px, bounds radius px → lighting
    [InlineData(PrimitiveKind.Cube, 0, 0f, 900f, PartLighting.PerVertexOnGrid)]    // the road
    [InlineData(PrimitiveKind.Cube, 0, 0f, 41f, PartLighting.PerVertexOnGrid)]
    [InlineData(PrimitiveKind.Cube, 0, 0f, 40f, PartLighting.PerVertex)]
    [InlineData(PrimitiveKind.Cube, 0, 0f, 6f, PartLighting.PerVertex)]           // a gun part
    [InlineData(PrimitiveKind.Sphere, 0, 50f, 50f, PartLighting.PerPixel)]        // a spark close to the camera
    [InlineData(PrimitiveKind.Sphere, 2, 6f, 6f, PartLighting.PerVertex)]         // a member's head
    [InlineData(PrimitiveKind.Capsule, 1, 20f, 40f, PartLighting.PerVertex)]      // a front-row body: 10.5 px steps
    [InlineData(PrimitiveKind.Capsule, 1, 24f, 48f, PartLighting.PerPixel)]       // 12.6 px steps
    public void OnlyLargeTrianglesLeaveTheVertexPath(PrimitiveKind kind, int level, float round, float bounds, PartLighting expected)
    {
        Assert.Equal(expected, LightingDetail.For(kind, level, round, bounds));
    }
}
