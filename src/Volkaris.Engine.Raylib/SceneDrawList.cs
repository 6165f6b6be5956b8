using System.Numerics;
using System.Runtime.InteropServices;
using Volkaris.Engine.Rendering;
using Volkaris.Engine.Scene;
using Material = Volkaris.Engine.Rendering.Material;

namespace Volkaris.Engine.Raylib;

/// <summary>
/// What one frame of the scene draws, worked out without touching the graphics card: parts outside
/// the camera's view are dropped, the rest get a mesh detail from their size on screen (and, where parts
/// are lit per vertex, gridded faces or per-pixel lighting when they are large); opaque parts are grouped by
/// mesh and lighting into runs of instances, blended parts and texts are sorted back to front.
/// The lists are kept between frames, so a steady scene builds them without allocating.
/// </summary>
public sealed class SceneDrawList
{
    public const int RecheckFrames = 16;
    private const float ReachMargin = 1.25f;
    private const int MinGroupParts = 4;
    private const int ForgetAfterFrames = 1024;

    private static readonly Comparison<BlendedItem> FarthestFirst = static (a, b) => b.Distance.CompareTo(a.Distance);

    private readonly List<(int Group, float Distance, PartInstance Instance)> opaqueParts = new();
    private readonly List<PartInstance> blendedInstances = new();
    private readonly List<MeshKey> blendedMeshes = new();
    private readonly List<BlendedItem> blended = new();
    private readonly List<Light> lights = new();
    private readonly MeshGroup[] groups = new MeshGroup[2 * MeshKey.Count];
    private readonly int[] groupFill = new int[2 * MeshKey.Count];
    private PartInstance[] instances = new PartInstance[256];
    private float[] distances = new float[256];
    private MeshKey[] meshes = new MeshKey[256];
    private readonly Dictionary<SceneNode, KnownGroup> knownGroups = new(ReferenceEqualityComparer.Instance);
    private ViewFrustum frustum;
    private Vector3 cameraPosition;
    private int frame;
    private int nextTurn;

    /// <summary>Every drawn part's instance: the opaque groups one after another, then the blended parts.</summary>
    public ReadOnlySpan<PartInstance> Instances => instances.AsSpan(0, opaqueParts.Count + blendedInstances.Count);

    /// <summary>How many of <see cref="Instances"/> are the opaque groups'.</summary>
    public int OpaqueCount => opaqueParts.Count;

    /// <summary>The mesh of each of <see cref="Instances"/>.</summary>
    public ReadOnlySpan<MeshKey> Meshes => meshes.AsSpan(0, opaqueParts.Count + blendedInstances.Count);

    /// <summary>One run of instances per mesh and lighting (per vertex, then per pixel, for each <see cref="MeshKey.Index"/>); empty runs have no instances.</summary>
    public ReadOnlySpan<MeshGroup> OpaqueGroups => groups;

    /// <summary>Blended parts and texts, farthest first.</summary>
    public ReadOnlySpan<BlendedItem> Blended => CollectionsMarshal.AsSpan(blended);

    public IReadOnlyList<Light> Lights => lights;
    public Vector3 CameraPosition => cameraPosition;

    /// <summary>
    /// Whether parts are lit per vertex, the cheap way, large ones as <see cref="LightingDetail"/> says;
    /// otherwise every part is lit per pixel.
    /// </summary>
    public bool LightsPerVertex { get; set; }

    /// <summary>Mesh parts left out because their bounds lie outside the view.</summary>
    public int CulledParts { get; private set; }

    /// <summary>Mesh parts looked at one by one (drawn, or culled on their own bounds) rather than passed over with their group.</summary>
    public int WalkedParts { get; private set; }

