using System.Numerics;
using Volkaris.Engine.Hosting;
using Volkaris.Engine.Rendering;
using Volkaris.Engine.Scene;
using Material = Volkaris.Engine.Rendering.Material;

namespace Volkaris.Engine.Raylib.Tests;

/// <summary>What the renderer would draw, worked out without a window: culling, grouping, order, surfaces.</summary>
public sealed class SceneDrawListTests
{
    private readonly HeadlessHost host = new();
    private readonly SceneDrawList list = new();
    private readonly Camera camera;

    public SceneDrawListTests()
    {
        camera = Scene.CreateNode("Camera").AddComponent<Camera>(c => c.FieldOfView = 60f);
        Scene.MainCamera = camera;
    }

    private Scene.Scene Scene => host.Scene;

    /// <summary>
    /// Each part gets a material of its own, so a test can change one part's surface without
    /// touching the others. With a parent, the position is relative to that node.
    /// </summary>
    private MeshRenderer Part(PrimitiveKind kind, Vector3 position, float size = 1f, Color? color = null, SceneNode? parent = null)
    {
        var node = parent?.CreateChild("Part") ?? Scene.CreateNode("Part");
        node.LocalPosition = position;
        node.LocalScale = new Vector3(size);
        return node.AddComponent<MeshRenderer>(r => (r.Primitive, r.Material) = (kind, new Material { BaseColor = color ?? Color.White }));
    }

    /// <summary>
    /// The size of the view sets its shape, 1.6 times as wide as high, and with it what counts as
    /// out of view.
    /// </summary>
    private void Build() => list.Build(Scene, camera, 1600, 1000);

    [Fact]
    public void OpaquePartsOfOneMeshAreOneRunNearestFirst()
    {
        var colours = new[] { new Color(1f, 0f, 0f, 1f), new Color(0f, 1f, 0f, 1f), new Color(0f, 0f, 1f, 1f) };
        // Far, near, middle, with cubes in between so the runs have to be gathered.
        Part(PrimitiveKind.Sphere, new Vector3(0f, 0f, 30f), 1f, colours[0]);
        Part(PrimitiveKind.Cube, new Vector3(1f, 0f, 10f));
        Part(PrimitiveKind.Sphere, new Vector3(0f, 0f, 10f), 1f, colours[1]);
        Part(PrimitiveKind.Cube, new Vector3(-1f, 0f, 10f));
        Part(PrimitiveKind.Sphere, new Vector3(0f, 0f, 20f), 1f, colours[2]);

        Build();

        var spheres = Run(PrimitiveKind.Sphere);
        Assert.Equal(3, spheres.Count);
        // M43 holds the z translation of a System.Numerics matrix, which here is the distance in
        // depth from the camera.
        Assert.Equal(new[] { 10f, 20f, 30f }, spheres.Select(i => i.World.M43));
        Assert.Equal(new[] { colours[1], colours[2], colours[0] }.Select(c => new Vector4(c.R, c.G, c.B, c.A)), spheres.Select(i => i.Color));
        Assert.Equal(2, Run(PrimitiveKind.Cube).Count);
        // The runs follow one another without gaps or overlaps.
        var expectedFirst = 0;
        foreach (var group in list.OpaqueGroups)
        {
            Assert.Equal(expectedFirst, group.First);
            expectedFirst += group.Count;
        }
        // All five parts are accounted for, so none is missing from the runs or listed twice.
        Assert.Equal(5, expectedFirst);
    }

    [Fact]
    public void EachInstanceCarriesItsPartsSurface()
    {
        var part = Part(PrimitiveKind.Capsule, new Vector3(0f, 0f, 8f));
        part.Material.BaseColor = new Color(0.2f, 0.4f, 0.6f, 1f);
        part.Material.Metallic = 0.7f;
        part.Material.Smoothness = 0.9f;
        part.Material.EnableEmission(new Color(0.1f, 0.2f, 0.3f, 1f));

        Build();

        var instance = Assert.Single(Run(PrimitiveKind.Capsule));
        Assert.Equal(new Vector4(0.2f, 0.4f, 0.6f, 1f), instance.Color);
        Assert.Equal(0.7f, instance.Surface.X, 5);
        // Surface.Y holds roughness, one minus the smoothness: 1 - 0.9 = 0.1. The subtraction is
        // not exact in floats, hence the rounding to 5 digits.
        Assert.Equal(0.1f, instance.Surface.Y, 5);
        // Zero marks an opaque part; a blended one has 1 here.
        Assert.Equal(0f, instance.Surface.Z);
        // The emission's alpha of 1 is not carried over: the fourth component is 0.
        Assert.Equal(new Vector4(0.1f, 0.2f, 0.3f, 0f), instance.Emission);
    }

