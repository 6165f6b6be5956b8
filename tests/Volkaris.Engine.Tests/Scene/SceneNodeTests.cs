/*
 * Checks how scene nodes combine placement, activity and lookup along a parent chain, using nodes
 * in a headless host's scene. The tests build small trees, change a node and read it or one below,
 * so a value kept from before the change shows up as a wrong answer. Expected numbers are worked
 * out by hand where the arithmetic is short; elsewhere two ways to the same result are compared.
 * Rounding is allowed for by a distance limit, while Assert.Equal on vectors asks for an exact
 * match. Where a test runs a list of named steps, a step starts from the state the previous one
 * left.
 */
using System.Numerics;
using Volkaris.Engine.Hosting;
using Volkaris.Engine.Scene;

namespace Volkaris.Engine.Tests.Scene;

public class SceneNodeTests
{
    /// <summary>
    /// xUnit makes a new instance of this class for each test case, theory rows included, so a case
    /// has a host and scene of its own and node names may repeat between tests.
    /// </summary>
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Compares by the length of the difference, so errors on the three axes count together:
    /// 0.00008 off on two axes is about 0.000113 and fails the default limit.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The last row tells the order apart: turning about y first, then x, then z would take +x to
    /// -z, then +y, then -x, giving (-1, 0, 0) in place of (1, 0, 0).
    /// </summary>
    [Theory]
    // Each single-axis rotation follows the left-handed frame: +y turns +z towards +x, +x tips +z down, +z turns +x towards +y.
    [InlineData(0f, 90f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(90f, 0f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)]
    [InlineData(0f, 0f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)]
    // z first (+x rolls to +y), then x (+y pitches to +z), then y (+z yaws to +x).
    [InlineData(90f, 90f, 90f, 1f, 0f, 0f, 1f, 0f, 0f)]
    public void EulerAnglesRotateAboutZThenXThenY(float x, float y, float z, float vx, float vy, float vz, float ex, float ey, float ez)
    {
        var node = host.Scene.CreateNode("N");
        node.LocalEulerAngles = new Vector3(x, y, z);
        AssertNear(new Vector3(ex, ey, ez), Vector3.Transform(new Vector3(vx, vy, vz), node.WorldRotation));
    }

    [Fact]
    public void AnglesAndRotationAlwaysDescribeTheSameTurn()
    {
        var node = host.Scene.CreateNode("N");
        var angles = new Vector3(20f, 130f, 0f);
        node.LocalEulerAngles = angles;

        // Writing the rotation must replace the angles too: pi/2 about y reads back as (0, 90, 0),
        // not as the (20, 130, 0) set above.
        node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        AssertNear(new Vector3(0f, 90f, 0f), node.LocalEulerAngles);

        // The angles set before the rotation are not the node's any more: setting them again turns it back.
        node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4f);
        // The same value as the first assignment, with rotations written in between. A setter that
        // skipped its work because the angles equal the last ones it was given would leave the
        // node at 45 degrees about x, and the Forward check would show it.
        node.LocalEulerAngles = angles;
        // An exact match: angles read back as they were set, without the rounding that a trip
        // through the quaternion would bring.
        Assert.Equal(angles, node.LocalEulerAngles);
        AssertNear(Vector3.Transform(Vector3.UnitZ, SceneNode.RotationFromEuler(angles)), node.Forward);
    }

    [Fact]
    public void EulerAnglesSurviveTheRoundTripThroughARotation()
    {
        // A z of 300 pins the range as well: -60 is the same turn but would be 360 away. An x of
        // 20 stays clear of 90, where y and z turn about one line and cannot be told apart.
        var angles = new Vector3(20f, 130f, 300f);
        var back = SceneNode.EulerFromRotation(SceneNode.RotationFromEuler(angles));
        // The limit is in degrees, and wider than the default to leave room for single-precision
        // trigonometry in both directions.
        AssertNear(angles, back, 1e-2f);
    }

    [Fact]
    public void ChildWorldPlacementComposesParentScaleRotationAndPosition()
    {
        var parent = host.Scene.CreateNode("Parent");
        parent.LocalPosition = new Vector3(1f, 2f, 3f);
        parent.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        parent.LocalScale = new Vector3(2f, 2f, 2f);
        var child = parent.CreateChild("Child");
        child.LocalPosition = new Vector3(0f, 0f, 1f);

        // The child's (0, 0, 1) is scaled to (0, 0, 2), turned by 90 degrees about y to (2, 0, 0),
        // then moved by (1, 2, 3). Another order gives another point.
        AssertNear(new Vector3(3f, 2f, 3f), child.WorldPosition);
        // Forward stays a unit direction: the parent's scale of 2 does not lengthen it.
        AssertNear(new Vector3(1f, 0f, 0f), child.Forward);

        // The child's world position has been read once by now, so this also checks that moving
        // the parent reaches it. What remains is the scaled and turned offset.
        parent.LocalPosition = Vector3.Zero;
        AssertNear(new Vector3(2f, 0f, 0f), child.WorldPosition);
    }

