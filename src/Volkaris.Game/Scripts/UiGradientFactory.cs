using System.Globalization;
using System.Numerics;
using Volkaris.Engine;
using Volkaris.Engine.Rendering;

namespace Volkaris.Game;

/// <summary>
/// Paints the rounded, gradient, bevelled, glossy and shadow sprites of the interface, once per key,
/// and keeps them for the whole run. Bordered sprites are meant to be drawn nine-sliced, so one small
/// texture serves a widget of any size.
/// </summary>
public static class UiGradientFactory
{
    private const float PixelsPerUnit = 100f;
    private const int GradientSize = 128;
    private const int FaceWidth = 192;
    private const int FaceHeight = 96;
    private const int SideSize = 96;
    private const int RingSize = 96;

    private static readonly SpriteCache<string> GradientSprites = new();
    private static readonly SpriteCache<int> SoftRoundedSprites = new();
    private static readonly object GlossGate = new();
    private static Sprite? glossSprite;
    private static int paintCount;

    /// <summary>How many textures this factory has painted since start; each key should add one.</summary>
    public static int PaintCount => Volatile.Read(ref paintCount);

    /// <summary>Blends all four channels towards opaque white.</summary>
    public static Color Lighten(Color color, float amount) => Color.Lerp(color, Color.White, amount);

    /// <summary>Scales red, green and blue towards 0 and moves alpha towards 1.</summary>
    public static Color Darken(Color color, float amount) => Color.Lerp(color, Color.Black, amount);

    /// <summary>Corner radius for a widget: 16 % of its shorter side, kept within 14 … 24 (landscape) or 14 … 20 (portrait).</summary>
    public static int ResolveUiCornerRadius(Vector2 size, bool landscape)
    {
        int radius = GameMath.RoundToInt(MathF.Min(size.X, size.Y) * 0.16f);
        return Math.Clamp(radius, 14, landscape ? 24 : 20);
    }

    /// <summary>White rounded rectangle; the radius is first limited to 4 … 48.</summary>
    public static Sprite GetSoftRoundedSprite(int radius)
    {
        radius = Math.Clamp(radius, 4, 48);
        return SoftRoundedSprites.GetOrAdd(radius, () => PaintSoftRounded(radius));
    }

    /// <summary>Rounded rectangle fading from <paramref name="bottom"/> on the bottom row to <paramref name="top"/> on the top row.</summary>
    public static Sprite GetVerticalGradientSprite(Color top, Color bottom, int radius) =>
        GradientSprites.GetOrAdd($"{Key(top)}:{Key(bottom)}:{radius}:v", () => PaintVerticalGradient(top, bottom, radius));

    /// <summary>The lit face of a 3D button: light from above, a sheen down the middle and a dark rim.</summary>
    public static Sprite GetButton3DFaceSprite(Color faceColor, int radius) =>
        GradientSprites.GetOrAdd($"{Key(faceColor)}:3dface:{radius}", () => PaintButton3DFace(faceColor, radius));

    /// <summary>The darker body under a 3D button face; the same sprite as the matching vertical gradient.</summary>
    public static Sprite GetButtonExtrusionSprite(Color faceColor, int radius) =>
        GradientSprites.GetOrAdd($"{Key(faceColor)}:3dextrude:{radius}", () =>
            GetVerticalGradientSprite(Darken(faceColor, 0.42f), Darken(faceColor, 0.68f), radius));

    /// <summary>The shaded side band of a 3D button, denser towards the top and the right.</summary>
    public static Sprite GetButtonSideEdgeSprite(Color faceColor, int radius) =>
        GradientSprites.GetOrAdd($"{Key(faceColor)}:3dside:{radius}", () => PaintButtonSideEdge(faceColor, radius));

    /// <summary>The soft dark shadow under a button.</summary>
    public static Sprite GetButtonDropShadowSprite(int radius) =>
        GradientSprites.GetOrAdd($"dropshadow:{radius}", () => PaintButtonDropShadow(radius));

    /// <summary>
    /// White gloss, brightest on the bottom row and gone about 94 rows up. There is only one: the radius
    /// of the first request shapes it and later requests get it whatever radius they name.
    /// </summary>
    public static Sprite GetGlossSprite(int radius)
    {
        lock (GlossGate)
            return glossSprite ??= PaintGloss(radius);
    }