    [Fact]
    public void PartsOutsideTheViewAreLeftOutAndCounted()
    {
        Part(PrimitiveKind.Cube, new Vector3(0f, 0f, 10f));
        Part(PrimitiveKind.Cube, new Vector3(0f, 0f, -10f));          // behind
        Part(PrimitiveKind.Sphere, new Vector3(40f, 0f, 10f));        // far to the right
        var hidden = Part(PrimitiveKind.Sphere, new Vector3(0f, 0f, 12f));
        hidden.Node.SetActive(false);                                  // inactive: neither drawn nor counted
        // A large part whose centre is off screen but whose side reaches in is drawn.
        Part(PrimitiveKind.Cube, new Vector3(9f, 0f, 10f), 6f);

        Build();

        // Counts the cube behind the camera and the sphere far to the right.
        Assert.Equal(2, list.CulledParts);
        Assert.Equal(2, Run(PrimitiveKind.Cube).Count);
        Assert.Empty(Run(PrimitiveKind.Sphere));
    }

    /// <summary>A soldier-like group: a node with five parts around it, placed at <paramref name="position"/>.</summary>
    private SceneNode Group(Vector3 position)
    {
        var root = Scene.CreateNode("Group");
        root.LocalPosition = position;
        // The positions are relative to the root, so the parts stack up from 0 to 1.2 above it and
        // move along when the root moves.
        for (var i = 0; i < 5; i++) Part(PrimitiveKind.Capsule, new Vector3(0f, 0.3f * i, 0f), 0.2f, parent: root);
        return root;
    }

    [Fact]
    public void AGroupThatComesIntoViewIsDrawnInThatFrame()
    {
        var group = Group(new Vector3(0f, 0f, -20f));
        Build();
        // The second frame meets a group already known to be out of view, so the move below is
        // tested against a remembered group and not a new one.
        Build();
        Assert.Equal(5, list.CulledParts);

        // Here the root itself moves, which must end the passing over in the very next frame.
        group.LocalPosition = new Vector3(0f, 0f, 10f);
        Build();

        Assert.Equal((0, 5), (list.CulledParts, Run(PrimitiveKind.Capsule).Count));
    }

    [Fact]
    public void AGroupOutOfViewIsPassedOverUntilItsRecheck()
    {
        var group = Group(new Vector3(0f, 0f, -20f));
        Build();
        // One part leaves the group's reach while the group is out of view: it is not looked for at once...
        var stray = group.Children[0];
        // Only the child is moved; the root stays behind the camera, so nothing about the root
        // tells the list to look again.
        stray.WorldPosition = new Vector3(0f, 0f, 10f);
        Build();
        Assert.Empty(Run(PrimitiveKind.Capsule));
        // The stray is still counted as culled, since the group's parts are counted as they were
        // remembered.
        Assert.Equal(5, list.CulledParts);

        // ...but within the recheck interval it is drawn, and the rest are still counted as culled.
        var frames = 1;
        while (Run(PrimitiveKind.Capsule).Count == 0 && frames++ < SceneDrawList.RecheckFrames + 1) Build();
        // The count starts at 1 for the Build already run since the part moved, and stops rising
        // once the part is drawn. If it never appears, the loop ends with RecheckFrames + 2 and
        // this fails.
        Assert.True(frames <= SceneDrawList.RecheckFrames, $"the stray part was drawn only after {frames} frames");
        Assert.Equal((4, 1), (list.CulledParts, Run(PrimitiveKind.Capsule).Count));
    }

