using System.Numerics;
using Volkaris.Engine;
using Volkaris.Engine.Scene;

namespace Volkaris.Game;

/// <summary>
/// The golden cup that ends a level: rolls down the middle of the road spinning, starts the win
/// sequence when it reaches the squad, then rises, grows and spins faster until it removes itself.
/// </summary>
public sealed class Trophy : Component
{
    private static readonly Vector3 CupPoint = new(0f, 0.94f, 0f);

    public float contactZ = 1.8f;
    public float celebrationDuration = 4.2f;
    public float liftDuration = 1.55f;
    public float liftHeight = 3.2f;
    public float maxScale = 2.35f;

    private GameManager? gameManager;
    private bool triggered;
    private float celebrationAge;
    private Vector3 triggerPosition;

    public bool IsTriggered => triggered;

    public void Init(GameManager manager) => gameManager = manager;

    protected override void Update()
    {
        if (triggered) TickCelebration();
    }

    /// <summary>Contact depends on z alone: the trophy comes down the middle and the squad's sideways place does not matter.</summary>
    public void TickMove(float speed)
    {
        if (triggered) return;
        float dt = Time.DeltaTime;
        Node.WorldPosition += WorldLayout.ScrollDelta * speed * dt;
        TurnAboutWorldY(90f * dt);
        if (Node.WorldPosition.Z > contactZ) return;
        triggered = true;
        celebrationAge = 0f;
        triggerPosition = Node.WorldPosition;
        gameManager?.BeginTrophySequence(GetCupWorldPosition());
    }

    public Vector3 GetCupWorldPosition() => Node.TransformPoint(CupPoint);

    private void TickCelebration()
    {
        float dt = Time.DeltaTime;
        celebrationAge += dt;
        float a = celebrationAge;
        float t = Math.Clamp(a / MathF.Max(celebrationDuration, 0.01f), 0f, 1f);
        float rise = 1f - Math.Clamp(a / MathF.Max(liftDuration, 0.01f), 0f, 1f);
        float lift = 1f - rise * rise * rise;
        float wobble = MathF.Sin(t * MathF.PI * 6f);

        Node.WorldPosition = triggerPosition + Vector3.UnitY * (liftHeight * lift);
        Node.LocalScale = Vector3.One * (1f + Math.Clamp(lift, 0f, 1f) * (maxScale - 1f)) * (1f + (1f - t) * wobble * 0.035f);
        TurnAboutWorldY(dt * (MathF.Max(t, 0f) * 540f + 360f));
        if (a >= celebrationDuration + 0.2f) Node.Destroy();
    }

    private void TurnAboutWorldY(float degrees) =>
        Node.WorldRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * GameMath.Deg2Rad) * Node.WorldRotation;
}