    /// <summary>
    /// A rounded frame <paramref name="thickness"/> units wide with a clear middle, shading from
    /// <paramref name="top"/> to <paramref name="bottom"/>; sliced, so the band keeps its width on any size.
    /// </summary>
    public static Sprite GetFrameSprite(Color top, Color bottom, int radius, int thickness) =>
        GradientSprites.GetOrAdd($"{Key(top)}:{Key(bottom)}:{radius}:{thickness}:frame", () => PaintFrame(top, bottom, radius, thickness));

    /// <summary>Yellow glowing ring of the frame-rate toggle; no border, drawn whole.</summary>
    public static Sprite GetToggleYellowRingSprite() =>
        GradientSprites.GetOrAdd("toggle_yellow_ring", PaintToggleYellowRing);

    internal static Sprite PaintSoftRounded(int radius) =>
        Paint($"SoftRounded_{radius}", GradientSize, GradientSize, 2 * radius, (x, y) =>
            Color.White.WithAlpha(Coverage(x, y, GradientSize, GradientSize, 2 * radius, 1.2f)));

    internal static Sprite PaintVerticalGradient(Color top, Color bottom, int radius) =>
        Paint($"GradientV_{radius}", GradientSize, GradientSize, 2 * radius, (x, y) =>
        {
            var colour = Color.Lerp(bottom, top, y / 127f);
            return colour.WithAlpha(colour.A * Coverage(x, y, GradientSize, GradientSize, 2 * radius, 1.2f));
        });

    internal static Sprite PaintFrame(Color top, Color bottom, int radius, int thickness) =>
        Paint($"Frame_{radius}_{thickness}", GradientSize, GradientSize, 2 * radius, (x, y) =>
        {
            var colour = Color.Lerp(bottom, top, y / 127f);
            float outer = Coverage(x, y, GradientSize, GradientSize, 2 * radius, 1.2f);
            float inner = Coverage(x - thickness, y - thickness, GradientSize - 2 * thickness, GradientSize - 2 * thickness,
                MathF.Max(1f, 2 * radius - thickness), 1.2f);
            return colour.WithAlpha(colour.A * outer * (1f - inner));
        });

    internal static Sprite PaintButton3DFace(Color faceColor, int radius) =>
        Paint($"Button3DFace_{radius}", FaceWidth, FaceHeight, 2 * radius, FacePainter(faceColor, radius, FaceWidth, FaceHeight));

    internal static Sprite PaintButtonSideEdge(Color faceColor, int radius)
    {
        float r = 1.5f * radius;
        var shade = Darken(faceColor, 0.72f);
        return Paint($"ButtonSideEdge_{radius}", SideSize, SideSize, 2 * radius, (x, y) =>
        {
            float coverage = Coverage(x, y, SideSize, SideSize, r, 1.2f);
            if (coverage <= 0.001f)
                return Color.Clear;
            float vertical = GameMath.Lerp(0.55f, 1f, y / 95f);
            float horizontal = GameMath.Lerp(0.18f, 0.92f, SmoothStep(0.42f, 1f, x / 95f));
            return shade.WithAlpha(vertical * horizontal * coverage);
        });
    }

    internal static Sprite PaintButtonDropShadow(int radius)
    {
        var shadow = new Color(0.04f, 0.05f, 0.14f);
        return Paint($"ButtonDropShadow_{radius}", GradientSize, GradientSize, 2 * radius, (x, y) =>
            shadow.WithAlpha(0.42f * Coverage(x, y, GradientSize, GradientSize, 2 * radius, 2f)));
    }

    internal static Sprite PaintGloss(int radius) =>
        Paint("ButtonGloss", GradientSize, GradientSize, 2 * radius, GlossPainter(radius, GradientSize, GradientSize));

    internal static Sprite PaintToggleYellowRing() =>
        Paint("ToggleYellowRing", RingSize, RingSize, 0, RingPainter(RingSize));

    /// <summary>The gloss's pixels for a texture of any size; the fade runs over the whole height.</summary>
    internal static Func<int, int, Color> GlossPainter(int radius, int width, int height) => (x, y) =>
    {
        float fade = GameMath.Clamp01(1f - 1.35f * y / (height - 1f));
        float coverage = Coverage(x, y, width, height, 2 * radius, 1.2f);
        return Color.White.WithAlpha(0.34f * coverage * fade * fade);
    };

    /// <summary>The toggle ring's pixels for a square texture of any size; its circles grow with the size.</summary>
    internal static Func<int, int, Color> RingPainter(int size)
    {
        float scale = size / (float)RingSize;
        var centre = new Vector2((size - 1) / 2f);
        return (x, y) =>
        {
            float d = Vector2.Distance(new Vector2(x, y), centre) / scale;
            float glow = 1f - SoftEdge(d, 43.16f, 54.16f);
            float band = SoftEdge(d, 21.64f, 24.44f) * (1f - SoftEdge(d, 41.96f, 46.36f));
            return new Color(1f, 0.72f + 0.26f * band, 0.02f + 0.26f * band, GameMath.Clamp01(0.42f * glow + 1.15f * band));
        };
    }

