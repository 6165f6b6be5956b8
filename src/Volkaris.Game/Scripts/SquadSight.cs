using System.Numerics;
using Volkaris.Engine.Rendering;
using Volkaris.Engine.Scene;

namespace Volkaris.Game;

/// <summary>
/// Whether a member at a place under the squad may be on screen this frame: inside the main camera's
/// view with room to spare, nowhere when the scene is not shown, everywhere when no camera decides.
/// </summary>
public readonly struct SquadSight
{
    // Reaches past a member with its gun, and past a frame of the camera's lean.
    private const float Reach = 1.6f;
    private static readonly Vector3 BodyCentre = new(0f, 0.7f, 0.2f);

    private readonly ViewFrustum frustum;
    private readonly Matrix4x4 squadToWorld;
    private readonly Kind kind;

    private enum Kind { Everywhere, Nowhere, Frustum }

    private SquadSight(Kind kind, ViewFrustum frustum, Matrix4x4 squadToWorld)
    {
        this.kind = kind;
        this.frustum = frustum;
        this.squadToWorld = squadToWorld;
    }

    /// <param name="squad">The node the members stand under; none for members standing in the world.</param>
    public static SquadSight Of(Scene scene, SceneNode? squad)
    {
        if (!scene.IsShown) return new(Kind.Nowhere, default, Matrix4x4.Identity);
        var camera = scene.MainCamera;
        if (camera is null) return new(Kind.Everywhere, default, Matrix4x4.Identity);
        var screen = scene.Platform.Application;
        return new(Kind.Frustum, new ViewFrustum(camera, screen.ScreenWidth, screen.ScreenHeight), squad?.LocalToWorld ?? Matrix4x4.Identity);
    }

    /// <param name="placeUnderSquad">The member's local position under the squad.</param>
    public bool Sees(Vector3 placeUnderSquad) => kind switch
    {
        Kind.Everywhere => true,
        Kind.Nowhere => false,
        _ => frustum.Intersects(Vector3.Transform(placeUnderSquad + BodyCentre, squadToWorld), Reach),
    };
}
