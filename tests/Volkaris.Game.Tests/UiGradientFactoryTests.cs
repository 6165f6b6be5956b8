/*
 * Checks the painted interface sprites: colour arithmetic, corner radii, sprite metadata, caching
 * and single pixels. Most tests ask the factory for a sprite and read its texels, where row 0 is
 * the bottom. The factory keeps sprites and a paint counter in static state that outlives a test.
 * Cache tests therefore compare object identity and the change in the counter, never its absolute
 * value, and where a fresh paint is required they use a colour of their own.
 */
using System.Numerics;
using Volkaris.Engine;
using Volkaris.Engine.Rendering;

namespace Volkaris.Game.Tests;

/// <summary>
/// xUnit doesn't run tests of one collection in parallel with each other, which keeps other members
/// of the collection from changing the shared paint counter between two readings.
/// </summary>
[Collection(PaintedSpriteCollection.Name)]
public class UiGradientFactoryTests
{
    private static readonly Color Blue = new(0.30f, 0.55f, 0.90f, 1f);

    private static Rgba32 Texel(Sprite sprite, int x, int y) => sprite.Texture.GetPixel(x, y);

    /// <summary>
    /// Sets alpha to 1 before converting to bytes, for comparing with pixels that don't carry the
    /// alpha of the source colour.
    /// </summary>
    private static Rgba32 Opaque(Color color) => Rgba32.From(color.WithAlpha(1f));

    [Fact]
    public void LightenAndDarkenClampTheirAmount()
    {
        var c = new Color(0.2f, 0.4f, 0.6f, 0.5f);
        Assert.Equal(UiGradientFactory.Lighten(c, 1f), UiGradientFactory.Lighten(c, 2f));
        Assert.Equal(Rgba32.From(Color.White), Rgba32.From(UiGradientFactory.Lighten(c, 2f)));
        // A negative amount is clamped to 0, which returns the colour unchanged, alpha included.
        Assert.Equal(c, UiGradientFactory.Darken(c, -1f));
        Assert.Equal(c, UiGradientFactory.Lighten(c, -1f));
    }

    [Fact]
    public void DarkenScalesColourAndRaisesAlphaWhileLightenRaisesEverything()
    {
        var c = new Color(0.2f, 0.4f, 0.6f, 0.5f);
        // Darkening by 0.5 halves each colour channel but moves alpha halfway to 1, from 0.5 to
        // 0.75. Lightening moves all four channels halfway to 1, so red goes from 0.2 to 0.6.
        AssertClose(new Color(0.1f, 0.2f, 0.3f, 0.75f), UiGradientFactory.Darken(c, 0.5f));
        AssertClose(new Color(0.6f, 0.7f, 0.8f, 0.75f), UiGradientFactory.Lighten(c, 0.5f));
    }

    /// <summary>
    /// The last argument is 16% of the shorter side, rounded and then limited to 14..20 in portrait
    /// or 14..24 in landscape. A side of 200 gives 32, hence 20 or 24; 120 gives 19.2, hence 19; 50
    /// gives 8, hence 14.
    /// </summary>
    [Theory]
    [InlineData(100f, 300f, false, 16)]
    [InlineData(100f, 300f, true, 16)]
    [InlineData(50f, 50f, false, 14)]
    [InlineData(50f, 50f, true, 14)]
    [InlineData(200f, 500f, false, 20)]
    [InlineData(200f, 500f, true, 24)]
    [InlineData(300f, 200f, false, 20)]
    [InlineData(150f, 120f, true, 19)]
    [InlineData(0f, 0f, true, 14)]
    public void CornerRadiusIsSixteenPercentOfTheShorterSideWithinTheOrientationsLimits(float width, float height, bool landscape, int expected) =>
        Assert.Equal(expected, UiGradientFactory.ResolveUiCornerRadius(new Vector2(width, height), landscape));