    [Fact]
    public void TheOriginAndPointsInTheWorldAreTheSameBeforeAndAfterTheMatrixIsWorkedOut()
    {
        var parent = host.Scene.CreateNode("Parent");
        var child = parent.CreateChild("Child");
        var point = new Vector3(0.3f, -1.2f, 2.5f);
        // The changes pile up on the same two nodes, so the last step runs with a turned, unevenly
        // scaled parent over a turned, unevenly scaled child.
        var changes = new (string What, Action Change)[]
        {
            ("nothing yet", () => { }),
            ("the child moves", () => child.LocalPosition = new Vector3(0.5f, 1f, -2f)),
            ("the child turns and grows, which its origin ignores", () =>
            {
                child.LocalEulerAngles = new Vector3(10f, 70f, -5f);
                child.LocalScale = new Vector3(3f, 1f, 2f);
            }),
            ("the parent moves, turns and grows", () =>
            {
                parent.LocalPosition = new Vector3(-4f, 2f, 7f);
                parent.LocalEulerAngles = new Vector3(20f, -35f, 15f);
                parent.LocalScale = new Vector3(0.5f, 2f, 1.5f);
            }),
            ("the child moves under the turned parent", () => child.LocalPosition = new Vector3(-1f, 0f, 3f)),
        };
        foreach (var (what, change) in changes)
        {
            change();
            // These two reads must come before WorldPosition, the read after which the matrix
            // counts as worked out. Asked later, they could answer from the kept matrix and the
            // comparison would say nothing about the other path.
            var beforeWorkedOut = child.OriginInWorld;
            var pointBeforeWorkedOut = child.TransformPointUncached(point);
            var world = child.WorldPosition;
            // Before the matrix exists the origin may differ by rounding, so a small distance is
            // allowed; afterwards it must equal WorldPosition exactly.
            Assert.True(Vector3.Distance(world, beforeWorkedOut) < 1e-5f, $"after {what}: {beforeWorkedOut} against {world}");
            Assert.Equal(world, child.OriginInWorld);
            // Worked out in the same order as the kept matrix, so to the bit: a bullet starts where it always did.
            Assert.Equal(child.TransformPoint(point), pointBeforeWorkedOut);
            // Asked again now that the matrix is kept: the uncached path must give the same result
            // in either state.
            Assert.Equal(child.TransformPoint(point), child.TransformPointUncached(point));
        }
    }

