/*
 * Checks the burst of light VictoryLightEffect plays over a canvas. LookAt turns age, duration and
 * reach into sizes, colours and spin, and its tests need no scene. The other tests set up a screen
 * and canvas with Overlay, add a camera where a world point matters, and call Play, which builds
 * the nodes at once. Each host step then ages the burst and applies the look, until the burst
 * reaches its duration and removes itself. Camera and canvas have to be in place before Play,
 * because centre and reach are worked out there.
 */
using System.Numerics;
using Volkaris.Engine;
using Volkaris.Engine.Hosting;
using Volkaris.Engine.Rendering;
using Volkaris.Engine.Ui;

namespace Volkaris.Game.Tests;

public class VictoryLightEffectTests
{
    /// <summary>
    /// Reach handed to LookAt in the tests without a scene; the end sizes in the table below, such
    /// as the ray length of 2000, belong to this value.
    /// </summary>
    private const float Reach = 2000f;

    /// <summary>
    /// xUnit makes a new instance for each case, so every case gets an empty scene and its own
    /// screen size.
    /// </summary>
    private readonly HeadlessHost host = new();

    /// <summary>An overlay canvas on a screen of the given size; canvas units are pixels divided by <paramref name="scale"/>.</summary>
    private UiCanvas Overlay(int width = 1600, int height = 1000, float scale = 1f)
    {
        // The screen size is set before a burst is played, since the reach depends on it. With
        // scale 2, a 2560 × 1600 screen becomes a canvas of 1280 × 800 units.
        host.Application.ScreenWidth = width;
        host.Application.ScreenHeight = height;
        var canvas = UiCanvas.AddTo(host.Scene.CreateNode("Canvas"), UiCanvasMode.Overlay);
        canvas.ReferenceResolution = new Vector2(width, height) / scale;
        return canvas;
    }

    /// <summary>A camera at the origin looking along +z with a 60° vertical field of view.</summary>
    private void Camera() => host.Scene.MainCamera = host.Scene.CreateNode("Camera").AddComponent<Camera>();

    /// <summary>
    /// The tolerance also covers expected values built from the rounded factor 0.5548.
    /// </summary>
    private static void AssertClose(float expected, float actual) => Assert.Equal(expected, actual, 0.001f);

    /// <summary>
    /// Halfway through, growth stands at 1 - 0.5³ = 0.875 of its range, so the glow measures 120 +
    /// 1320 × 0.875 = 1275. The wash is invisible at both ends and reaches 0.22 in the middle. An
    /// age past the duration looks the same as the end.
    /// </summary>
    [Theory]
    // age, duration: glow size, ray length, ray thickness, glow alpha, wash alpha, ray alpha
    [InlineData(0f, 2f, 120f, 80f, 18f, 0.72f, 0f, 0.72f)]
    [InlineData(1f, 2f, 120f + (1440f - 120f) * 0.875f, 80f + 1920f * 0.875f, 18f + 56f * 0.875f, 0.72f * 0.5548f, 0.22f, 0.5548f * 0.38f)]
    [InlineData(2f, 2f, 1440f, 2000f, 74f, 0f, 0f, 0f)]
    [InlineData(5f, 2f, 1440f, 2000f, 74f, 0f, 0f, 0f)]
    // A burst of no length counts as 0.01 s long.
    [InlineData(0.005f, 0f, 120f + (1440f - 120f) * 0.875f, 80f + 1920f * 0.875f, 18f + 56f * 0.875f, 0.72f * 0.5548f, 0.22f, 0.5548f * 0.38f)]
    [InlineData(0.02f, -1f, 1440f, 2000f, 74f, 0f, 0f, 0f)]
    public void TheBurstGrowsEasingOutAndFadesWhileTheWashSwellsHalfWay(
        float age, float duration, float glowSize, float rayLength, float rayThickness, float glowAlpha, float washAlpha, float rayAlpha)
    {
        var look = VictoryLightEffect.LookAt(age, duration, Reach);

        AssertClose(glowSize, look.GlowSize);
        AssertClose(rayLength, look.RayLength);
        AssertClose(rayThickness, look.RayThickness);
        AssertClose(glowAlpha, look.GlowColor.A);
        AssertClose(washAlpha, look.WashColor.A);
        AssertClose(rayAlpha, look.RayColor.A);
    }