    [Fact]
    public void GroupsThatAppearedTogetherTakeTurnsAtTheirRecheck()
    {
        // Many groups added at once, all out of view: rechecking every one in the same frame would stall it.
        const int groups = 4 * SceneDrawList.RecheckFrames;
        for (var i = 0; i < groups; i++) Group(new Vector3(i, 0f, -20f));
        Build();

        var walked = new List<int>();
        for (var i = 0; i < 2 * SceneDrawList.RecheckFrames; i++)
        {
            Build();
            walked.Add(list.WalkedParts);
            Assert.Equal(5 * groups, list.CulledParts);
        }
        // Four groups of five parts each frame, and every group looked into once per interval.
        Assert.All(walked, parts => Assert.Equal(5 * groups / SceneDrawList.RecheckFrames, parts));
    }

    [Fact]
    public void LightsAndTextsBelowAGroupOutOfViewAreStillFound()
    {
        var group = Group(new Vector3(0f, 0f, -20f));
        group.CreateChild("Lamp").AddComponent<Light>();
        // The first frame finds the group out of view, the later ones can pass over it. A light
        // must be listed in each, because it can shine on things in view from outside it.
        for (var i = 0; i < 3; i++)
        {
            Build();
            Assert.Single(list.Lights);
        }
    }

    [Fact]
    public void SmallOrFarPartsTakeCoarserMeshesThanNearBigOnes()
    {
        Part(PrimitiveKind.Sphere, new Vector3(0f, 0f, 3f), 1f);
        Part(PrimitiveKind.Sphere, new Vector3(0f, 0f, 60f), 0.05f);

        Build();

        // Groups can be empty, so only those with parts are looked at. Level 0 is the finest mesh
        // and the last index the coarsest.
        var levels = list.OpaqueGroups.ToArray().Where(g => g.Count > 0).Select(g => g.Mesh.Level).ToArray();
        Assert.Equal(new[] { 0, MeshDetail.Segments.Length - 1 }, levels);
    }

    /// <summary>
    /// A soldier's parts farther back take coarser meshes, each only as coarse as keeps its outline within
    /// the tolerance. The test camera's 60° of view over 1000 pixels is about 866 pixels per metre at one metre's depth.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveKind.Capsule, 0.1f, 1.5f, 16)]  // a thigh close to the camera: 29 px
    [InlineData(PrimitiveKind.Capsule, 0.1f, 3f, 12)]    // 14 px
    [InlineData(PrimitiveKind.Capsule, 0.1f, 5f, 8)]     // 8.7 px
    [InlineData(PrimitiveKind.Capsule, 0.1f, 8f, 6)]     // 5.4 px: six would stray by 0.73 px
    [InlineData(PrimitiveKind.Capsule, 0.1f, 25f, 4)]    // 1.7 px
    [InlineData(PrimitiveKind.Sphere, 0.148f, 6f, 12)]   // a head: 10.7 px
    [InlineData(PrimitiveKind.Sphere, 0.148f, 8f, 8)]    // 8.0 px
    [InlineData(PrimitiveKind.Sphere, 0.148f, 12f, 6)]   // 5.3 px
    [InlineData(PrimitiveKind.Sphere, 0.06f, 8f, 6)]     // a hand: 3.2 px
    [InlineData(PrimitiveKind.Sphere, 0.024f, 8f, 4)]    // an eye: 1.3 px
    [InlineData(PrimitiveKind.Cylinder, 0.05f, 12f, 4)]  // a neck or a muzzle: 1.8 px
    public void FartherSoldiersPartsTakeFewerSegments(PrimitiveKind kind, float width, float distance, int segments)
    {
        Part(kind, new Vector3(0f, 0f, distance), width);

        Build();

        var drawn = Assert.Single(list.OpaqueGroups.ToArray(), g => g.Count > 0);
        Assert.Equal(segments, MeshDetail.Segments[drawn.Mesh.Level]);
    }

