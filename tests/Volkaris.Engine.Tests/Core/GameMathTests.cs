/*
 * Checks two vector helpers: that a look rotation turns +Z onto a direction without tipping over,
 * and that a step towards a point is cut short at that point.
 */
using System.Numerics;
using Volkaris.Engine;

namespace Volkaris.Engine.Tests.Core;

public class GameMathTests
{
    public static TheoryData<Vector3> Directions => new()
    {
        Vector3.UnitZ,
        -Vector3.UnitZ,
        new Vector3(3f, 0f, 8f),
        new Vector3(-1f, 0.2f, -0.5f),
        Vector3.UnitY,
        -Vector3.UnitY,
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void ALookRotationTurnsForwardOntoTheDirectionAndKeepsUpUpwards(Vector3 direction)
    {
        var rotation = GameMath.LookRotation(direction, Vector3.UnitY);

        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        // Rotation keeps forward at unit length, so a dot product of 1 means the two directions
        // coincide.
        Assert.Equal(1f, Vector3.Dot(forward, Vector3.Normalize(direction)), 4);
        // Straight up or down is left out, since up then has to turn sideways: for UnitY the test
        // is 1 < 0.9.
        if (MathF.Abs(direction.Y) < 0.9f * direction.Length())
            Assert.True(Vector3.Transform(Vector3.UnitY, rotation).Y > 0f);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(5f, 2f)]
    [InlineData(2f, 2f)]
    public void MovingTowardsAPointNeverPassesIt(float maxDelta, float expectedDistance)
    {
        var from = new Vector3(1f, 2f, 3f);
        var target = from + new Vector3(0f, 0f, 2f);

        var moved = GameMath.MoveTowards(from, target, maxDelta);

        // The target lies 2 away, so a step of 5 is cut to 2.
        Assert.Equal(expectedDistance, Vector3.Distance(from, moved), 5);
        Assert.True(moved.Z <= target.Z);
    }
}
