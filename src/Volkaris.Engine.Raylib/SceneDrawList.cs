using System.Numerics;
using System.Runtime.InteropServices;
using Volkaris.Engine.Rendering;
using Volkaris.Engine.Scene;
using Material = Volkaris.Engine.Rendering.Material;

namespace Volkaris.Engine.Raylib;

/// <summary>
/// What one frame of the scene draws, worked out without touching the graphics card: parts outside
/// the camera's view are dropped, the rest get a mesh detail from their size on screen; opaque parts
/// are grouped by mesh into runs of instances, blended parts and texts are sorted back to front.
/// The lists are kept between frames, so a steady scene builds them without allocating.
/// </summary>
public sealed class SceneDrawList
{
    private static readonly Comparison<BlendedItem> FarthestFirst = static (a, b) => b.Distance.CompareTo(a.Distance);

    private readonly List<(MeshKey Mesh, float Distance, PartInstance Instance)> opaqueParts = new();
    private readonly List<PartInstance> blendedInstances = new();
    private readonly List<BlendedItem> blended = new();
    private readonly List<Light> lights = new();
    private readonly MeshGroup[] groups = new MeshGroup[MeshKey.Count];
    private readonly int[] groupFill = new int[MeshKey.Count];
    private PartInstance[] instances = new PartInstance[256];
    private float[] distances = new float[256];
    private ViewFrustum frustum;
    private Vector3 cameraPosition;

    /// <summary>Every drawn part's instance: the opaque groups one after another, then the blended parts.</summary>
    public ReadOnlySpan<PartInstance> Instances => instances.AsSpan(0, opaqueParts.Count + blendedInstances.Count);

    /// <summary>One run of instances per mesh, indexed by <see cref="MeshKey.Index"/>; empty runs have no instances.</summary>
    public ReadOnlySpan<MeshGroup> OpaqueGroups => groups;

    /// <summary>Blended parts and texts, farthest first.</summary>
    public ReadOnlySpan<BlendedItem> Blended => CollectionsMarshal.AsSpan(blended);

    public IReadOnlyList<Light> Lights => lights;
    public Vector3 CameraPosition => cameraPosition;

    /// <summary>Mesh parts left out because their bounds lie outside the view.</summary>
    public int CulledParts { get; private set; }

    public void Build(Scene.Scene scene, Camera camera, int width, int height)
    {
        opaqueParts.Clear();
        blendedInstances.Clear();
        blended.Clear();
        lights.Clear();
        CulledParts = 0;
        cameraPosition = camera.Node.WorldPosition;
        frustum = new ViewFrustum(camera, width, height);
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) Collect(roots[i]);
        GroupOpaqueParts();
        CollectionsMarshal.AsSpan(blended).Sort(FarthestFirst);
    }

    private void Collect(SceneNode node)
    {
        if (!node.ActiveSelf || node.IsDestroyed) return;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshRenderer renderer:
                    Add(renderer, node.LocalToWorld);
                    break;
                case WorldText text when text.Font is not null && text.Text.Length > 0 && text.Color.A > 0f:
                    var world = node.LocalToWorld;
                    blended.Add(new BlendedItem(text, world, Distance(world), default, -1));
                    break;
                case Light light:
                    lights.Add(light);
                    break;
            }
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i]);
    }

    private void Add(MeshRenderer renderer, Matrix4x4 world)
    {
        var bounds = BoundingSphere.Of(renderer.Primitive, world);
        if (!frustum.Intersects(bounds.Centre, bounds.Radius))
        {
            CulledParts++;
            return;
        }
        var level = MeshDetail.LevelFor(renderer.Primitive, frustum.ProjectedRadius(bounds.Centre, BoundingSphere.RoundRadius(renderer.Primitive, world)));
        var mesh = new MeshKey(renderer.Primitive, level);
        var material = renderer.Material;
        var instance = PartInstance.Of(world, material);
        if (material.RenderQueue < Material.TransparentQueue)
        {
            opaqueParts.Add((mesh, Distance(world), instance));
            return;
        }
        blended.Add(new BlendedItem(renderer, world, Distance(world), mesh, blendedInstances.Count));
        blendedInstances.Add(instance);
    }

    private float Distance(Matrix4x4 world) => Vector3.DistanceSquared(world.Translation, cameraPosition);

    /// <summary>A counting sort by mesh, so each group's instances end up side by side, then each group by distance.</summary>
    private void GroupOpaqueParts()
    {
        var total = opaqueParts.Count + blendedInstances.Count;
        if (instances.Length < total)
        {
            instances = new PartInstance[Math.Max(total, instances.Length * 2)];
            distances = new float[instances.Length];
        }
        Array.Clear(groupFill);
        foreach (var part in CollectionsMarshal.AsSpan(opaqueParts)) groupFill[part.Mesh.Index]++;
        var first = 0;
        for (var g = 0; g < groups.Length; g++)
        {
            groups[g] = new MeshGroup(MeshKey.FromIndex(g), first, groupFill[g]);
            first += groupFill[g];
            groupFill[g] = groups[g].First;
        }
        foreach (var (mesh, distance, instance) in CollectionsMarshal.AsSpan(opaqueParts))
        {
            var slot = groupFill[mesh.Index]++;
            instances[slot] = instance;
            distances[slot] = distance;
        }
        foreach (var group in groups)
            distances.AsSpan(group.First, group.Count).Sort(instances.AsSpan(group.First, group.Count));
        CollectionsMarshal.AsSpan(blendedInstances).CopyTo(instances.AsSpan(opaqueParts.Count));
    }

    /// <summary>The index of a blended part's instance in <see cref="Instances"/>.</summary>
    public int InstanceIndex(in BlendedItem item) => opaqueParts.Count + item.BlendedInstance;
}

/// <summary>The opaque parts of one mesh: <paramref name="Count"/> instances from <paramref name="First"/>.</summary>
public readonly record struct MeshGroup(MeshKey Mesh, int First, int Count);

/// <summary>A blended part (with its mesh and instance) or a text (with its placement), in drawing order.</summary>
public readonly record struct BlendedItem(Component Source, Matrix4x4 World, float Distance, MeshKey Mesh, int BlendedInstance);
