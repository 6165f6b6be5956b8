using System.Numerics;
using Volkaris.Engine.Scene;

namespace Volkaris.Game;

/// <summary>
/// Lets the camera lean after the squad during a level, and eases it back to its rest position in the
/// menu, on the login screen and after a defeat.
/// </summary>
public sealed class GameplayCameraRig : Component
{
    public float horizontalFollow = 0.44f;
    public float depthFollow = 0.12f;
    public float smoothTime = 0.02f;

    private SquadManager? squad;
    private GameManager? gameManager;
    private Vector3 basePosition;
    private Vector3 followVelocity;

    public Vector3 BasePosition => basePosition;

    protected override void BeforeFirstFrame()
    {
        squad = Scene.FindComponent<SquadManager>();
        gameManager = Scene.FindComponent<GameManager>();
        basePosition = Node.WorldPosition;
    }

    protected override void AfterUpdate()
    {
        // The camera only frames the picture.
        if (squad is null || gameManager is null || !Scene.IsShown) return;

        Vector3 target;
        float time;
        if (gameManager.State.IsSquadOnRoad())
        {
            target = basePosition + new Vector3(squad.ControlX * horizontalFollow, 0f, squad.ControlZ * depthFollow);
            time = smoothTime;
        }
        else
        {
            target = basePosition;
            time = smoothTime * 1.5f;
        }
        Node.WorldPosition = Smooth(Node.WorldPosition, target, ref followVelocity, time, Time.DeltaTime);
    }

    /// <summary>
    /// One step of a critically damped spring towards <paramref name="target"/>; it never passes the
    /// target, and stops dead on it when it would.
    /// </summary>
    public static Vector3 Smooth(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
    {
        var omega = 2f / MathF.Max(smoothTime, 1e-4f);
        var x = omega * deltaTime;
        var e = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var offset = current - target;
        var temp = (velocity + omega * offset) * deltaTime;
        velocity = (velocity - omega * temp) * e;
        var result = target + (offset + temp) * e;
        if (Vector3.Dot(target - current, result - target) > 0f)
        {
            result = target;
            velocity = Vector3.Zero;
        }
        return result;
    }
}