    public void Build(Scene.Scene scene, Camera camera, int width, int height)
    {
        opaqueParts.Clear();
        blendedInstances.Clear();
        blendedMeshes.Clear();
        blended.Clear();
        lights.Clear();
        CulledParts = 0;
        WalkedParts = 0;
        cameraPosition = camera.Node.WorldPosition;
        frustum = new ViewFrustum(camera, width, height);
        frame++;
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) Collect(roots[i]);
        if (frame % ForgetAfterFrames == 0) ForgetGoneGroups();
        GroupOpaqueParts();
        CollectionsMarshal.AsSpan(blended).Sort(FarthestFirst);
    }

    private Subtree Collect(SceneNode node)
    {
        KnownGroup known = default;
        if (!node.ActiveSelf || node.IsDestroyed) return Subtree.Empty;
        var children = node.Children;
        var isKnown = children.Count > 0 && knownGroups.TryGetValue(node, out known);
        if (isKnown && known.Skippable && !IsRecheckDue(known))
        {
            var origin = node.OriginInWorld;
            if (!frustum.Intersects(origin, known.Reach))
            {
                CulledParts += known.Parts;
                return new Subtree(new BoundingSphere(origin, known.Reach), known.Parts, true);
            }
        }

        var subtree = Subtree.Empty;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshRenderer renderer:
                    subtree = subtree.With(new Subtree(Add(renderer, node.LocalToWorld), 1, true));
                    break;
                case WorldText text:
                    // Texts and lights have no bounds here, so their subtree is always looked into.
                    subtree = subtree with { Skippable = false };
                    if (text.Font is null || text.Text.Length == 0 || text.Color.A <= 0f) break;
                    var world = node.LocalToWorld;
                    blended.Add(new BlendedItem(text, world, Distance(world), default, -1, false));
                    break;
                case Light light:
                    subtree = subtree with { Skippable = false };
                    lights.Add(light);
                    break;
            }
        }
        for (var i = 0; i < children.Count; i++) subtree = subtree.With(Collect(children[i]));
        if (children.Count > 0 && subtree.Parts >= MinGroupParts)
        {
            var reach = Vector3.Distance(subtree.Bounds.Centre, node.LocalToWorld.Translation) + subtree.Bounds.Radius;
            knownGroups[node] = new KnownGroup(reach * ReachMargin, subtree.Parts, subtree.Skippable, frame, isKnown ? known.Turn : nextTurn++ % RecheckFrames);
        }
        return subtree;
    }

    /// <summary>
    /// Whether a group passed over is looked into again this frame: on its own turn of every
    /// <see cref="RecheckFrames"/>, so groups that appeared together (many figures added at once) are not all
    /// rechecked in the same frame, which would make that frame stall.
    /// </summary>
    private bool IsRecheckDue(in KnownGroup group) => (frame + group.Turn) % RecheckFrames == 0;

    /// <summary>Draws the part if it is in view; its bounds either way, for its parents' subtree.</summary>
    private BoundingSphere Add(MeshRenderer renderer, Matrix4x4 world)
    {
        WalkedParts++;
        var bounds = BoundingSphere.Of(renderer.Primitive, world);
        if (!frustum.Intersects(bounds.Centre, bounds.Radius))
        {
            CulledParts++;
            return bounds;
        }
        var kind = renderer.Primitive;
        var roundPixels = frustum.ProjectedRadius(bounds.Centre, BoundingSphere.RoundRadius(kind, world));
        var level = MeshDetail.LevelFor(kind, roundPixels);
        var lighting = LightsPerVertex
            ? LightingDetail.For(kind, level, roundPixels, frustum.ProjectedRadius(bounds.Centre, bounds.Radius))
            : PartLighting.PerPixel;
        if (lighting == PartLighting.PerVertexOnGrid) level = LightingDetail.GriddedCubeLevel;
        var mesh = new MeshKey(kind, level);
        var pixelLit = lighting == PartLighting.PerPixel;
        var material = renderer.Material;
        var instance = PartInstance.Of(world, material);
        if (material.RenderQueue < Material.TransparentQueue)
        {
            opaqueParts.Add((GroupIndex(mesh, pixelLit), Distance(world), instance));
            return bounds;
        }
        blended.Add(new BlendedItem(renderer, world, Distance(world), mesh, blendedInstances.Count, pixelLit));
        blendedInstances.Add(instance);
        blendedMeshes.Add(mesh);
        return bounds;
    }

    /// <summary>Drops what is remembered of nodes destroyed or not walked for a long while.</summary>
    private void ForgetGoneGroups()
    {
        foreach (var (node, known) in knownGroups)
            if (node.IsDestroyed || frame - known.Seen > ForgetAfterFrames) knownGroups.Remove(node);
    }

    private static int GroupIndex(MeshKey mesh, bool pixelLit) => 2 * mesh.Index + (pixelLit ? 1 : 0);

    private float Distance(Matrix4x4 world) => Vector3.DistanceSquared(world.Translation, cameraPosition);

    /// <summary>A counting sort by mesh and lighting, so each group's instances end up side by side, then each group by distance.</summary>
    private void GroupOpaqueParts()
    {
        var total = opaqueParts.Count + blendedInstances.Count;
        if (instances.Length < total)
        {
            instances = new PartInstance[Math.Max(total, instances.Length * 2)];
            distances = new float[instances.Length];
            meshes = new MeshKey[instances.Length];
        }
        Array.Clear(groupFill);
        foreach (var part in CollectionsMarshal.AsSpan(opaqueParts)) groupFill[part.Group]++;
        var first = 0;
        for (var g = 0; g < groups.Length; g++)
        {
            groups[g] = new MeshGroup(MeshKey.FromIndex(g / 2), g % 2 == 1, first, groupFill[g]);
            first += groupFill[g];
            groupFill[g] = groups[g].First;
        }
        foreach (var (group, distance, instance) in CollectionsMarshal.AsSpan(opaqueParts))
        {
            var slot = groupFill[group]++;
            instances[slot] = instance;
            distances[slot] = distance;
        }
        foreach (var group in groups)
        {
            distances.AsSpan(group.First, group.Count).Sort(instances.AsSpan(group.First, group.Count));
            meshes.AsSpan(group.First, group.Count).Fill(group.Mesh);
        }
        CollectionsMarshal.AsSpan(blendedInstances).CopyTo(instances.AsSpan(opaqueParts.Count));
        CollectionsMarshal.AsSpan(blendedMeshes).CopyTo(meshes.AsSpan(opaqueParts.Count));
    }

    /// <summary>The index of a blended part's instance in <see cref="Instances"/>.</summary>
    public int InstanceIndex(in BlendedItem item) => opaqueParts.Count + item.BlendedInstance;
}

