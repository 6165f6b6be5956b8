/*
 * Runs the level-ending cup in two phases divided by one flag. Until contact, TickMove must be
 * called each frame to carry the cup along the road; the call that brings it to the contact line
 * sets the flag, records the spot and tells the game manager. From then on TickMove does nothing
 * and Update drives the celebration from its own clock, ending by destroying the node. Init has to
 * supply the manager before contact, while the model is built on creation.
 */
using System.Numerics;
using Volkaris.Engine;
using Volkaris.Engine.Rendering;
using Volkaris.Engine.Scene;

namespace Volkaris.Game;

/// <summary>
/// The golden cup that ends a level: rolls down the middle of the road spinning, starts the win
/// sequence when it reaches the squad, then rises, grows and spins faster until it removes itself.
/// </summary>
public sealed class Trophy : Component
{
    private static readonly Color Gold = new(1f, 0.82f, 0.18f, 1f);
    private static readonly Color BrightGold = new(1f, 0.94f, 0.42f, 1f);
    /// <summary>
    /// In the node's local space, so the world point found from it follows the cup's scale and
    /// spin.
    /// </summary>
    private static readonly Vector3 CupPoint = new(0f, 0.94f, 0f);

    public float contactZ = 1.8f;
    // The rise ends as the win sequence lights its burst, and the celebration as its result comes up.
    public float celebrationDuration = GameManager.DefaultTrophySequenceSeconds;
    public float liftDuration = GameManager.DefaultTrophyLightDelay;
    public float liftHeight = 3.2f;
    public float maxScale = 2.35f;

    private GameManager? gameManager;
    private bool triggered;
    private float celebrationAge;
    /// <summary>
    /// Where contact happened; the celebration measures its height from here each frame, so the
    /// rise adds up no rounding or frame-time error.
    /// </summary>
    private Vector3 triggerPosition;

    public bool IsTriggered => triggered;

    public void Init(GameManager manager) => gameManager = manager;