    /// <summary>Lit per vertex, a road-sized cube takes the gridded faces and a big sphere close by the pixel
    /// shader, while a member-sized sphere and a small cube stay lit per vertex; lit per pixel, all four are.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WherePartsAreLitPerVertexOnlyTheLargeOnesAreNot(bool perVertex)
    {
        var road = Part(PrimitiveKind.Cube, new Vector3(0f, -2f, 20f));
        road.Node.LocalScale = new Vector3(8f, 0.06f, 40f);
        Part(PrimitiveKind.Cube, new Vector3(2f, 0f, 12f), 0.3f);
        Part(PrimitiveKind.Sphere, new Vector3(-1f, 0f, 4f), 1.2f);
        Part(PrimitiveKind.Sphere, new Vector3(1f, 0f, 12f), 0.2f);
        list.LightsPerVertex = perVertex;

        Build();

        var drawn = list.OpaqueGroups.ToArray().Where(g => g.Count > 0)
            .Select(g => (g.Mesh.Kind, g.Mesh.Level == LightingDetail.GriddedCubeLevel && g.Mesh.Kind == PrimitiveKind.Cube, g.PixelLit, g.Count)).ToArray();
        (PrimitiveKind, bool Gridded, bool PixelLit, int)[] expected = perVertex
            ? [(PrimitiveKind.Cube, false, false, 1), (PrimitiveKind.Cube, true, false, 1), (PrimitiveKind.Sphere, false, false, 1), (PrimitiveKind.Sphere, false, true, 1)]
            : [(PrimitiveKind.Cube, false, true, 2), (PrimitiveKind.Sphere, false, true, 1), (PrimitiveKind.Sphere, false, true, 1)];
        Assert.Equal(expected.Order(), drawn.Order());
    }

    [Fact]
    public void BlendedPartsAndTextsComeAfterInOneListFarthestFirst()
    {
        Part(PrimitiveKind.Cube, new Vector3(0f, 0f, 5f));
        var near = Part(PrimitiveKind.Sphere, new Vector3(0f, 0f, 6f));
        near.Material.SetAlphaBlended();
        var far = Part(PrimitiveKind.Capsule, new Vector3(0f, 0f, 20f));
        far.Material.SetAlphaBlended();
        var label = Scene.CreateNode("Label");
        label.LocalPosition = new Vector3(0f, 0f, 12f);
        var fonts = new Text.FontLibrary(new Text.FontconfigLocator(), host.Log);
        label.AddComponent<WorldText>(t => (t.Text, t.Font) = ("+3", fonts.CreateFont(48, "Noto Sans CJK SC")));

        Build();

        var blended = list.Blended.ToArray();
        // The depths are 20, 12 and 6: farthest first, so that each blends over what lies behind
        // it. The text takes its place by depth among the parts, and the opaque cube is not in
        // this list even though it is nearest.
        Assert.Equal(new Component[] { far, label.GetComponent<WorldText>()!, near }, blended.Select(b => b.Source));
        Assert.Single(Run(PrimitiveKind.Cube));
        // A blended part's instance sits after every opaque run, and is its own.
        Assert.Equal(20f, list.Instances[list.InstanceIndex(blended[0])].World.M43);
        Assert.Equal(6f, list.Instances[list.InstanceIndex(blended[2])].World.M43);
        Assert.Equal(1f, list.Instances[list.InstanceIndex(blended[2])].Surface.Z);
    }

    [Fact]
    public void ASteadySceneIsListedWithoutAllocating()
    {
        // Spreads 300 parts over four shapes and a grid of 20 by 15, with every fifth one blended,
        // so that all the lists are in use.
        for (var i = 0; i < 300; i++)
        {
            var part = Part((PrimitiveKind)(i % 4), new Vector3(i % 20 - 10f, i / 20 - 7f, 10f + i % 7), 0.4f);
            if (i % 5 == 0) part.Material.SetAlphaBlended();
        }
        // Groups in view and out of it, remembered and passed over.
        for (var i = 0; i < 20; i++) Group(new Vector3(i - 10f, 0f, i % 2 == 0 ? 15f : -15f));
        // The first frames may allocate while the lists grow and the groups are remembered; only
        // the frames after them are measured.
        Build();
        Build();

        Assert.Equal(0, Allocations.Fewest(() =>
        {
            // Twice the recheck interval, so that the rechecks of the groups out of view are
            // measured too.
            for (var i = 0; i < 2 * SceneDrawList.RecheckFrames; i++) Build();
        }));
    }

    private List<PartInstance> Run(PrimitiveKind kind)
    {
        // One shape can be spread over several groups, one for each level of detail, so they are
        // gathered here. The instances are copied out of the list and show the latest Build.
        var run = new List<PartInstance>();
        foreach (var group in list.OpaqueGroups)
            if (group.Mesh.Kind == kind)
                run.AddRange(list.Instances.Slice(group.First, group.Count).ToArray());
        return run;
    }
}