    [Theory]
    [InlineData(0f, 0.82f, 0.74f)]
    [InlineData(0.5f, 0.90f, 0.86f)]
    [InlineData(1f, 0.98f, 0.98f)]
    public void GlowAndRaysTurnPalerAsTheBurstGoesOn(float progress, float glowGreen, float rayGreen)
    {
        // Green rises evenly with progress, not with the eased growth: 0.82 to 0.98 passes 0.90 at
        // half time. Alpha is set to 1 on both sides because it is checked elsewhere; the wash
        // keeps its colour.
        var look = VictoryLightEffect.LookAt(progress * 3f, 3f, Reach);

        Assert.Equal(new Color(1f, glowGreen, 0.38f), look.GlowColor with { A = 1f }, ColorComparer.Instance);
        Assert.Equal(new Color(1f, rayGreen, 0.18f), look.RayColor with { A = 1f }, ColorComparer.Instance);
        Assert.Equal(new Color(1f, 0.9f, 0.3f), look.WashColor with { A = 1f }, ColorComparer.Instance);
    }

    [Fact]
    public void TheCentreSpinsFortyTwoDegreesASecondEvenAfterTheEnd()
    {
        AssertClose(0f, VictoryLightEffect.LookAt(0f, 1f, Reach).Spin);
        AssertClose(42f * 0.75f, VictoryLightEffect.LookAt(0.75f, 1f, Reach).Spin);
        // Sizes stop at the end of the burst, but spin goes on with age: 3 seconds give 126°
        // although the duration is 1.
        AssertClose(42f * 3f, VictoryLightEffect.LookAt(3f, 1f, Reach).Spin);
    }

    /// <summary>
    /// Length is 1.08 + 0.08 × (index mod 3) and thickness 0.75 + 0.09 × (index mod 5). For the
    /// last ray, 27 mod 3 = 0 gives 1.08 and 27 mod 5 = 2 gives 0.93. The pair repeats only after
    /// 15 rays.
    /// </summary>
    [Theory]
    [InlineData(0, 1.08f, 0.75f)]
    [InlineData(1, 1.16f, 0.84f)]
    [InlineData(2, 1.24f, 0.93f)]
    [InlineData(3, 1.08f, 1.02f)]
    [InlineData(4, 1.16f, 1.11f)]
    [InlineData(5, 1.24f, 0.75f)]
    [InlineData(27, 1.08f, 0.93f)]
    public void RaysVaryTheirLengthInThreeStepsAndTheirThicknessInFive(int index, float lengthFactor, float thicknessFactor)
    {
        var look = VictoryLightEffect.LookAt(1f, 2f, Reach);

        var size = look.RaySize(index);

        AssertClose(look.RayLength * lengthFactor, size.X);
        AssertClose(look.RayThickness * thicknessFactor, size.Y);
    }

    /// <summary>
    /// Reach is 1.15 times the screen diagonal, but at least 1600. For 1600 × 1000 the diagonal is
    /// 1886.8, which gives 2169.82; for 800 × 500 the product is about 1085, so the minimum
    /// applies, as it does for an empty size.
    /// </summary>
    [Theory]
    [InlineData(800f, 500f, 1600f)]
    [InlineData(1600f, 1000f, 2169.82f)]
    [InlineData(2560f, 1600f, 3471.71f)]
    [InlineData(0f, 0f, 1600f)]
    public void TheRaysReachPastTheCornersButNeverLessThanSixteenHundred(float width, float height, float reach) =>
        Assert.Equal(reach, VictoryLightEffect.ReachFor(new Vector2(width, height)), 0.01f);

