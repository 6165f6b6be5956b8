using System.Numerics;

namespace Volkaris.Game;

/// <summary>The world's frame: ground at y = 0, the squad around z = 0, the world scrolling towards −z.</summary>
public static class WorldLayout
{
    public const float GroundY = 0f;
    public const float SquadCenterZ = 0f;

    public static readonly Vector3 ScrollDelta = new(0f, 0f, -1f);

    public static Vector3 OnGround(float x, float z) => new(x, GroundY, z);
}