    /// <summary>
    /// The border is twice the radius named in the sprite, so that slicing keeps the whole painted
    /// corner; radius 0 and the ring have none. An extrusion carries a GradientV name because it is
    /// served as a vertical gradient.
    /// </summary>
    public static TheoryData<string, Func<Sprite>, int, int, float> BorderedSprites => new()
    {
        { "GradientV_14", () => UiGradientFactory.GetVerticalGradientSprite(Color.White, Color.Black, 14), 128, 128, 28f },
        { "GradientV_0", () => UiGradientFactory.GetVerticalGradientSprite(Color.White, Color.Black, 0), 128, 128, 0f },
        { "SoftRounded_10", () => UiGradientFactory.GetSoftRoundedSprite(10), 128, 128, 20f },
        { "ButtonDropShadow_18", () => UiGradientFactory.GetButtonDropShadowSprite(18), 128, 128, 36f },
        { "Button3DFace_16", () => UiGradientFactory.GetButton3DFaceSprite(Blue, 16), 192, 96, 32f },
        { "ButtonSideEdge_16", () => UiGradientFactory.GetButtonSideEdgeSprite(Blue, 16), 96, 96, 32f },
        { "GradientV_20", () => UiGradientFactory.GetButtonExtrusionSprite(Blue, 20), 128, 128, 40f },
        { "ToggleYellowRing", UiGradientFactory.GetToggleYellowRingSprite, 96, 96, 0f },
    };

    [Theory]
    [MemberData(nameof(BorderedSprites))]
    public void PaintedSpritesAreWholeCentredClampedBilinearAndGiveUpTheirPixelsOnUpload(
        string name, Func<Sprite> get, int width, int height, float border)
    {
        var sprite = get();
        Assert.Equal(name, sprite.Name);
        Assert.Equal((width, height), (sprite.Texture.Width, sprite.Texture.Height));
        Assert.Equal(new PixelRect(0, 0, width, height), sprite.Rect);
        Assert.Equal(new Vector2(0.5f), sprite.Pivot);
        Assert.Equal(100f, sprite.PixelsPerUnit);
        Assert.Equal(SpriteBorder.Uniform(border), sprite.Border);
        Assert.Equal(TextureWrap.Clamp, sprite.Texture.Wrap);
        Assert.Equal(TextureFilter.Bilinear, sprite.Texture.Filter);
        Assert.False(sprite.Texture.KeepReadable);
    }

    /// <summary>
    /// Method groups and lambdas postpone painting until the test runs, so that the test itself
    /// decides when the first and second request happen.
    /// </summary>
    public static TheoryData<Func<Sprite>> EveryKind => new()
    {
        () => UiGradientFactory.GetSoftRoundedSprite(30),
        () => UiGradientFactory.GetVerticalGradientSprite(new Color(0.1f, 0.9f, 0.1f), new Color(0.9f, 0.1f, 0.1f), 15),
        () => UiGradientFactory.GetButton3DFaceSprite(new Color(0.7f, 0.2f, 0.9f), 15),
        () => UiGradientFactory.GetButtonExtrusionSprite(new Color(0.7f, 0.2f, 0.8f), 15),
        () => UiGradientFactory.GetButtonSideEdgeSprite(new Color(0.7f, 0.2f, 0.7f), 15),
        () => UiGradientFactory.GetButtonDropShadowSprite(15),
        () => UiGradientFactory.GetGlossSprite(15),
        UiGradientFactory.GetToggleYellowRingSprite,
    };

    [Theory]
    [MemberData(nameof(EveryKind))]
    public void ASecondRequestReturnsTheSameSpriteWithoutPainting(Func<Sprite> get)
    {
        var first = get();
        // Read after the first request, which may or may not have painted, depending on what
        // earlier tests left in the cache.
        int painted = UiGradientFactory.PaintCount;
        Assert.Same(first, get());
        Assert.Equal(painted, UiGradientFactory.PaintCount);
    }

    [Fact]
    public void ColoursThatPrintAlikeToThreeDecimalsShareOneGradient()
    {
        // Colours are told apart by three decimals: 0.5001 and 0.5002 both read 0.500 and share a
        // sprite, while 0.501 gets another. Swapping top and bottom or changing the radius also
        // gives a different sprite.
        var top = new Color(0.5001f, 0.25f, 0.125f, 1f);
        var sprite = UiGradientFactory.GetVerticalGradientSprite(top, Color.Black, 17);
        int painted = UiGradientFactory.PaintCount;

        Assert.Same(sprite, UiGradientFactory.GetVerticalGradientSprite(top with { R = 0.5002f }, Color.Black, 17));
        Assert.Equal(painted, UiGradientFactory.PaintCount);
        Assert.NotSame(sprite, UiGradientFactory.GetVerticalGradientSprite(top with { R = 0.501f }, Color.Black, 17));
        Assert.NotSame(sprite, UiGradientFactory.GetVerticalGradientSprite(Color.Black, top, 17));
        Assert.NotSame(sprite, UiGradientFactory.GetVerticalGradientSprite(top, Color.Black, 18));
    }

