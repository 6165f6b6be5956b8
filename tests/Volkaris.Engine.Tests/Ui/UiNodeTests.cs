/*
 * Checks how UiNode turns anchors, pivot, position and size into a rectangle, and how UiCanvas
 * scales the tree to the screen. A node's Rect lies in its own local space around its pivot, and
 * LocalToCanvas carries it on to the canvas, so the tests compare corners through CanvasMin or
 * ParentSpaceMin. Layout is computed on reading: tests set properties first, and the next read of
 * Rect or LocalToCanvas brings the node and its parents up to date. The canvas starts at 1600 ×
 * 1000 with its centre at (800, 500) and y pointing up.
 */
using System.Numerics;
using Volkaris.Engine.Ui;

namespace Volkaris.Engine.Tests.Ui;

public class UiNodeTests
{
    private readonly UiStage stage = new();

    // A 400 × 200 parent centred on the screen; its own local space is centred on its pivot.
    private UiNode Parent() => UiStage.Box(stage.Root, "Parent", Vector2.Zero, new Vector2(400, 200));

    /// <summary>
    /// The rect size is the anchor span times the parent size plus Size. The minimum is the anchor
    /// point at the pivot's fraction of that span, plus the position, minus pivot times rect size.
    /// With anchors and pivot at (1, 1), the parent's corner (200, 100) moved by (−10, −10) gives
    /// (190, 90), and less 100 × 50 that is (90, 40). With anchors 0.03 to 0.97 along x, the left
    /// edge is −200 + 0.03 × 400 = −188 and the width 0.94 × 400 = 376.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2> FixedPlacements => new()
    {
        // anchor min, anchor max, pivot, anchored position, size  →  rect min in parent space, rect size
        { new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(100, 50), new(-50, -25), new(100, 50) },
        { new(0.5f), new(0.5f), new(0.5f), new(30, -10), new(100, 50), new(-20, -35), new(100, 50) },
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 50), new(-200, -100), new(100, 50) },
        { Vector2.One, Vector2.One, Vector2.One, new(-10, -10), new(100, 50), new(90, 40), new(100, 50) },
        { new(0, 1), new(0, 1), new(0, 1), new(20, -20), new(60, 40), new(-180, 40), new(60, 40) },
        // Stretched: the span of the anchors plus the size, shifted by the position.
        { Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero, new(-200, -100), new(400, 200) },
        { Vector2.Zero, Vector2.One, new(0.5f), new(0, -5), new(-20, -20), new(-190, -95), new(380, 180) },
        { new(0.03f, 0.62f), new(0.97f, 0.96f), new(0.5f), Vector2.Zero, Vector2.Zero, new(-188, 24), new(376, 68) },
        // Stretched along x only.
        { new(0, 0.5f), new(1, 0.5f), new(0.5f), Vector2.Zero, new(0, 30), new(-200, -15), new(400, 30) },
    };

    [Theory]
    [MemberData(nameof(FixedPlacements))]
    public void PlacesTheRectangleInItsParent(
        Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, Vector2 expectedMin, Vector2 expectedSize)
    {
        var node = Parent().CreateChild("Child");
        node.AnchorMin = anchorMin;
        node.AnchorMax = anchorMax;
        node.Pivot = pivot;
        node.AnchoredPosition = position;
        node.Size = size;

        AssertNear(expectedSize, node.Rect.Size);
        AssertNear(expectedMin, ParentSpaceMin(node));
    }

    /// <summary>
    /// Both offsets are added to the parent's corners, so a negative lower left or a positive upper
    /// right grows the node. In the second row the width is 400 + 12 + 12 = 424 and the height 200
    /// + 36 − 14 = 222.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, -200f, -100f, 400f, 200f)]
    [InlineData(-12f, -36f, 12f, -14f, -212f, -136f, 424f, 222f)]
    [InlineData(10f, -22f, -10f, -8f, -190f, -122f, 380f, 214f)]
    public void StretchedEdgeOffsetsMoveTheCorners(
        float llx, float lly, float urx, float ury, float minX, float minY, float width, float height)
    {
        var node = Parent().CreateChild("Child");
        node.Stretch(new Vector2(llx, lly), new Vector2(urx, ury));

        AssertNear(new Vector2(minX, minY), ParentSpaceMin(node));
        AssertNear(new Vector2(width, height), node.Rect.Size);
        AssertNear(new Vector2(llx, lly), node.LowerLeftOffset);
        AssertNear(new Vector2(urx, ury), node.UpperRightOffset);
    }

    [Fact]
    public void MovingTheAnchoredPositionOfAStretchedNodeShiftsBothEdges()
    {
        var node = Parent().CreateChild("Face");
        node.Stretch();
        // The position shifts the rectangle as a whole and leaves the size alone, which comes from
        // the anchor span.
        node.AnchoredPosition += new Vector2(0, -5);

        AssertNear(new Vector2(-200, -105), ParentSpaceMin(node));
        AssertNear(new Vector2(400, 200), node.Rect.Size);
    }

    [Fact]
    public void ChildrenFollowTheirParentThroughTheTree()
    {
        var parent = Parent();
        var child = UiStage.Box(parent, "Child", new Vector2(100, 0), new Vector2(50, 50));
        var grandChild = child.CreateChild("GrandChild");
        grandChild.Stretch(new Vector2(5, 5), new Vector2(-5, -5));

        // The parent moves after its descendants were placed, so their canvas position has to pick
        // up the change without being set again.
        parent.AnchoredPosition = new Vector2(-300, 100);

        // Canvas space: screen centre (800, 500) + parent offset + child offset − half the child + inset.
        AssertNear(new Vector2(800 - 300 + 100 - 25 + 5, 500 + 100 - 25 + 5), CanvasMin(grandChild));
        AssertNear(new Vector2(40, 40), grandChild.Rect.Size);
    }

    [Fact]
    public void RecomputesOnlyWhenSomethingChanged()
    {
        var parent = Parent();
        var child = UiStage.Box(parent, "Child", Vector2.Zero, new Vector2(50, 50));
        // This first read settles the layout of both nodes, so the counts taken next are a stable
        // base.
        _ = child.Rect;
        var (parentCount, childCount) = (parent.ComputeCount, child.ComputeCount);

        _ = child.Rect;
        // Assigning an equal value must not mark the node as changed, and neither stepping frames
        // nor reading the matrix may cause work.
        parent.Size = new Vector2(400, 200); // the same value
        stage.Host.Step(3);
        _ = child.LocalToCanvas;
        Assert.Equal((parentCount, childCount), (parent.ComputeCount, child.ComputeCount));

        // Moving the parent also invalidates the child. Reading the child alone then computes
        // both, once each.
        parent.AnchoredPosition = new Vector2(10, 0);
        _ = child.Rect;
        Assert.Equal((parentCount + 1, childCount + 1), (parent.ComputeCount, child.ComputeCount));
    }

    [Fact]
    public void ResizingTheScreenLaysTheTreeOutAgain()
    {
        var corner = stage.Root.CreateChild("Corner");
        // The centre sits 10 units inside the upper right corner, so the minimum is 20 inside it:
        // 1600 − 20 = 1580 and, after the resize, 800 − 20 = 780.
        corner.Place(new Vector2(-10, -10), new Vector2(20, 20), anchor: Vector2.One);
        AssertNear(new Vector2(1580, 980), CanvasMin(corner));

        stage.Canvas.SetScreenSize(new Vector2(800, 600));

        AssertNear(new Vector2(780, 580), CanvasMin(corner));
    }

    [Fact]
    public void ReparentingPlacesTheNodeInItsNewParent()
    {
        var left = UiStage.Box(stage.Root, "Left", new Vector2(-400, 0), new Vector2(100, 100));
        var right = UiStage.Box(stage.Root, "Right", new Vector2(400, 0), new Vector2(100, 100));
        var child = UiStage.Box(left, "Child", Vector2.Zero, new Vector2(10, 10));
        AssertNear(new Vector2(395, 495), CanvasMin(child));

        // Without keeping the world placement the anchored position stays zero, so the child jumps
        // to the centre of the new parent: 800 + 400 − 5 = 1195.
        child.Node.SetParent(right.Node, keepWorldPlacement: false);

        AssertNear(new Vector2(1195, 495), CanvasMin(child));
    }

    [Fact]
    public void RotationAndScaleTurnAroundThePivot()
    {
        var node = UiStage.Box(stage.Root, "Ray", Vector2.Zero, new Vector2(100, 10));
        // The position now places the left edge's midpoint at (800, 500). The local point (100, 0)
        // is doubled to 200 and turned a quarter to point up, which ends at (800, 700).
        node.Pivot = new Vector2(0, 0.5f);
        node.Rotation = 90f;
        node.Scale = new Vector2(2f);

        var tip = Vector2.Transform(new Vector2(100, 0), node.LocalToCanvas);
        AssertNear(new Vector2(800, 700), tip);
        // Hits are tested in local space: (800, 650) maps back to (75, 0), inside the 100 × 10
        // rectangle, while (850, 500) maps to (0, −25), beyond its half height of 5.
        Assert.True(node.ContainsCanvasPoint(new Vector2(800, 650)));
        Assert.False(node.ContainsCanvasPoint(new Vector2(850, 500)));
    }

    [Fact]
    public void AScreenPointBecomesALocalPointOfTheNode()
    {
        stage.Canvas.ReferenceResolution = new Vector2(800, 500); // scale 2
        var node = UiStage.Box(stage.Root, "Box", new Vector2(100, 0), new Vector2(50, 50));

        // The box centre lies 100 canvas units right of the middle, which is 200 pixels at scale
        // 2, hence screen x = 800 + 200.
        Assert.True(node.TryScreenToLocal(new Vector2(1000, 500), out var local));
        AssertNear(new Vector2(0, 0), local);
        Assert.True(stage.Root.TryScreenToLocal(new Vector2(0, 0), out var corner));
        AssertNear(new Vector2(-400, -250), corner);
    }

    /// <summary>
    /// The width and height ratios are blended by their logarithms, with match 0 taking the width
    /// and 1 the height. Ratios 0.5 and 1 at match 0.5 give 2^(−0.5) ≈ 0.7071, where a plain
    /// average would give 0.75. A zero reference resolution yields scale 1.
    /// </summary>
    [Theory]
    // screen, reference, match → scale
    [InlineData(2560f, 1600f, 2560f, 1600f, 0.5f, 1f)]
    [InlineData(1280f, 1600f, 2560f, 1600f, 0f, 0.5f)]
    [InlineData(1280f, 1600f, 2560f, 1600f, 1f, 1f)]
    [InlineData(1280f, 1600f, 2560f, 1600f, 0.5f, 0.70710677f)]
    [InlineData(1600f, 1000f, 2560f, 1600f, 0.5f, 0.625f)]
    [InlineData(720f, 1584f, 1272f, 2800f, 0f, 0.5660377f)]
    [InlineData(1600f, 1000f, 0f, 0f, 0.5f, 1f)]
    public void OverlayScaleMatchesWidthAndHeightOnALogarithmicScale(
        float screenWidth, float screenHeight, float referenceWidth, float referenceHeight, float match, float expected)
    {
        stage.Canvas.ReferenceResolution = new Vector2(referenceWidth, referenceHeight);
        stage.Canvas.MatchWidthOrHeight = match;
        stage.Canvas.SetScreenSize(new Vector2(screenWidth, screenHeight));

        Assert.Equal(expected, stage.Canvas.ScaleFactor, 5);
        AssertNear(new Vector2(screenWidth, screenHeight) / expected, stage.Root.Rect.Size);
    }

    /// <summary>
    /// Height matching gives a first scale, and the kept area caps it. At 1000 × 1000 the height
    /// gives 0.625, but 2000 units would then need 1250 pixels, so the scale drops to 1000 / 2000 =
    /// 0.5. At 1280 × 1024 both limits meet at 0.64.
    /// </summary>
    [Theory]
    // screen → scale, with the reference 2560 × 1600 matched by height and 2000 × 1600 kept in view
    [InlineData(1600f, 1000f, 0.625f)]
    [InlineData(2560f, 1080f, 0.675f)]
    [InlineData(800f, 600f, 0.375f)]
    [InlineData(1280f, 1024f, 0.64f)]
    [InlineData(1000f, 1000f, 0.5f)]
    public void AScreenTooNarrowForTheAreaKeptInViewShrinksTheScaleUntilItFits(float screenWidth, float screenHeight, float expected)
    {
        stage.Canvas.ReferenceResolution = new Vector2(2560, 1600);
        stage.Canvas.MatchWidthOrHeight = 1f;
        stage.Canvas.KeepVisible = new Vector2(2000, 1600);
        stage.Canvas.SetScreenSize(new Vector2(screenWidth, screenHeight));

        Assert.Equal(expected, stage.Canvas.ScaleFactor, 5);
        Assert.True(stage.Root.Rect.Width >= 1999.99f && stage.Root.Rect.Height >= 1599.99f);
    }

    [Fact]
    public void AWorldCanvasRootKeepsItsOwnSizeAroundItsPivot()
    {
        // A world canvas takes its size from its root and not from the screen. The title spans the
        // upper half, from (−130, 0) to (130, 70), before its edge offsets trim it to 248 × 68.
        var wall = stage.Host.Scene.CreateNode("Wall");
        var label = UiCanvas.AddTo(wall.CreateChild("GateLabel"), UiCanvasMode.World);
        label.Root.Size = new Vector2(260, 140);
        var title = label.Root.CreateChild("Title");
        title.AnchorMin = new Vector2(0, 0.5f);
        title.AnchorMax = Vector2.One;
        title.SetEdgeOffsets(new Vector2(6, 0), new Vector2(-6, -2));

        Assert.Equal(1f, label.ScaleFactor);
        AssertNear(new Vector2(-130, -70), label.Root.Rect.Min);
        AssertNear(new Vector2(-124, 0), CanvasMin(title));
        AssertNear(new Vector2(248, 68), title.Rect.Size);
    }

    /// <summary>
    /// Goes through canvas space and back by the parent's inverse matrix. The node needs a parent,
    /// and that parent's matrix must be invertible, so a zero scale would fail the assertion.
    /// </summary>
    private static Vector2 ParentSpaceMin(UiNode node)
    {
        var parent = node.ParentNode!;
        Assert.True(Matrix3x2.Invert(parent.LocalToCanvas, out var canvasToParent));
        return Vector2.Transform(CanvasMin(node), canvasToParent);
    }

    /// <summary>
    /// Transforms the rectangle's local minimum, which is still the lower left corner on the canvas
    /// as long as no rotation is involved.
    /// </summary>
    private static Vector2 CanvasMin(UiNode node) => Vector2.Transform(node.Rect.Min, node.LocalToCanvas);

    /// <summary>
    /// Compares by distance because anchor fractions and matrix products leave small rounding
    /// errors.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"Expected {expected}, got {actual}.");
    }
}