/// <summary>How far a node's parts reached from it (margin included), how many there were, when it was last walked
/// and its turn among the frames of a recheck interval.</summary>
internal readonly record struct KnownGroup(float Reach, int Parts, bool Skippable, int Seen, int Turn);

/// <summary>The parts below a node: a sphere holding them, their number, and whether nothing unbounded is among them.</summary>
internal readonly record struct Subtree(BoundingSphere Bounds, int Parts, bool Skippable)
{
    public static readonly Subtree Empty = new(default, 0, true);

    public Subtree With(Subtree other)
    {
        if (other.Parts == 0) return this with { Skippable = Skippable && other.Skippable };
        if (Parts == 0) return other with { Skippable = Skippable && other.Skippable };
        return new Subtree(Enclose(Bounds, other.Bounds), Parts + other.Parts, Skippable && other.Skippable);
    }

    private static BoundingSphere Enclose(BoundingSphere a, BoundingSphere b)
    {
        var distance = Vector3.Distance(a.Centre, b.Centre);
        if (distance + b.Radius <= a.Radius) return a;
        if (distance + a.Radius <= b.Radius) return b;
        var radius = (distance + a.Radius + b.Radius) * 0.5f;
        return new BoundingSphere(a.Centre + (b.Centre - a.Centre) * ((radius - a.Radius) / distance), radius);
    }
}

/// <summary>The opaque parts of one mesh and lighting: <paramref name="Count"/> instances from <paramref name="First"/>.</summary>
public readonly record struct MeshGroup(MeshKey Mesh, bool PixelLit, int First, int Count);

/// <summary>A blended part (with its mesh, instance and lighting) or a text (with its placement), in drawing order.</summary>
public readonly record struct BlendedItem(Component Source, Matrix4x4 World, float Distance, MeshKey Mesh, int BlendedInstance, bool PixelLit);