    [Fact]
    public void ABurstFillsItsParentWithAWashACentreAGlowAndTwentyEightTiltedRays()
    {
        var canvas = Overlay();

        // No frame runs in this test, so the values below are those Play builds with: sizes of
        // zero and starting colours that differ from what LookAt gives.
        var effect = VictoryLightEffect.Play(canvas.Node, 2f);

        var root = effect.Node;
        Assert.Equal("VictoryRadialLight", root.Name);
        Assert.Same(canvas.Node, root.Parent);
        var rootRect = root.GetComponent<UiNode>()!;
        // Anchors from 0 to 1 with zero offsets stretch the root over its parent, whatever size
        // that has.
        Assert.Equal((Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero),
            (rootRect.AnchorMin, rootRect.AnchorMax, rootRect.LowerLeftOffset, rootRect.UpperRightOffset));
        Assert.Equal(["ScreenWash", "LightCenter"], root.Children.Select(c => c.Name));

        var wash = root.Children[0].GetComponent<UiNode>()!;
        Assert.Equal(new Vector2(1600f, 1000f), wash.Rect.Size);
        AssertImage(wash, VictoryLightEffect.GetWhiteSprite(), new Color(1f, 0.88f, 0.26f, 0f));

        var centre = root.Children[1].GetComponent<UiNode>()!;
        AssertPlacedAtCentre(centre, new Vector2(0.5f));
        // The centre only carries the glow and the rays and turns them together; it draws nothing
        // itself.
        Assert.Null(centre.GetComponent<UiImage>());

        var names = centre.Node.Children.Select(c => c.Name).ToArray();
        Assert.Equal(["CenterGlow", .. Enumerable.Range(0, 28).Select(i => $"Ray_{i:00}")], names);

        var glow = centre.Node.Children[0].GetComponent<UiNode>()!;
        AssertPlacedAtCentre(glow, new Vector2(0.5f));
        AssertImage(glow, VictoryLightEffect.GetCircleSprite(), new Color(1f, 0.95f, 0.48f, 0.8f));

        for (var i = 0; i < VictoryLightEffect.RayCount; i++)
        {
            // Child 0 is the glow, so ray i is child i + 1.
            var ray = centre.Node.Children[i + 1].GetComponent<UiNode>()!;
            // The pivot is in the middle of the ray's left end, so a ray grows outwards from the
            // centre as its length increases.
            AssertPlacedAtCentre(ray, new Vector2(0f, 0.5f));
            // Rays are spread by 360 / 28 ≈ 12.857° and tilted by up to 4° either way: ray 7 lies
            // between 86° and 94°.
            Assert.InRange(ray.Rotation, i * 12.857142f - 4f, i * 12.857142f + 4f);
            AssertImage(ray, VictoryLightEffect.GetWhiteSprite(), new Color(1f, 0.86f, 0.22f, 0f));
        }
    }

    [Fact]
    public void TheRaysTiltsAreRandomAndDrawnOnce()
    {
        var canvas = Overlay();
        var effect = VictoryLightEffect.Play(canvas.Node, 1f);
        // Removing the even spread leaves each ray's own random tilt. Both arrays are filled
        // before the host steps, because Rays reads the nodes anew each time it is enumerated.
        var offsets = Rays(effect).Select((ray, i) => ray.Rotation - i * 12.857142f).ToArray();
        var rotations = Rays(effect).Select(r => r.Rotation).ToArray();

        host.Step(30);

        // Asks for more than 20 different tilts out of 28 instead of 28, so a few equal draws do
        // not fail the test.
        Assert.True(offsets.Distinct().Count() > 20, "each ray draws its own tilt");
        Assert.Equal(rotations, Rays(effect).Select(r => r.Rotation));
    }

