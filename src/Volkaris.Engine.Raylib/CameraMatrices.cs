using System.Numerics;
using Volkaris.Engine.Rendering;

namespace Volkaris.Engine.Raylib;

/// <summary>
/// The view and projection of a scene camera as GL wants them, in the layout Rlgl's matrix calls
/// take (column vectors). The world is left-handed (x right, y up, z forward) while GL's eye looks
/// down −z, so the view flips z; everything drawn in 3D must use these two so depth agrees.
/// </summary>
public static class CameraMatrices
{
    public static Matrix4x4 View(Camera camera)
    {
        var worldToCamera = Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(camera.Node.WorldRotation));
        var toEye = Matrix4x4.CreateTranslation(-camera.Node.WorldPosition) * worldToCamera * Matrix4x4.CreateScale(1f, 1f, -1f);
        return Matrix4x4.Transpose(toEye);
    }

    /// <summary>A GL perspective (depth −1 at the near plane to 1 at the far plane).</summary>
    public static Matrix4x4 Projection(Camera camera, float aspect)
    {
        var f = 1f / MathF.Tan(camera.FieldOfView * 0.5f * GameMath.Deg2Rad);
        float near = camera.NearClip, far = camera.FarClip;
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (near - far), 2f * far * near / (near - far),
            0f, 0f, -1f, 0f);
    }
}