    /// <summary>The 3D face's pixels for a texture of any size: light from above, sheen down the middle, dark rim.</summary>
    internal static Func<int, int, Color> FacePainter(Color face, int radius, int width, int height)
    {
        float r = 1.5f * radius;
        var bottomEdge = Darken(face, 0.48f);
        var topEdge = Lighten(face, 0.62f);
        var highlight = Lighten(face, 0.78f);
        var rim = Darken(face, 0.72f);
        return (x, y) =>
        {
            float coverage = Coverage(x, y, width, height, r, 1.4f, out float d);
            if (coverage <= 0.001f)
                return Color.Clear;
            float t = y / (height - 1f);
            var colour = t < 0.5f ? Color.Lerp(bottomEdge, face, 2f * t) : Color.Lerp(face, topEdge, 2f * (t - 0.5f));
            float sheen = 1f - 0.14f * MathF.Abs(2f * x / (width - 1f) - 1f);
            colour = Color.Lerp(colour, Lighten(colour, 0.18f * sheen), sheen);
            if (t > 0.68f)
                colour = Color.Lerp(colour, highlight, GameMath.Clamp01(0.88f * SmoothStep(0.68f, 1f, t)));
            if (t < 0.26f)
                colour = Color.Lerp(colour, rim, GameMath.Clamp01(0.78f * SmoothStep(0.26f, 0f, t)));
            float k = d - (r - 3.2f);
            if (k > 0f)
                colour = Color.Lerp(colour, rim, GameMath.Clamp01(k / 3.2f));
            return colour.WithAlpha(coverage);
        };
    }

    /// <summary>Paints a texture pixel by pixel (y up) and cuts the whole of it as a centred sprite.</summary>
    private static Sprite Paint(string name, int width, int height, float border, Func<int, int, Color> pixel)
    {
        var pixels = new Rgba32[width * height];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                pixels[y * width + x] = Rgba32.From(pixel(x, y));
        var texture = new Texture(name, width, height, pixels, TextureFilter.Bilinear, TextureWrap.Clamp, keepReadable: false);
        Interlocked.Increment(ref paintCount);
        return Sprite.Whole(name, texture, PixelsPerUnit, SpriteBorder.Uniform(border));
    }

    private static float Coverage(int x, int y, int width, int height, float radius, float margin) =>
        Coverage(x, y, width, height, radius, margin, out _);

    /// <summary>
    /// Rounded-rectangle coverage: 1 inside, falling off over about a pixel where the distance
    /// <paramref name="d"/> from the inner rectangle nears radius + margin − 0.5.
    /// </summary>
    private static float Coverage(int x, int y, int width, int height, float radius, float margin, out float d)
    {
        float dx = x - Nearest(x, width, radius);
        float dy = y - Nearest(y, height, radius);
        d = MathF.Sqrt(dx * dx + dy * dy);
        return Smooth(GameMath.Clamp01(radius + margin - d));
    }

    /// <summary>The coordinate of the inner rectangle nearest to <paramref name="v"/> along one axis.</summary>
    private static float Nearest(int v, int size, float radius) =>
        v < radius ? radius : v > size - radius - 1 ? size - radius - 1 : v;

    /// <summary>Rises smoothly from 0 at <paramref name="start"/> to 1 at <paramref name="end"/>.</summary>
    private static float SoftEdge(float d, float start, float end) => Smooth(GameMath.Clamp01((d - start) / (end - start)));

    private static float Smooth(float e) => 3f * e * e - 2f * e * e * e;

    /// <summary>
    /// Eases from the value <paramref name="from"/> to the value <paramref name="to"/> as t runs 0..1.
    /// The ends are values, not edges: the face's highlight starts at once at 68 % of its height, which
    /// gives the gloss band its crisp lower edge.
    /// </summary>
    private static float SmoothStep(float from, float to, float t)
    {
        float k = Smooth(GameMath.Clamp01(t));
        return to * k + from * (1f - k);
    }

    private static string Key(Color c) =>
        string.Format(CultureInfo.InvariantCulture, "RGBA({0:F3}, {1:F3}, {2:F3}, {3:F3})", c.R, c.G, c.B, c.A);
}
