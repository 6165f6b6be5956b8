/*
 * Checks the node tree, colours, size and joints of the humanoid figure that HumanoidModelFactory
 * builds from primitives. Build creates one rig on a headless scene, with or without shoulder
 * caps, and the tests inspect the returned root, pivots and outfit renderers. Limb parts hang
 * below pivot nodes that carry no mesh, so turning a pivot swings the whole limb. Names and child
 * order are part of what is tested, so renaming or reordering parts in the factory fails here.
 */
using System.Numerics;
using Volkaris.Engine;
using Volkaris.Engine.Hosting;
using Volkaris.Engine.Rendering;
using Volkaris.Engine.Scene;

namespace Volkaris.Game.Tests;

public class HumanoidModelFactoryTests
{
    private static readonly Color Outfit = new(0.24f, 0.56f, 0.92f, 1f);
    /// <summary>
    /// Outfit with each colour channel multiplied by 0.82, such as 0.24 * 0.82 = 0.1968.
    /// </summary>
    private static readonly Color OutfitDark = new(0.1968f, 0.4592f, 0.7544f, 1f);
    private static readonly Color Skin = new(0.98f, 0.82f, 0.66f, 1f);
    private static readonly Color Eye = new(0.12f, 0.14f, 0.18f, 1f);

    private readonly HeadlessHost host = new();

    /// <summary>
    /// Without a parent, a new node at the scene's root carries the figure.
    /// </summary>
    private HumanoidModelFactory.Rig Build(bool caps, SceneNode? parent = null) => HumanoidModelFactory.Build(
        parent ?? host.Scene.CreateNode("Member"), "RunnerModel", Outfit, OutfitDark, Skin, Eye, caps);

    [Theory]
    [InlineData(true, "Chest,Abdomen,Pelvis,ShoulderL,ShoulderR,Head,Neck,EyeL,EyeR,LeftLegPivot,RightLegPivot,LeftArmPivot,RightArmPivot")]
    [InlineData(false, "Chest,Abdomen,Pelvis,Head,Neck,EyeL,EyeR,LeftLegPivot,RightLegPivot,LeftArmPivot,RightArmPivot")]
    public void TheRootHoldsTorsoHeadAndPivotsInOrder(bool caps, string names)
    {
        var rig = Build(caps);

        Assert.Equal("RunnerModel", rig.ModelRoot.Name);
        Assert.Equal(names.Split(','), rig.ModelRoot.Children.Select(c => c.Name));
        Assert.Equal(new[] { "LeftThigh", "LeftShin", "LeftFoot" }, rig.LeftLegPivot.Children.Select(c => c.Name));
        Assert.Equal(new[] { "RightThigh", "RightShin", "RightFoot" }, rig.RightLegPivot.Children.Select(c => c.Name));
        Assert.Equal(new[] { "LeftUpperArm", "LeftForearm", "LeftHand" }, rig.LeftArmPivot.Children.Select(c => c.Name));
        Assert.Equal(new[] { "RightUpperArm", "RightForearm", "RightHand" }, rig.RightArmPivot.Children.Select(c => c.Name));
        // Nine meshes sit on the root with caps, seven without, plus three for each of the four
        // limbs: 9 + 12 = 21 or 7 + 12 = 19.
        Assert.Equal(caps ? 21 : 19, Renderers(rig.ModelRoot).Count());
    }

    /// <summary>
    /// Legs are clothed down to the foot, but arms only to the elbow: forearms and hands are absent
    /// from the list. Callers that recolour the outfit through it leave skin and eyes alone.
    /// </summary>
    [Theory]
    [InlineData(true, "Chest,Abdomen,Pelvis,ShoulderL,ShoulderR,LeftThigh,LeftShin,LeftFoot,RightThigh,RightShin,RightFoot,LeftUpperArm,RightUpperArm")]
    [InlineData(false, "Chest,Abdomen,Pelvis,LeftThigh,LeftShin,LeftFoot,RightThigh,RightShin,RightFoot,LeftUpperArm,RightUpperArm")]
    public void OutfitRenderersAreTheClothedPartsInCreationOrder(bool caps, string names)
    {
        var rig = Build(caps);

        Assert.Equal(names.Split(','), rig.OutfitRenderers.Select(r => r.Node.Name));
    }

    /// <summary>
    /// Red alone identifies the role, since the four colours differ in it: 0.24 outfit, 0.1968 dark
    /// outfit, 0.98 skin, 0.12 eyes.
    /// </summary>
    [Theory]
    [InlineData("Chest", 0.24f, 0.14f)]
    [InlineData("Pelvis", 0.1968f, 0.12f)]
    [InlineData("LeftFoot", 0.1968f, 0.08f)]
    [InlineData("Head", 0.98f, 0.1f)]
    [InlineData("RightHand", 0.98f, 0.08f)]
    [InlineData("EyeR", 0.12f, 0.05f)]
    public void PartsWearTheirRoleColourWithoutMetalGlowOrBlending(string part, float red, float smoothness)
    {
        // FindDescendant searches the whole tree, which is needed because feet and hands sit below
        // the pivots and not directly on the root.
        var material = Build(true).ModelRoot.FindDescendant(part)!.GetComponent<MeshRenderer>()!.Material;

        Assert.Equal(red, material.BaseColor.R);
        Assert.Equal(smoothness, material.Smoothness);
        Assert.Equal(0f, material.Metallic);
        Assert.False(material.EmissionEnabled);
        Assert.False(material.AlphaBlended);
    }

