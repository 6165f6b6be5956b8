using System.Numerics;
using Volkaris.Engine;
using Volkaris.Engine.Rendering;
using Volkaris.Engine.Scene;
using Volkaris.Engine.Ui;

namespace Volkaris.Game;

/// <summary>
/// The golden burst of a won level: a warm wash over the screen, a glowing disc and rays that spin
/// around a centre, grow outwards and fade. It animates itself from its own age and removes its whole
/// node tree once its time is up.
/// </summary>
public sealed class VictoryLightEffect : Component
{
    public const int RayCount = 28;

    private const float RayStepDegrees = 12.857142f;
    private const float RayTiltDegrees = 4f;
    private const float SpinDegreesPerSecond = 42f;
    private const float MinimumReach = 1600f;
    private const int CircleSize = 128;

    private static readonly Color WashStartColor = new(1f, 0.88f, 0.26f, 0f);
    private static readonly Color GlowStartColor = new(1f, 0.95f, 0.48f, 0.8f);
    private static readonly Color RayStartColor = new(1f, 0.86f, 0.22f, 0f);

    private static readonly Lazy<Sprite> whiteSprite = new(PaintWhite);
    private static readonly Lazy<Sprite> circleSprite = new(PaintCircle);

    private UiNode? rootRect;
    private UiNode? centerRoot;
    private UiNode? centerGlow;
    private readonly UiNode[] rays = new UiNode[RayCount];
    private UiImage? washImage;
    private UiImage? centerImage;
    private readonly UiImage[] rayImages = new UiImage[RayCount];
    private float age;
    private float duration;
    private float maxRadius;

    // With reduced flashing the wash, the glow and the rays keep their shapes at a fraction of their light.
    private const float SoftenedWash = 0.25f;
    private const float SoftenedLight = 0.4f;

    /// <summary>A softer burst for a player who asked for reduced flashing.</summary>
    public bool Softened { get; set; }

    /// <summary>Seconds since the burst started.</summary>
    public float Age => age;

    public float Duration => duration;

    /// <summary>How far the rays reach, in interface units.</summary>
    public float MaxRadius => maxRadius;

    /// <summary>The burst centred where the world origin appears (the middle of the screen without a camera).</summary>
    public static VictoryLightEffect Play(SceneNode parent, float duration) => Play(parent, duration, Vector3.Zero);

    /// <summary>Starts a burst over <paramref name="parent"/>, centred where <paramref name="worldPosition"/> appears on screen.</summary>
    public static VictoryLightEffect Play(SceneNode parent, float duration, Vector3 worldPosition)
    {
        var root = parent.CreateChild("VictoryRadialLight").AddComponent<UiNode>();
        root.Stretch();
        var effect = root.Node.AddComponent<VictoryLightEffect>(e =>
        {
            e.duration = duration;
            e.rootRect = root;
        });
        effect.Build(worldPosition);
        return effect;
    }

    public static Sprite GetWhiteSprite() => whiteSprite.Value;

    public static Sprite GetCircleSprite() => circleSprite.Value;

    /// <summary>Wash, centre, glow and rays; each ray gets its own small random tilt, once.</summary>
    public void Build(Vector3 worldPosition)
    {
        var root = rootRect ?? throw new InvalidOperationException("The burst has no node to build on.");

        var wash = root.CreateChild("ScreenWash");
        wash.Stretch();
        washImage = AddImage(wash, GetWhiteSprite(), WashStartColor);

        centerRoot = root.CreateChild("LightCenter");
        centerRoot.Place(ResolveScreenPosition(worldPosition), Vector2.Zero);

        centerGlow = centerRoot.CreateChild("CenterGlow");
        centerImage = AddImage(centerGlow, GetCircleSprite(), GlowStartColor);

        for (var i = 0; i < RayCount; i++)
        {
            var ray = centerRoot.CreateChild($"Ray_{i:00}");
            ray.Pivot = new Vector2(0f, 0.5f);
            ray.Rotation = i * RayStepDegrees + Random.Range(-RayTiltDegrees, RayTiltDegrees);
            rays[i] = ray;
            rayImages[i] = AddImage(ray, GetWhiteSprite(), RayStartColor);
        }

        maxRadius = ReachFor(root.Rect.Size);
    }

    /// <summary>
    /// Where the world point appears, in the burst's own coordinates (origin at the screen's middle);
    /// the middle itself when there is no camera or the point is behind it.
    /// </summary>
    public Vector2 ResolveScreenPosition(Vector3 worldPosition)
    {
        if (Scene.MainCamera is not { } camera || rootRect is null) return Vector2.Zero;
        var screenSize = new Vector2(Platform.Application.ScreenWidth, Platform.Application.ScreenHeight);
        var screen = camera.WorldToScreenPoint(worldPosition, screenSize);
        if (screen.Z < 0f) return Vector2.Zero;
        return rootRect.TryScreenToLocal(new Vector2(screen.X, screen.Y), out var local) ? local : Vector2.Zero;
    }