    [Fact]
    public void TheSameColourAndRadiusStillMakeDifferentKindsOfSprite()
    {
        var kinds = new[]
        {
            UiGradientFactory.GetButton3DFaceSprite(Blue, 19),
            UiGradientFactory.GetButtonSideEdgeSprite(Blue, 19),
            UiGradientFactory.GetButtonExtrusionSprite(Blue, 19),
            UiGradientFactory.GetVerticalGradientSprite(Blue, Blue, 19),
        };
        Assert.Equal(kinds.Length, kinds.Distinct().Count());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheExtrusionIsTheDarkGradientSpriteWhicheverIsAskedFirst(bool extrusionFirst)
    {
        // Each case takes its own green value, because the cache survives from one case to the
        // next. With a shared colour the second case would find its sprite ready and the count
        // would not rise by one.
        var face = new Color(0.8f, extrusionFirst ? 0.3f : 0.4f, 0.1f);
        Sprite Gradient() => UiGradientFactory.GetVerticalGradientSprite(
            UiGradientFactory.Darken(face, 0.42f), UiGradientFactory.Darken(face, 0.68f), 22);
        Sprite Extrusion() => UiGradientFactory.GetButtonExtrusionSprite(face, 22);
        int painted = UiGradientFactory.PaintCount;

        // Tuple elements are evaluated from left to right, so this fixes which of the two requests
        // does the painting.
        var (first, second) = extrusionFirst ? (Extrusion(), Gradient()) : (Gradient(), Extrusion());

        Assert.Same(first, second);
        Assert.Equal(painted + 1, UiGradientFactory.PaintCount);
        // The lighter shade, darkened by 0.42, is in the top row and the darker one, by 0.68, in
        // the bottom row.
        Assert.Equal(Opaque(UiGradientFactory.Darken(face, 0.42f)), Texel(first, 64, 127));
        Assert.Equal(Opaque(UiGradientFactory.Darken(face, 0.68f)), Texel(first, 64, 0));
    }

    [Fact]
    public void GradientRunsFromBottomColourToTopColourInsideRoundedCorners()
    {
        // Half transparent on purpose: a gradient keeps the alpha of its colours, unlike the
        // button face.
        var top = new Color(1f, 0.2f, 0f, 0.5f);
        var bottom = new Color(0f, 0.4f, 1f, 1f);
        var sprite = UiGradientFactory.GetVerticalGradientSprite(top, bottom, 14);

        Assert.Equal(Rgba32.From(top), Texel(sprite, 64, 127));
        Assert.Equal(Rgba32.From(bottom), Texel(sprite, 64, 0));
        foreach (var (x, y) in new[] { (0, 0), (127, 0), (0, 127), (127, 127) })
            Assert.Equal(0, Texel(sprite, x, y).A);
        // The side columns are fully covered away from the corners.
        Assert.Equal(Texel(sprite, 64, 64), Texel(sprite, 0, 64));
        Assert.Equal(Texel(sprite, 64, 64), Texel(sprite, 127, 64));
    }

    [Fact]
    public void RadiusZeroGivesSquareCorners()
    {
        var sprite = UiGradientFactory.GetVerticalGradientSprite(Color.White, Color.White, 0);
        Assert.Equal(Rgba32.From(Color.White), Texel(sprite, 0, 0));
        Assert.Equal(Rgba32.From(Color.White), Texel(sprite, 127, 127));
    }

    /// <summary>
    /// Requests outside 4..48 share the sprite of the nearest limit, so -5 and 2 return the very
    /// object made for 4. Name and border follow the limited radius, not the one asked for.
    /// </summary>
    [Theory]
    [InlineData(2, 4)]
    [InlineData(4, 4)]
    [InlineData(-5, 4)]
    [InlineData(48, 48)]
    [InlineData(100, 48)]
    public void SoftRoundedRadiusIsLimitedToFourToFortyEight(int asked, int used)
    {
        var sprite = UiGradientFactory.GetSoftRoundedSprite(asked);
        Assert.Same(UiGradientFactory.GetSoftRoundedSprite(used), sprite);
        Assert.Equal($"SoftRounded_{used}", sprite.Name);
        Assert.Equal(SpriteBorder.Uniform(2 * used), sprite.Border);
    }

    [Fact]
    public void SoftRoundedCornerRadiusIsTwiceTheRadius()
    {
        // On the diagonal the edge lies at 96 × (√2 − 1) ≈ 39.8 pixels from the corner for radius 48,
        // and at 8 × (√2 − 1) ≈ 3.3 pixels for radius 4.
        var large = UiGradientFactory.GetSoftRoundedSprite(48);
        // Pixel centres decide: (27, 27) lies 27.5 × √2 ≈ 38.9 from the corner, just outside the
        // edge, and (28, 28) lies 40.3 from it, just inside. For the small radius, 2.1 and 4.9
        // fall on either side of 3.3.
        Assert.Equal(0, Texel(large, 27, 27).A);
        Assert.Equal(new Rgba32(255, 255, 255, 255), Texel(large, 28, 28));

        var small = UiGradientFactory.GetSoftRoundedSprite(4);
        Assert.Equal(0, Texel(small, 1, 1).A);
        Assert.Equal(new Rgba32(255, 255, 255, 255), Texel(small, 3, 3));
    }

    [Fact]
    public void DropShadowIsDarkBlueAtFortyTwoPercent()
    {
        var sprite = UiGradientFactory.GetButtonDropShadowSprite(14);
        // An alpha of 107 is 0.42 × 255, rounded.
        Assert.Equal(new Rgba32(10, 13, 36, 107), Texel(sprite, 64, 64));
        Assert.Equal(new Rgba32(10, 13, 36, 107), Texel(sprite, 0, 64));
        Assert.Equal(0, Texel(sprite, 0, 0).A);
    }

    /// <summary>
    /// The fade is steeper than a straight line: row 50 is about halfway to row 94, yet its alpha
    /// of 19 is less than a quarter of the 87 in row 0. From row 94 up the gloss is fully
    /// transparent.
    /// </summary>
    [Theory]
    [InlineData(0, 87)]
    [InlineData(50, 19)]
    [InlineData(94, 0)]
    [InlineData(127, 0)]
    public void GlossFadesFromItsBottomRowAndIsTheSameWhateverRadiusIsNamed(int y, byte alpha)
    {
        var sprite = UiGradientFactory.GetGlossSprite(14);
        Assert.Same(sprite, UiGradientFactory.GetGlossSprite(30));
        Assert.Equal("ButtonGloss", sprite.Name);
        Assert.Equal(new Rgba32(255, 255, 255, alpha), Texel(sprite, 64, y));
    }

    [Fact]
    public void FaceIsLitFromAboveAndShadedBelowWithASheenDownTheMiddle()
    {
        var sprite = UiGradientFactory.GetButton3DFaceSprite(Blue, 16);
        // Reference values worked out independently, in double precision, from the painting rules.
        Assert.InRange(Distance(new Rgba32(110, 161, 234, 255), Texel(sprite, 96, 48)), 0, 1);
        // A difference of 1 per channel is allowed, because the reference and the painter may
        // round differently. The samples cover the centre, the lit upper part, the shaded lower
        // part, the row near the top rim and the left side, where the sheen is weaker than at the
        // centre.
        Assert.InRange(Distance(new Rgba32(212, 227, 249, 255), Texel(sprite, 96, 88)), 0, 1);
        Assert.InRange(Distance(new Rgba32(71, 100, 140, 255), Texel(sprite, 96, 8)), 0, 1);
        Assert.InRange(Distance(new Rgba32(141, 157, 180, 255), Texel(sprite, 96, 93)), 0, 1);
        Assert.InRange(Distance(new Rgba32(102, 156, 233, 255), Texel(sprite, 4, 48)), 0, 1);
        // The sheen is centred, so every row mirrors about the middle.
        for (int y = 0; y < 96; y++)
            for (int x = 0; x < 96; x++)
                Assert.Equal(Texel(sprite, x, y), Texel(sprite, 191 - x, y));
    }

    [Theory]
    [InlineData(16)]
    [InlineData(24)]
    public void FaceEdgeIsTheDarkRimColourAndItsCornersAreTransparentBlack(int radius)
    {
        var face = new Color(0.95f, 0.6f, 0.1f, 0.3f);
        var sprite = UiGradientFactory.GetButton3DFaceSprite(face, radius);
        var rim = Opaque(UiGradientFactory.Darken(face, 0.72f));

        // All four sides of the 192 × 96 texture; corner pixels appear twice, which does no harm.
        var edge = Enumerable.Range(0, 192).SelectMany(x => new[] { (x, 0), (x, 95) })
            .Concat(Enumerable.Range(0, 96).SelectMany(y => new[] { (0, y), (191, y) }));
        foreach (var (x, y) in edge)
        {
            var texel = Texel(sprite, x, y);
            // Coverage varies along the rounded corners, so alpha is taken from the texel and just
            // the colour is compared. Fully transparent texels are skipped here; the four corners
            // are checked below and have to be clear in their colour channels as well.
            if (texel.A > 0)
                Assert.Equal(rim with { A = texel.A }, texel);
        }
        // The face colour's own alpha never reaches the pixels.
        Assert.Equal(255, Texel(sprite, 96, 48).A);
        foreach (var (x, y) in new[] { (0, 0), (191, 0), (0, 95), (191, 95) })
            Assert.Equal(Rgba32.Clear, Texel(sprite, x, y));
    }

    [Fact]
    public void SideEdgeIsOneDarkColourDenserTowardsTheTopAndTheRight()
    {
        var sprite = UiGradientFactory.GetButtonSideEdgeSprite(Blue, 16);
        // Blue darkened by 0.72, for example 0.30 × 0.28 × 255 ≈ 21 for red. The colour is the
        // same at all four sides and alpha alone varies: 97 to 182 from left to right, 99 to 181
        // from bottom to top.
        var shade = new Rgba32(21, 39, 64, 0);
        Assert.Equal(shade with { A = 182 }, Texel(sprite, 95, 48));
        Assert.Equal(shade with { A = 97 }, Texel(sprite, 0, 48));
        Assert.Equal(shade with { A = 181 }, Texel(sprite, 48, 95));
        Assert.Equal(shade with { A = 99 }, Texel(sprite, 48, 0));
        Assert.Equal(Rgba32.Clear, Texel(sprite, 0, 0));
    }

    [Fact]
    public void ToggleRingIsABrightYellowBandOverAFaintDisc()
    {
        var sprite = UiGradientFactory.GetToggleYellowRingSprite();
        // The three samples run outward from the centre along one row: the faint disc, the opaque
        // band about 32 pixels out, and the weaker outer rim.
        Assert.Equal(new Rgba32(255, 184, 5, 107), Texel(sprite, 47, 47));
        Assert.Equal(new Rgba32(255, 250, 71, 255), Texel(sprite, 80, 47));
        Assert.Equal(new Rgba32(255, 184, 5, 70), Texel(sprite, 95, 47));
        Assert.Equal(0, Texel(sprite, 0, 0).A);
    }

    [Fact]
    public void ToggleRingIsCentredOnTheTexture()
    {
        var sprite = UiGradientFactory.GetToggleYellowRingSprite();
        for (int y = 0; y < 96; y++)
            for (int x = 0; x < 96; x++)
            {
                // The centre lies between pixels 47 and 48, so x mirrors to 95 - x. Together with
                // the swap of x and y below, this implies the vertical mirror too.
                Assert.Equal(Texel(sprite, x, y), Texel(sprite, 95 - x, y));
                Assert.Equal(Texel(sprite, x, y), Texel(sprite, y, x));
            }
    }

    /// <summary>
    /// The largest difference in a single channel, not a sum, so a limit of 1 means that no channel
    /// is off by more than 1. Alpha counts like the colours.
    /// </summary>
    private static int Distance(Rgba32 a, Rgba32 b) =>
        new[] { a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A }.Max(Math.Abs);

    private static void AssertClose(Color expected, Color actual)
    {
        // The float argument is an absolute tolerance; an int in its place would mean a number of
        // decimal places.
        Assert.Equal(expected.R, actual.R, 1e-6f);
        Assert.Equal(expected.G, actual.G, 1e-6f);
        Assert.Equal(expected.B, actual.B, 1e-6f);
        Assert.Equal(expected.A, actual.A, 1e-6f);
    }
}