    [Fact]
    public void TheFigureStandsOnItsRootAboutOneMetreTallFacingPlusZ()
    {
        var member = host.Scene.CreateNode("Member");
        member.LocalPosition = new Vector3(2f, 0f, 3f);
        var rig = Build(true, member);

        // Starting from the opposite extremes lets the first renderer set both bounds.
        var top = float.MinValue;
        var bottom = float.MaxValue;
        foreach (var renderer in Renderers(rig.ModelRoot))
        {
            var (low, high) = VerticalExtent(renderer);
            top = MathF.Max(top, high);
            bottom = MathF.Min(bottom, low);
        }
        Assert.Equal(0.989f, top, 3);
        Assert.Equal(0.01f, bottom, 3);
        Assert.Equal(Vector3.Zero, rig.ModelRoot.LocalPosition);
        var head = rig.ModelRoot.FindChild("Head")!.WorldPosition;
        // The eyes must lie at least 0.0666 in front of the head's centre along +Z, which shows
        // the way the figure faces.
        Assert.True(rig.ModelRoot.FindChild("EyeL")!.WorldPosition.Z > head.Z + 0.074f * 0.9f);
    }

    [Fact]
    public void TurningALegPivotSwingsTheWholeLegAboutTheHip()
    {
        var rig = Build(true);
        var pelvis = rig.ModelRoot.FindChild("Pelvis")!;
        var hipBefore = pelvis.WorldPosition;
        var legBefore = rig.LeftLegPivot.Children.Select(c => c.WorldPosition).ToArray();
        var otherLegBefore = rig.RightLegPivot.Children.Select(c => c.WorldPosition).ToArray();

        // A turn about X swings the leg forwards or backwards. Distances to the hip must survive
        // it, while the pelvis and the other leg stay put.
        rig.LeftLegPivot.LocalEulerAngles = new Vector3(30f, 0f, 0f);

        Assert.Equal(hipBefore, pelvis.WorldPosition);
        var hip = rig.LeftLegPivot.WorldPosition;
        var legAfter = rig.LeftLegPivot.Children.Select(c => c.WorldPosition).ToArray();
        for (var i = 0; i < legBefore.Length; i++)
        {
            // A part centred on the pivot would not move at all, so this also shows that the parts
            // hang away from the hip.
            Assert.NotEqual(legBefore[i], legAfter[i]);
            Assert.Equal(Vector3.Distance(hip, legBefore[i]), Vector3.Distance(hip, legAfter[i]), 5);
        }
        Assert.Equal(otherLegBefore, rig.RightLegPivot.Children.Select(c => c.WorldPosition));
    }

    [Fact]
    public void PivotIsAnEmptyNodeAtItsLocalPlace()
    {
        var parent = host.Scene.CreateNode("Parent");
        // The offset parent tells local from world placement: if the position were taken as world,
        // the local X would come out as -9.9 and not 0.1.
        parent.LocalPosition = new Vector3(10f, 0f, 0f);

        var pivot = HumanoidModelFactory.CreatePivot(parent, "GunHoldPivot", new Vector3(0.1f, 0.5f, 0.2f));

        Assert.Same(parent, pivot.Parent);
        Assert.Equal(new Vector3(0.1f, 0.5f, 0.2f), pivot.LocalPosition);
        Assert.Empty(pivot.Components);
    }

    /// <summary>
    /// Walks the tree depth first, a node's own renderer before those of its children.
    /// </summary>
    private static IEnumerable<MeshRenderer> Renderers(SceneNode node) =>
        node.Components.OfType<MeshRenderer>().Concat(node.Children.SelectMany(Renderers));

    /// <summary>Lowest and highest world y of an unrotated unit primitive.</summary>
    private static (float Low, float High) VerticalExtent(MeshRenderer renderer)
    {
        // Unit capsules and cylinders are 2 high and the other primitives 1, so the half height is
        // 1 or 0.5 before scaling.
        var unitHalfHeight = renderer.Primitive is PrimitiveKind.Capsule or PrimitiveKind.Cylinder ? 1f : 0.5f;
        var centre = renderer.Node.WorldPosition.Y;
        // LossyScale includes the scale of the parents, so the extent stays right below a scaled
        // node. A rotated part would need more than its Y scale.
        var half = unitHalfHeight * renderer.Node.LossyScale.Y;
        return (centre - half, centre + half);
    }
}