    /// <summary>The rays reach past the corners of a large screen and never less than 1600 units.</summary>
    public static float ReachFor(Vector2 area) => MathF.Max(MinimumReach, 1.15f * area.Length());

    /// <summary>The burst's look <paramref name="age"/> seconds in, for a burst of the given length and reach.</summary>
    public static Look LookAt(float age, float duration, float maxRadius)
    {
        var p = GameMath.Clamp01(age / MathF.Max(duration, 0.01f));
        var grow = GameMath.Clamp01(1f - (1f - p) * (1f - p) * (1f - p));
        var fade = MathF.Pow(1f - p, 0.85f);
        return new Look(
            GlowSize: 120f + (0.72f * maxRadius - 120f) * grow,
            GlowColor: new Color(1f, 0.82f + 0.16f * p, 0.38f, 0.72f * fade),
            Spin: age * SpinDegreesPerSecond,
            WashColor: new Color(1f, 0.9f, 0.3f, 0.22f * MathF.Sin(p * MathF.PI)),
            RayLength: 80f + (maxRadius - 80f) * grow,
            RayThickness: 18f + 56f * grow,
            RayColor: new Color(1f, 0.74f + 0.24f * p, 0.18f, fade * (0.72f - 0.68f * p)));
    }

    protected override void Update()
    {
        age += Time.DeltaTime;
        if (centerRoot is not null && centerGlow is not null && centerImage is not null && washImage is not null)
        {
            var look = LookAt(age, duration, maxRadius);
            if (Softened) look = look.Softened(SoftenedWash, SoftenedLight);
            centerGlow.Size = new Vector2(look.GlowSize);
            centerImage.Color = look.GlowColor;
            centerRoot.Rotation = look.Spin;
            washImage.Color = look.WashColor;
            for (var i = 0; i < RayCount; i++)
            {
                rays[i].Size = look.RaySize(i);
                rayImages[i].Color = look.RayColor;
            }
        }
        if (age >= duration) Node.Destroy();
    }

    private static UiImage AddImage(UiNode node, Sprite sprite, Color color) =>
        node.Node.AddComponent<UiImage>(image =>
        {
            image.Sprite = sprite;
            image.Color = color;
            image.ReceivesPointerHits = false;
        });

    private static Sprite PaintWhite()
    {
        var texture = new Texture("victory_white", 1, 1, [new Rgba32(255, 255, 255, 255)], keepReadable: false);
        return Sprite.Whole(texture.Name, texture);
    }

    /// <summary>White, its alpha falling from the middle to nothing at the edge, softly at first.</summary>
    private static Sprite PaintCircle()
    {
        const float centre = (CircleSize - 1) / 2f;
        const float radius = CircleSize / 2f;
        var pixels = new Rgba32[CircleSize * CircleSize];
        for (var y = 0; y < CircleSize; y++)
            for (var x = 0; x < CircleSize; x++)
            {
                var d = Vector2.Distance(new Vector2(x, y), new Vector2(centre));
                var alpha = MathF.Pow(1f - MathF.Min(d / radius, 1f), 1.8f);
                pixels[y * CircleSize + x] = Rgba32.From(Color.White.WithAlpha(alpha));
            }
        var texture = new Texture("victory_circle", CircleSize, CircleSize, pixels, TextureFilter.Bilinear, TextureWrap.Clamp, keepReadable: false);
        return Sprite.Whole(texture.Name, texture);
    }

    /// <summary>What one moment of the burst looks like; every ray shares the colour and varies its size by index.</summary>
    public readonly record struct Look(
        float GlowSize, Color GlowColor, float Spin, Color WashColor, float RayLength, float RayThickness, Color RayColor)
    {
        /// <summary>The same moment with the wash's alpha times <paramref name="wash"/> and the glow's and rays' times <paramref name="light"/>.</summary>
        public Look Softened(float wash, float light) => this with
        {
            WashColor = WashColor.WithAlpha(WashColor.A * wash),
            GlowColor = GlowColor.WithAlpha(GlowColor.A * light),
            RayColor = RayColor.WithAlpha(RayColor.A * light),
        };

        public Vector2 RaySize(int index) =>
            new(RayLength * (1.08f + 0.08f * (index % 3)), RayThickness * (0.75f + 0.09f * (index % 5)));
    }
}