    [Fact]
    public void EachFrameAppliesTheLookOfTheBurstsAge()
    {
        var canvas = Overlay();
        var effect = VictoryLightEffect.Play(canvas.Node, 2f);

        // 90 frames of 1/120 s make an age of 0.75 s, well within the 2 s burst.
        host.Step(90);

        // The look is computed from the burst's own age and reach rather than from 0.75, so
        // rounding gathered over the frames is the same on both sides and the values can be
        // compared exactly.
        var look = VictoryLightEffect.LookAt(effect.Age, 2f, effect.MaxRadius);
        AssertClose(0.75f, effect.Age);
        var centre = LightCentre(effect);
        AssertClose(0.75f * 42f, centre.Rotation);
        var glow = centre.Node.FindChild("CenterGlow")!;
        Assert.Equal(new Vector2(look.GlowSize), glow.GetComponent<UiNode>()!.Size);
        Assert.Equal(look.GlowColor, glow.GetComponent<UiImage>()!.Color);
        Assert.Equal(look.WashColor, effect.Node.FindChild("ScreenWash")!.GetComponent<UiImage>()!.Color);
        var rays = Rays(effect).ToArray();
        for (var i = 0; i < rays.Length; i++)
        {
            Assert.Equal(look.RaySize(i), rays[i].Size);
            Assert.Equal(look.RayColor, rays[i].GetComponent<UiImage>()!.Color);
        }
    }

    /// <summary>
    /// Half a second takes 60 frames. A duration of zero or less ends on the first frame instead of
    /// failing or running for ever.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 60)]
    [InlineData(0f, 1)]
    [InlineData(-2f, 1)]
    public void TheBurstRemovesItselfOnTheFrameItsAgeReachesItsDuration(float duration, int frames)
    {
        var canvas = Overlay();
        var effect = VictoryLightEffect.Play(canvas.Node, duration);

        var ran = host.RunUntil(() => effect.Node.IsDestroyed, maxFrames: 200);

        // One extra frame is allowed, because 60 added steps of 1/120 may fall just short of 0.5.
        Assert.InRange(ran, frames, frames + 1);
        Assert.True(effect.Age >= duration);
        // The node counts as destroyed already; its absence from the canvas and the scene is
        // checked after one more frame.
        host.Step();
        Assert.Empty(canvas.Node.Children);
        Assert.Null(host.Scene.FindComponent<VictoryLightEffect>());
    }

    [Fact]
    public void SeveralBurstsRunSideBySideAndShareTheirSprites()
    {
        var canvas = Overlay();
        var shortBurst = VictoryLightEffect.Play(canvas.Node, 0.25f);
        var longBurst = VictoryLightEffect.Play(canvas.Node, 1f);

        // The short burst ends after about 30 frames and the long one after about 120, so the long
        // one must still be there.
        host.RunUntil(() => shortBurst.Node.IsDestroyed, maxFrames: 100);
        host.Step();

        Assert.False(longBurst.Node.IsDestroyed);
        Assert.Equal([longBurst.Node], canvas.Node.Children);
        Assert.Same(VictoryLightEffect.GetWhiteSprite(), VictoryLightEffect.GetWhiteSprite());
        Assert.Same(VictoryLightEffect.GetCircleSprite(), VictoryLightEffect.GetCircleSprite());
    }

    /// <summary>
    /// For the scaled row the canvas is 1280 × 800 units with a diagonal of 1509.4, and 1.15 times
    /// that is 1735.85.
    /// </summary>
    [Theory]
    [InlineData(800, 500, 1f, 1600f)]
    [InlineData(1600, 1000, 1f, 2169.82f)]
    [InlineData(2560, 1600, 1f, 3471.71f)]
    // Reach is in canvas units: a screen scaled up twice is half as large in them.
    [InlineData(2560, 1600, 2f, 1735.85f)]
    public void TheReachFollowsTheScreenTheBurstFills(int width, int height, float scale, float reach)
    {
        var canvas = Overlay(width, height, scale);

        var effect = VictoryLightEffect.Play(canvas.Node, 1f);

        Assert.Equal(reach, effect.MaxRadius, 0.01f);
    }

