using System.Numerics;
using Volkaris.Engine;
using Volkaris.Engine.Rendering;
using Volkaris.Engine.Scene;

namespace Volkaris.Game;

/// <summary>
/// The road under the squad, with depth stripes that run towards the camera while the world moves and
/// jump back to the far end, so a squad that never advances still looks as if it ran. The stripes move in
/// the road's own coordinates, which are the world's: the road sits at the world origin.
/// </summary>
public sealed class RoadScroller : Component
{
    public const int StripeCount = 12;

    public float stripeResetZ = -8f;
    public float stripeStartZ = 28f;

    private readonly List<SceneNode> stripes = new();
    private GameManager? gameManager;

    public IReadOnlyList<SceneNode> Stripes => stripes;

    protected override void BeforeFirstFrame()
    {
        gameManager = Scene.FindComponent<GameManager>();
        BuildRoad();
    }

    public void BuildRoad()
    {
        ModelFactory.Primitive(PrimitiveKind.Cube, "RoadSurface", Node, new(0f, -0.03f, 10f), new(8.2f, 0.06f, 42f),
            new Color(0.42f, 0.54f, 0.86f, 1f), 0.08f, 0.38f);
        foreach (var side in new[] { -1, 1 })
            ModelFactory.Primitive(PrimitiveKind.Cube, $"RoadShoulder_{side}", Node, new(4.35f * side, -0.01f, 10f), new(0.5f, 0.04f, 42f),
                new Color(0.62f, 0.7f, 0.96f, 1f), 0.05f, 0.2f);
        for (var j = 0; j < StripeCount; j++)
            stripes.Add(ModelFactory.Primitive(PrimitiveKind.Cube, $"DepthStripe_{j}", Node, new(0f, 0.02f, 2.4f * j - 6f), new(0.08f, 0.02f, 1.1f),
                new Color(1f, 0.86f, 0.98f, 0.66f), 0f, 0.62f, new Color(0.18f, 0.1296f, 0.171f, 0.18f)));
        foreach (var side in new[] { -1, 1 })
            ModelFactory.Primitive(PrimitiveKind.Cube, $"GateGuide_{side}", Node, new(1.42f * side, 0.015f, 10f), new(0.05f, 0.02f, 42f),
                new Color(0.96f, 0.72f, 1f, 0.24f), 0f, 0.55f, new Color(0.192f, 0.144f, 0.2f, 0.048f), transparent: true);
    }

    protected override void Update()
    {
        // The menu and the login screen hold the road still; after a level it keeps running at the last speed.
        if (gameManager is null || gameManager.State is GameState.Login or GameState.Menu) return;
        // The stripes are only there to be seen.
        if (!Scene.IsShown) return;

        var step = WorldLayout.ScrollDelta * (gameManager.CurrentScrollSpeed * Time.DeltaTime);
        foreach (var stripe in stripes)
        {
            // By local position: the world position would invert the road's matrix for every stripe.
            var position = stripe.LocalPosition + step;
            // The overshoot is dropped: the spacing shifts a little after each jump, which nobody sees.
            if (position.Z < stripeResetZ) position.Z = stripeStartZ;
            stripe.LocalPosition = position;
        }
    }
}
