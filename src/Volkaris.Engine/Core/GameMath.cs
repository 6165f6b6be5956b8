using System.Numerics;

namespace Volkaris.Engine;

/// <summary>Single-precision helpers shared by the game rules.</summary>
public static class GameMath
{
    /// <summary>Rounds half to even, the only rounding the game uses.</summary>
    public static int RoundToInt(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    public static float Clamp01(float value) => Math.Clamp(value, 0f, 1f);

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    /// <summary>Moves <paramref name="current"/> towards <paramref name="target"/> by at most <paramref name="maxDelta"/>.</summary>
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    /// <summary>Moves a point straight towards <paramref name="target"/> by at most <paramref name="maxDelta"/>,
    /// landing exactly on it when it is closer than that.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var offset = target - current;
        var distance = offset.Length();
        return distance <= maxDelta || distance == 0f ? target : current + offset / distance * maxDelta;
    }

    /// <summary>The rotation that turns +z onto <paramref name="forward"/> with +y as close to <paramref name="up"/> as it can be.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        forward = Vector3.Normalize(forward);
        // Looking straight along the up axis leaves the roll undefined; any other up will do then.
        if (Vector3.Cross(up, forward).LengthSquared() < 1e-12f) up = MathF.Abs(forward.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX;
        // The world matrix maps its own -z onto the direction it is given.
        var basis = Matrix4x4.CreateWorld(Vector3.Zero, -forward, up);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }

    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
}