    /// <summary>
    /// Expected points are canvas units from the middle of the screen. The right edge uses 16
    /// because the screen is 1.6 times as wide as high, and scale 2 halves 500 to 250. A point
    /// behind the camera falls back to the middle.
    /// </summary>
    public static TheoryData<string, Vector3, float, Vector2> Projections => new()
    {
        // 10 m ahead, the top edge of a 60° view is tan 30° × 10 above the axis.
        { "straight ahead", new Vector3(0f, 0f, 10f), 1f, Vector2.Zero },
        { "top edge", new Vector3(0f, MathF.Tan(MathF.PI / 6f) * 10f, 10f), 1f, new Vector2(0f, 500f) },
        { "right edge", new Vector3(MathF.Tan(MathF.PI / 6f) * 16f, 0f, 10f), 1f, new Vector2(800f, 0f) },
        { "top edge, scaled", new Vector3(0f, MathF.Tan(MathF.PI / 6f) * 10f, 10f), 2f, new Vector2(0f, 250f) },
        { "behind the camera", new Vector3(3f, 2f, -10f), 1f, Vector2.Zero },
    };

    [Theory]
    [MemberData(nameof(Projections))]
    public void TheCentreSitsWhereTheWorldPointAppearsOnScreen(string where, Vector3 world, float scale, Vector2 expected)
    {
        var canvas = Overlay(scale: scale);
        Camera();

        var effect = VictoryLightEffect.Play(canvas.Node, 1f, world);

        var centre = LightCentre(effect);
        Assert.True(Vector2.Distance(expected, centre.AnchoredPosition) < 0.05f, $"{where}: {centre.AnchoredPosition}");
        // The public method has to agree with the place the centre was given when the burst was
        // built.
        Assert.True(Vector2.Distance(expected, effect.ResolveScreenPosition(world)) < 0.05f, where);
    }

    [Fact]
    public void TheCentreIsProjectedOnceAndDoesNotFollowTheCamera()
    {
        var canvas = Overlay();
        Camera();
        var effect = VictoryLightEffect.Play(canvas.Node, 1f, new Vector3(0f, MathF.Tan(MathF.PI / 6f) * 10f, 10f));

        // Raising the camera by 3 would bring the point down to about 240 above the middle if it
        // were projected again; it has to stay at 500.
        host.Scene.MainCamera!.Node.LocalPosition = new Vector3(0f, 3f, 0f);
        host.Step(10);

        var centre = LightCentre(effect);
        Assert.True(Vector2.Distance(new Vector2(0f, 500f), centre.AnchoredPosition) < 0.05f);
    }

    [Fact]
    public void WithoutACameraOrACanvasTheBurstCentresOnTheMiddle()
    {
        var canvas = Overlay();
        var world = new Vector3(2f, 1f, 10f);
        var noCamera = VictoryLightEffect.Play(canvas.Node, 1f, world);
        Assert.Equal(Vector2.Zero, noCamera.ResolveScreenPosition(world));
        Assert.Equal(Vector2.Zero, LightCentre(noCamera).AnchoredPosition);

        Camera();
        // The camera exists by now, so the missing canvas alone sends the centre to the middle and
        // the reach to its minimum.
        var noCanvas = VictoryLightEffect.Play(host.Scene.CreateNode("Loose"), 1f, world);

        Assert.Equal(Vector2.Zero, noCanvas.ResolveScreenPosition(world));
        Assert.Equal(1600f, noCanvas.MaxRadius);
    }

    [Fact]
    public void TheWhiteSpriteIsOneOpaqueWhiteTexelCutWholeWithACentrePivot()
    {
        var sprite = VictoryLightEffect.GetWhiteSprite();

        // One texel is enough because the wash and the rays are plain areas; their sizes and
        // colours come from the nodes.
        Assert.Equal((1, 1), (sprite.Texture.Width, sprite.Texture.Height));
        Assert.Equal(new Rgba32(255, 255, 255, 255), sprite.Texture.GetPixel(0, 0));
        Assert.Equal(new PixelRect(0, 0, 1, 1), sprite.Rect);
        Assert.Equal(new Vector2(0.5f), sprite.Pivot);
        Assert.False(sprite.Texture.KeepReadable);
    }