    protected override void Created() => BuildModel();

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
        // The position is not snapped back to the line, so a long frame can trigger the cup
        // somewhat past it.
        if (Node.WorldPosition.Z > contactZ) return;
        triggered = true;
        celebrationAge = 0f;
        triggerPosition = Node.WorldPosition;
        // The flag is already set, so the sequence starts once only. Without a manager the cup
        // still celebrates and removes itself.
        gameManager?.BeginTrophySequence(GetCupWorldPosition());
    }

    public Vector3 GetCupWorldPosition() => Node.TransformPoint(CupPoint);

    private void TickCelebration()
    {
        float dt = Time.DeltaTime;
        celebrationAge += dt;
        float a = celebrationAge;
        // The 0.01 floor keeps a zero duration from dividing by zero.
        float t = Math.Clamp(a / MathF.Max(celebrationDuration, 0.01f), 0f, 1f);
        float rise = 1f - Math.Clamp(a / MathF.Max(liftDuration, 0.01f), 0f, 1f);
        // Cubic ease-out, fast at first: halfway through the lift, rise is 0.5 and lift is 1 −
        // 0.125 = 0.875, so the cup is already 2.8 of its 3.2 units up.
        float lift = 1f - rise * rise * rise;
        // Three full swings over the celebration.
        float wobble = MathF.Sin(t * MathF.PI * 6f);

        Node.WorldPosition = triggerPosition + Vector3.UnitY * (liftHeight * lift);
        // Scale is set outright from 1 towards maxScale, replacing any earlier node scale; the
        // wobble adds at most 3.5 percent and dies out as t reaches 1.
        Node.LocalScale = Vector3.One * (1f + Math.Clamp(lift, 0f, 1f) * (maxScale - 1f)) * (1f + (1f - t) * wobble * 0.035f);
        // Spin climbs from 360 to 900 degrees a second.
        TurnAboutWorldY(dt * (MathF.Max(t, 0f) * 540f + 360f));
        // The extra 0.2 seconds hold the finished pose before removal.
        if (a >= celebrationDuration + 0.2f) Node.Destroy();
    }

    private void TurnAboutWorldY(float degrees) =>
        Node.WorldRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * GameMath.Deg2Rad) * Node.WorldRotation;

    private sealed record Part(string Name, PrimitiveKind Type, Vector3 Position, Vector3 Scale, Color Color,
        float Metallic, float Smoothness, Color? Emission);

    /// <summary>
    /// Static fields initialise in textual order, so this table must stay below Gold and BrightGold
    /// or it would copy their default values.
    /// </summary>
    private static readonly Part[] Parts =
    [
        new("BaseLower", PrimitiveKind.Cylinder, new(0f, 0.05f, 0f), new(0.72f, 0.12f, 0.72f), new(0.32f, 0.18f, 0.07f, 1f), 0.35f, 0.7f, null),
        new("BaseUpper", PrimitiveKind.Cylinder, new(0f, 0.18f, 0f), new(0.56f, 0.1f, 0.56f), new(0.46f, 0.27f, 0.08f, 1f), 0.4f, 0.75f, null),
        new("NamePlate", PrimitiveKind.Cube, new(0f, 0.18f, -0.5f), new(0.44f, 0.1f, 0.035f), BrightGold, 0.65f, 0.9f, BrightGold * 0.18f),
        new("Stem", PrimitiveKind.Cylinder, new(0f, 0.42f, 0f), new(0.16f, 0.34f, 0.16f), Gold, 0.82f, 0.94f, Gold * 0.16f),
        new("CupFoot", PrimitiveKind.Cylinder, new(0f, 0.62f, 0f), new(0.34f, 0.08f, 0.34f), new(0.78f, 0.48f, 0.08f, 1f), 0.78f, 0.9f, null),
        new("CupBowl", PrimitiveKind.Sphere, new(0f, 0.88f, 0f), new(0.56f, 0.38f, 0.56f), Gold, 0.9f, 0.96f, Gold * 0.2f),
        new("CupRim", PrimitiveKind.Cylinder, new(0f, 1.08f, 0f), new(0.6f, 0.055f, 0.6f), BrightGold, 0.9f, 0.98f, BrightGold * 0.26f),
        new("CupInnerGlow", PrimitiveKind.Sphere, new(0f, 1.12f, 0f), new(0.32f, 0.1f, 0.32f), new(1f, 0.96f, 0.56f, 1f), 0.15f, 0.96f, new Color(1f, 0.84f, 0.22f, 1f)),
        new("Gem", PrimitiveKind.Sphere, new(0f, 0.88f, -0.49f), new(0.08f, 0.08f, 0.035f), new(0.25f, 0.9f, 1f, 1f), 0.25f, 0.95f, new Color(0.25f, 0.9f, 1f, 1f)),
    ];

    /// <summary>The cup from primitives; the name plate and the gem face −z, towards the camera as it spawns.</summary>
    public void BuildModel()
    {
        foreach (var part in Parts)
            ModelFactory.Primitive(part.Type, part.Name, Node, part.Position, part.Scale, part.Color, part.Metallic, part.Smoothness, part.Emission, false);
        AddHandle("Left", -1f, Gold, BrightGold);
        AddHandle("Right", 1f, Gold, BrightGold);
    }

    /// <summary>One handle of three bars, mirrored by <paramref name="side"/> (−1 left, +1 right).</summary>
    public void AddHandle(string sideName, float side, Color gold, Color brightGold)
    {
        // Side flips both the x offset and the tilt: the left top bar sits at x −0.47, turned −18
        // degrees.
        Bar("HandleTop", new(0.47f * side, 0.98f, 0f), new(0.24f, 0.06f, 0.08f), 18f * side, brightGold, 0.94f, brightGold * 0.12f);
        Bar("HandleMid", new(0.62f * side, 0.82f, 0f), new(0.08f, 0.32f, 0.08f), -8f * side, gold, 0.92f, null);
        Bar("HandleBottom", new(0.45f * side, 0.7f, 0f), new(0.2f, 0.06f, 0.08f), -18f * side, gold, 0.92f, null);

        void Bar(string part, Vector3 position, Vector3 scale, float degreesAboutZ, Color color, float smoothness, Color? emission) =>
            ModelFactory.Primitive(PrimitiveKind.Cube, sideName + part, Node, position, scale, color, 0.82f, smoothness, emission, false)
                .LocalEulerAngles = new Vector3(0f, 0f, degreesAboutZ);
    }
}