    [Fact]
    public void PlacingInTheWorldFollowsEveryChangeAboveTheNode()
    {
        var grand = host.Scene.CreateNode("Grand");
        var parent = grand.CreateChild("Parent");
        var child = parent.CreateChild("Child");
        var target = new Vector3(4f, -1f, 2.5f);
        // The changes are all above the child and add up, mixing position, angle, scale and
        // quaternion writes on two ancestors. No scale is zero, so the parent's matrix can be
        // inverted.
        var changes = new (string What, Action Change)[]
        {
            ("nothing yet", () => { }),
            ("the grandparent moves", () => grand.LocalPosition = new Vector3(3f, 0f, -2f)),
            ("the parent turns by angles", () => parent.LocalEulerAngles = new Vector3(0f, 90f, 0f)),
            ("the parent turns again", () => parent.LocalEulerAngles = new Vector3(30f, 45f, 10f)),
            ("the grandparent grows", () => grand.LocalScale = new Vector3(2f, 1f, 0.5f)),
            ("the parent turns by a rotation", () => parent.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.7f)),
        };
        foreach (var (what, change) in changes)
        {
            change();
            // The change may have carried the child off, and writing the target must find the
            // local position under the ancestors as they now stand. With the grandparent at (3, 0,
            // -2) and nothing turned yet, (4, -1, 2.5) becomes (1, -1, 4.5).
            child.WorldPosition = target;
            Assert.True(Vector3.Distance(target, child.WorldPosition) < 1e-4f, $"after {what}: {child.WorldPosition}");
            // The stored local position must be exactly what the parent's current inverse gives;
            // the check above allows for rounding on the way back out.
            Assert.Equal(Vector3.Transform(target, parent.WorldToLocal), child.LocalPosition);
        }
    }

    [Fact]
    public void ReparentingKeepsOrDropsTheWorldPlacement()
    {
        var parent = host.Scene.CreateNode("Parent");
        parent.LocalPosition = new Vector3(5f, 0f, 0f);
        parent.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        parent.LocalScale = new Vector3(2f, 2f, 2f);

        var kept = host.Scene.CreateNode("Kept");
        kept.LocalPosition = new Vector3(1f, 1f, 1f);
        // Keeping the world placement means solving for new local values: a world scale of 1 under
        // a parent of scale 2 is stored as 0.5, and the parent's turn is undone so that the node
        // still faces +z.
        kept.SetParent(parent, keepWorldPlacement: true);
        AssertNear(new Vector3(1f, 1f, 1f), kept.WorldPosition);
        AssertNear(new Vector3(0.5f, 0.5f, 0.5f), kept.LocalScale);
        AssertNear(Vector3.UnitZ, kept.Forward);

        var dropped = host.Scene.CreateNode("Dropped");
        dropped.LocalPosition = new Vector3(1f, 0f, 0f);
        dropped.SetParent(parent, keepWorldPlacement: false);
        Assert.Equal(new Vector3(1f, 0f, 0f), dropped.LocalPosition);
        // The untouched local (1, 0, 0) is now read in the parent's frame: scaled to (2, 0, 0),
        // turned to (0, 0, -2), then moved by (5, 0, 0).
        AssertNear(new Vector3(5f, 0f, -2f), dropped.WorldPosition);

        // Called without the flag, SetParent keeps the world placement; carrying the local values
        // over would put the node at (-0.5, 0.5, -2). With no parent it is listed among the
        // scene's roots.
        kept.SetParent(null);
        Assert.Contains(kept, host.Scene.Roots);
        AssertNear(new Vector3(1f, 1f, 1f), kept.WorldPosition);
    }

    [Fact]
    public void ANodeCannotBecomeItsOwnDescendant()
    {
        var root = host.Scene.CreateNode("Root");
        var child = root.CreateChild("Child");
        // The child already hangs below root, so accepting this would close a loop in which a walk
        // up the parents has no end.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(child));
    }

    [Fact]
    public void ActiveInHierarchyFollowsEveryAncestor()
    {
        var root = host.Scene.CreateNode("Root");
        var child = root.CreateChild("Child");
        root.SetActive(false);
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        root.SetActive(true);
        Assert.True(child.ActiveInHierarchy);

        // Every kind of change above a node shows in the next answer, also after the same question was answered before it.
        var grandchild = child.CreateChild("Grandchild");
        var hidden = host.Scene.CreateNode("Hidden");
        hidden.SetActive(false);
        // The order matters: the child must be back under root before root is destroyed, or the
        // grandchild would stay active under the other node.
        var steps = new (string What, Action Change, bool Expected)[]
        {
            ("nothing", () => { }, true),
            ("the root is hidden", () => root.SetActive(false), false),
            ("the root is shown", () => root.SetActive(true), true),
            ("the child moves under a hidden node", () => child.SetParent(hidden), false),
            ("the hidden node is shown", () => hidden.SetActive(true), true),
            ("the child moves back", () => child.SetParent(root), true),
            ("the root is destroyed", () => root.Destroy(), false),
        };
        foreach (var (what, change, expected) in steps)
        {
            // Asked and thrown away so that an answer from before the change exists; a kept answer
            // that the change fails to clear would then come back below.
            _ = grandchild.ActiveInHierarchy;
            change();
            Assert.True(expected == grandchild.ActiveInHierarchy, $"after {what}");
        }
    }

    [Fact]
    public void SearchFindsNodesAndComponentsButNotDestroyedOnes()
    {
        var root = host.Scene.CreateNode("Root");
        var deep = root.CreateChild("A").CreateChild("Deep");
        var marker = deep.AddComponent<LifecycleProbe>();

        Assert.Same(deep, host.Scene.FindNode("Deep"));
        Assert.Same(marker, host.Scene.FindComponent<LifecycleProbe>());
        Assert.Same(marker, root.GetComponentInChildren<LifecycleProbe>());

        // No frame is stepped between the destroy and the searches, so the nodes below root must
        // drop out of the results at once, along with their components.
        root.Destroy();
        Assert.Null(host.Scene.FindNode("Deep"));
        Assert.Null(host.Scene.FindComponent<LifecycleProbe>());
    }

    [Fact]
    public void ANodeDestroyedThisFrameDoesNotHideALiveOneOfTheSameName()
    {
        var root = host.Scene.CreateNode("Root");
        var holder = root.CreateChild("Holder");
        // Destroyed and replaced under the same name with no frame stepped in between. A search
        // that stopped at the dead node would miss the living one.
        holder.CreateChild("Weapon").Destroy();
        var rebuilt = holder.CreateChild("Weapon");

        Assert.Same(rebuilt, holder.FindChild("Weapon"));
        Assert.Same(rebuilt, root.FindDescendant("Weapon"));
        Assert.Same(rebuilt, host.Scene.FindNode("Weapon"));
    }
}