    /// <summary>
    /// For (95, 63), d ≈ 31.5, so alpha is (1 - 0.492)^1.8 ≈ 0.295, or 75 of 255. The centre lies
    /// between texels, which is why the brightest ones reach 250 and not 255. Beyond 64 the min
    /// keeps the base from going negative.
    /// </summary>
    [Theory]
    // alpha = (1 − min(d / 64, 1))^1.8 with d measured from (63.5, 63.5)
    [InlineData(63, 63, 250)]
    [InlineData(64, 64, 250)]
    [InlineData(95, 63, 75)]
    [InlineData(63, 100, 56)]
    [InlineData(63, 127, 0)]
    [InlineData(0, 63, 0)]
    [InlineData(0, 0, 0)]
    [InlineData(127, 127, 0)]
    public void TheGlowIsWhiteAndFadesFromTheMiddleToTheEdge(int x, int y, byte alpha)
    {
        var sprite = VictoryLightEffect.GetCircleSprite();

        // Red, green and blue stay 255 even where alpha is 0, so smoothing between texels brings
        // in no dark fringe.
        Assert.Equal(new Rgba32(255, 255, 255, alpha), sprite.Texture.GetPixel(x, y));
    }

    [Fact]
    public void TheGlowTextureIsOneHundredTwentyEightSquareClampedAndSmooth()
    {
        var sprite = VictoryLightEffect.GetCircleSprite();

        Assert.Equal((128, 128), (sprite.Texture.Width, sprite.Texture.Height));
        Assert.Equal(new PixelRect(0, 0, 128, 128), sprite.Rect);
        Assert.Equal(new Vector2(0.5f), sprite.Pivot);
        Assert.Equal((TextureWrap.Clamp, TextureFilter.Bilinear), (sprite.Texture.Wrap, sprite.Texture.Filter));
        Assert.False(sprite.Texture.KeepReadable);
    }

    private static UiNode LightCentre(VictoryLightEffect effect) => effect.Node.FindChild("LightCenter")!.GetComponent<UiNode>()!;

    /// <summary>
    /// Skips the glow, which is the first child, so position i in the result is ray i. The query is
    /// lazy and reads the nodes' present values each time.
    /// </summary>
    private static IEnumerable<UiNode> Rays(VictoryLightEffect effect) =>
        effect.Node.FindChild("LightCenter")!.Children.Skip(1).Select(c => c.GetComponent<UiNode>()!);

    /// <summary>
    /// Size must be zero, as it is the frame update that gives the glow and the rays their extent.
    /// </summary>
    private static void AssertPlacedAtCentre(UiNode node, Vector2 pivot)
    {
        Assert.Equal(new Vector2(0.5f), node.AnchorMin);
        Assert.Equal(new Vector2(0.5f), node.AnchorMax);
        Assert.Equal(pivot, node.Pivot);
        Assert.Equal(Vector2.Zero, node.Size);
    }

    private static void AssertImage(UiNode node, Sprite sprite, Color color)
    {
        var image = node.GetComponent<UiImage>()!;
        Assert.Same(sprite, image.Sprite);
        Assert.Equal(color, image.Color);
        // The burst lies over the whole screen, so its images must let pointer presses through to
        // what is beneath.
        Assert.False(image.ReceivesPointerHits);
    }

    /// <summary>
    /// Needed because colours blended from progress may differ from the written decimals in the
    /// last digits, where plain equality would fail.
    /// </summary>
    private sealed class ColorComparer : IEqualityComparer<Color>
    {
        public static readonly ColorComparer Instance = new();

        public bool Equals(Color a, Color b) =>
            MathF.Abs(a.R - b.R) < 0.001f && MathF.Abs(a.G - b.G) < 0.001f && MathF.Abs(a.B - b.B) < 0.001f && MathF.Abs(a.A - b.A) < 0.001f;

        /// <summary>
        /// Colours that count as equal must share a hash code. With a tolerance no useful hash can
        /// promise that, so one constant is used for all.
        /// </summary>
        public int GetHashCode(Color c) => 0;
    }
}
