/*
 * Checks the quads a UiImage produces for its simple, sliced and filled modes, with and without a
 * sprite. The Image helper puts a panel at the centre of the stage's root and sets sprite and
 * mode; a test then changes what it needs and reads Quads, whose positions are relative to the
 * middle of the rectangle and whose UVs refer to the whole texture. Expected values follow from
 * one shared sprite, so changing its rectangle, border or density changes the numbers in most
 * tests.
 */
using System.Numerics;
using Volkaris.Engine.Rendering;
using Volkaris.Engine.Ui;

namespace Volkaris.Engine.Tests.Ui;

public class UiImageTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so images added to this root
    /// do not carry over to another case.
    /// </summary>
    private readonly UiStage stage = new();

    // A 64 × 32 texture; the sprite is its right half with 8-texel borders left and right, 4 below and above.
    private static readonly Texture Texture = new("t", 64, 32, new Rgba32[64 * 32]);
    /// <summary>
    /// The rectangle starts at texel 32 of 64, so its UVs run from 0.5 to 1 along x and from 0 to 1
    /// along y. At a density of 100 one texel of border covers one canvas unit.
    /// </summary>
    private static readonly Sprite Bordered = new("s", Texture, new PixelRect(32, 0, 32, 32), new Vector2(0.5f), 100f, new SpriteBorder(8, 4, 8, 4));

    private UiImage Image(Vector2 size, Sprite? sprite, UiImageMode mode)
    {
        var image = UiStage.Panel(stage.Root, "Image", Vector2.Zero, size);
        image.Sprite = sprite;
        image.Mode = mode;
        return image;
    }

    [Fact]
    public void ASimpleImageStretchesTheWholeSpriteOverTheRectangle()
    {
        var quad = Assert.Single(Image(new Vector2(200, 100), Bordered, UiImageMode.Simple).Quads.ToArray());
        Assert.Equal(new UiQuad(new(-100, -50), new(100, 50), new(0.5f, 0f), new(1f, 1f)), quad);
    }

    [Fact]
    public void WithoutASpriteItIsOnePlainRectangle()
    {
        // Asking the enum for its values brings a newly added mode under this rule without
        // touching the test.
        foreach (var mode in Enum.GetValues<UiImageMode>())
        {
            var quad = Assert.Single(Image(new Vector2(20, 10), null, mode).Quads.ToArray());
            Assert.Equal(new UiQuad(new(-10, -5), new(10, 5), Vector2.Zero, Vector2.One), quad);
        }
    }

    [Fact]
    public void ASlicedImageKeepsItsBordersAndStretchesTheMiddle()
    {
        var quads = Image(new Vector2(200, 100), Bordered, UiImageMode.Sliced).Quads.ToArray();

        Assert.Equal(9, quads.Length);
        // Slices run row by row from the lower left, so 0, 4 and 8 are the first corner, the
        // middle and the opposite corner. The inner UV edges are (32 + 8) / 64 and (64 − 8) / 64
        // along x, 4 / 32 and (32 − 4) / 32 along y.
        Assert.Equal(new UiQuad(new(-100, -50), new(-92, -46), new(0.5f, 0f), new(40f / 64, 4f / 32)), quads[0]);
        Assert.Equal(new UiQuad(new(-92, -46), new(92, 46), new(40f / 64, 4f / 32), new(56f / 64, 28f / 32)), quads[4]);
        Assert.Equal(new UiQuad(new(92, 46), new(100, 50), new(56f / 64, 28f / 32), new(1f, 1f)), quads[8]);
    }

    /// <summary>
    /// The axes shrink independently: at width 8 the two 8-unit borders need 16, so they are halved
    /// to 4, while the height of 100 leaves the vertical border at 4.
    /// </summary>
    [Theory]
    // rectangle smaller than the borders in one or both directions: the borders shrink in proportion
    [InlineData(8f, 100f, 4f, 4f)]
    [InlineData(200f, 4f, 8f, 2f)]
    [InlineData(4f, 2f, 2f, 1f)]
    public void BordersLargerThanTheRectangleShrinkInProportion(float width, float height, float horizontalBorder, float verticalBorder)
    {
        var quads = Image(new Vector2(width, height), Bordered, UiImageMode.Sliced).Quads.ToArray();

        var corner = quads[0];
        Assert.Equal(new Vector2(horizontalBorder, verticalBorder), corner.Max - corner.Min);
        // Nothing is drawn past the rectangle and no slice is turned inside out.
        Assert.All(quads, q => Assert.True(q.Max.X <= width / 2 + 1e-4f && q.Max.Y <= height / 2 + 1e-4f && q.Max.X > q.Min.X));
        // Equal area means the slices leave no gap and do not overlap. The strict X comparison
        // above also rules out a middle column of zero width, as would arise at width 8.
        Assert.Equal(width * height, quads.Sum(q => (q.Max.X - q.Min.X) * (q.Max.Y - q.Min.Y)), 2);
    }

    [Fact]
    public void BordersFollowTheSpritesDensity()
    {
        // Twice the texels per unit halves the border on the canvas: 8 × 100 / 200 = 4 and 4 × 100
        // / 200 = 2.
        var dense = new Sprite("dense", Texture, Bordered.Rect, Bordered.Pivot, 200f, Bordered.Border);
        var corner = Image(new Vector2(200, 100), dense, UiImageMode.Sliced).Quads[0];
        Assert.Equal(new Vector2(4, 2), corner.Max - corner.Min);
    }

    /// <summary>
    /// An amount above 1 counts as 1. The UVs are cut along with the rectangle, so the sprite is
    /// cropped and not squeezed: 0.25 ends at 0.5 + 0.5 × 0.25 = 0.625.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 50f)]
    [InlineData(1f, 200f)]
    [InlineData(1.5f, 200f)]
    public void AFilledImageShowsTheLeftPartUpToTheAmount(float amount, float shownWidth)
    {
        var image = Image(new Vector2(200, 100), Bordered, UiImageMode.Filled);
        image.FillAmount = amount;

        var quad = Assert.Single(image.Quads.ToArray());
        Assert.Equal(new Vector2(-100, -50), quad.Min);
        Assert.Equal(new Vector2(-100 + shownWidth, 50), quad.Max);
        Assert.Equal(0.5f + 0.5f * (shownWidth / 200f), quad.UvMax.X, 5);
    }

    [Fact]
    public void NothingIsDrawnAtAnEmptyFill()
    {
        var image = Image(new Vector2(200, 100), Bordered, UiImageMode.Filled);
        image.FillAmount = 0f;
        Assert.True(image.Quads.IsEmpty);
    }

    /// <summary>
    /// The sprite is square, so the shorter side of the rectangle decides: both 200 × 100 and 100 ×
    /// 300 give a 100 × 100 quad around the centre.
    /// </summary>
    [Theory]
    [InlineData(200f, 100f, -50f, -50f, 50f, 50f)]
    [InlineData(100f, 300f, -50f, -50f, 50f, 50f)]
    public void PreservingTheAspectCentresTheSpriteInTheRectangle(float width, float height, float minX, float minY, float maxX, float maxY)
    {
        var image = Image(new Vector2(width, height), Bordered, UiImageMode.Simple);
        image.PreserveAspect = true;

        var quad = Assert.Single(image.Quads.ToArray());
        Assert.Equal(new Vector2(minX, minY), quad.Min);
        Assert.Equal(new Vector2(maxX, maxY), quad.Max);
    }

    [Fact]
    public void TheGeometryFollowsTheRectangle()
    {
        var image = Image(new Vector2(200, 100), null, UiImageMode.Simple);
        // Reading the quads before the resize makes sure that geometry already handed out once is
        // not returned again for the new size.
        _ = image.Quads;
        image.UiNode.Size = new Vector2(40, 40);
        Assert.Equal(new Vector2(20, 20), image.Quads[0].Max);
    }
}
