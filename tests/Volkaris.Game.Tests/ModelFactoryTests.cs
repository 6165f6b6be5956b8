/*
 * Checks how ModelFactory makes primitive parts and their materials, and how it clears a parent's
 * old parts. Primitive places a part under its parent and gives it a material of its own, while
 * Material, TransparentMaterial and ApplySurface set the colours, emission and blending. The tests
 * use nodes in a headless scene and read the results back. Only the clearing test steps the host,
 * because removal finishes with a frame.
 */
using System.Numerics;
using Volkaris.Engine;
using Volkaris.Engine.Hosting;
using Volkaris.Engine.Rendering;

namespace Volkaris.Game.Tests;

public class ModelFactoryTests
{
    /// <summary>
    /// xUnit creates the class anew for each case, so every case starts with an empty scene.
    /// </summary>
    private readonly HeadlessHost host = new();

    [Theory]
    [InlineData(PrimitiveKind.Sphere)]
    [InlineData(PrimitiveKind.Capsule)]
    [InlineData(PrimitiveKind.Cylinder)]
    [InlineData(PrimitiveKind.Cube)]
    public void PrimitiveIsAnUnrotatedLocallyPlacedPartOfTheGivenKind(PrimitiveKind kind)
    {
        var parent = host.Scene.CreateNode("Parent");
        // The parent is moved, turned and scaled so that local and world values differ. A part
        // placed in world space would then fail the checks below.
        parent.LocalPosition = new Vector3(5f, 1f, -2f);
        parent.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        parent.LocalScale = new Vector3(2f, 2f, 2f);

        var part = ModelFactory.Primitive(kind, "Part", parent, new Vector3(0.1f, 0.2f, 0.3f), new Vector3(0.4f, 0.5f, 0.6f),
            new Color(0.2f, 0.3f, 0.4f, 1f), 0.6f, 0.7f);

        Assert.Equal("Part", part.Name);
        Assert.Same(parent, part.Parent);
        Assert.Equal(new Vector3(0.1f, 0.2f, 0.3f), part.LocalPosition);
        Assert.Equal(new Vector3(0.4f, 0.5f, 0.6f), part.LocalScale);
        Assert.Equal(Quaternion.Identity, part.LocalRotation);
        var renderer = Assert.Single(part.Components.OfType<MeshRenderer>());
        Assert.Equal(kind, renderer.Primitive);
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f, 1f), renderer.Material.BaseColor);
        Assert.Equal(0.6f, renderer.Material.Metallic);
        Assert.Equal(0.7f, renderer.Material.Smoothness);
    }

    /// <summary>
    /// Parts are recoloured one at a time, so a material shared between equal colours would change
    /// them all together.
    /// </summary>
    [Fact]
    public void EveryPartGetsItsOwnMaterial()
    {
        var parent = host.Scene.CreateNode("Parent");
        var colour = new Color(1f, 0f, 0f, 1f);
        var a = ModelFactory.Primitive(PrimitiveKind.Cube, "A", parent, Vector3.Zero, Vector3.One, colour, 0f, 0.5f);
        var b = ModelFactory.Primitive(PrimitiveKind.Cube, "B", parent, Vector3.Zero, Vector3.One, colour, 0f, 0.5f);

        var first = a.GetComponent<MeshRenderer>()!.Material;
        var second = b.GetComponent<MeshRenderer>()!.Material;
        Assert.NotSame(first, second);
        // Changing one material and reading the other shows that they share no state.
        first.BaseColor = Color.White;
        Assert.Equal(colour, second.BaseColor);
        Assert.NotSame(ModelFactory.Material(colour, 0f, 0f), ModelFactory.Material(colour, 0f, 0f));
    }

    /// <summary>
    /// Emission is the given colour times 0.35, alpha included: (1, 0.5, 0, 1) becomes (0.35,
    /// 0.175, 0, 0.35). With no emission colour it stays off and black.
    /// </summary>
    [Fact]
    public void EmissionIsScaledOnAllFourChannels()
    {
        var glowing = ModelFactory.Material(Color.White, 0f, 0.5f, new Color(1f, 0.5f, 0f, 1f));
        var plain = ModelFactory.Material(Color.White, 0f, 0.5f);

        Assert.True(glowing.EmissionEnabled);
        AssertColor(new Color(0.35f, 0.175f, 0f, 0.35f), glowing.EmissionColor);
        Assert.False(plain.EmissionEnabled);
        Assert.Equal(Color.Black, plain.EmissionColor);
    }

    /// <summary>
    /// A transparent part must not write depth, or it could hide what lies behind it, and its
    /// higher queue number draws it after the opaque parts.
    /// </summary>
    [Fact]
    public void TransparentPartsBlendWithoutDepthWritesAfterOpaqueOnes()
    {
        var parent = host.Scene.CreateNode("Parent");
        var glass = ModelFactory.Primitive(PrimitiveKind.Cube, "Glass", parent, Vector3.Zero, Vector3.One,
            new Color(0.5f, 0.8f, 1f, 0.5f), 0f, 0.9f, transparent: true).GetComponent<MeshRenderer>()!.Material;
        var solid = ModelFactory.Material(Color.White, 0f, 0.5f);

        Assert.True(glass.AlphaBlended);
        Assert.False(glass.DepthWrite);
        Assert.Equal(Material.TransparentQueue, glass.RenderQueue);
        Assert.Equal(0.5f, glass.BaseColor.A);
        Assert.False(solid.AlphaBlended);
        Assert.True(solid.DepthWrite);
        Assert.True(solid.RenderQueue < glass.RenderQueue);
        Assert.True(ModelFactory.TransparentMaterial(Color.White, 0f, 0f).AlphaBlended);
    }

    [Fact]
    public void ApplySurfaceWithoutTheLitShaderOnlySetsTheBaseColour()
    {
        var material = new Material();
        // Metallic, emission and transparency are all asked for, yet without a shader they must
        // stay at their defaults.
        ModelFactory.ApplySurface(material, null, new Color(0.1f, 0.2f, 0.3f, 0.4f), 1f, 1f, Color.White, true);

        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), material.BaseColor);
        Assert.Equal(0f, material.Metallic);
        Assert.False(material.EmissionEnabled);
        Assert.False(material.AlphaBlended);
    }

    [Fact]
    public void ApplySurfaceRewritesAPreviousSurface()
    {
        // Starts with blending and emission switched on, so the second call has to turn both off
        // and not merely skip them.
        var material = ModelFactory.TransparentMaterial(Color.White, 0f, 0f, Color.White);
        ModelFactory.ApplySurface(material, ModelFactory.ResolveShader(), Color.Black, 0.3f, 0.4f, null, false);

        Assert.False(material.EmissionEnabled);
        Assert.False(material.AlphaBlended);
        Assert.True(material.DepthWrite);
        Assert.Equal(0.3f, material.Metallic);
    }

    /// <summary>
    /// Resolving again must return the same object, and new materials must use that one too.
    /// </summary>
    [Fact]
    public void TheLitShaderIsResolvedOnceForTheRun()
    {
        Assert.Same(ModelFactory.ResolveShader(), ModelFactory.ResolveShader());
        Assert.Contains(ModelFactory.LitShaderName, ModelFactory.ResolveShader().Name);
        Assert.Same(ModelFactory.ResolveShader(), ModelFactory.Material(Color.White, 0f, 0f).Shader);
    }

    /// <summary>
    /// Clearing switches the old parts off at once, but they leave the child list by the next step.
    /// A model can therefore be rebuilt straight after clearing, without old and new parts showing
    /// together.
    /// </summary>
    [Fact]
    public void ClearChildrenRemovesTheOldPartsAndKeepsTheNewOnes()
    {
        var parent = host.Scene.CreateNode("Parent");
        for (var i = 0; i < 3; i++)
            ModelFactory.Primitive(PrimitiveKind.Cube, "Old" + i, parent, Vector3.Zero, Vector3.One, Color.White, 0f, 0f);

        ModelFactory.ClearChildren(parent);
        ModelFactory.Primitive(PrimitiveKind.Cube, "New", parent, Vector3.Zero, Vector3.One, Color.White, 0f, 0f);
        Assert.All(parent.Children.Where(c => c.Name.StartsWith("Old")), c => Assert.False(c.ActiveInHierarchy));
        // The step completes the removal; only after it can the child list be expected to hold
        // just the new part.
        host.Step();

        Assert.Equal(new[] { "New" }, parent.Children.Select(c => c.Name));
        // A parent without children must be accepted without an exception.
        ModelFactory.ClearChildren(host.Scene.CreateNode("Empty"));
    }

    /// <summary>
    /// Compares to five decimals, since scaled float channels need not match exactly. It is
    /// internal so that other test classes in this assembly can use it.
    /// </summary>
    internal static void AssertColor(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 5);
        Assert.Equal(expected.G, actual.G, 5);
        Assert.Equal(expected.B, actual.B, 5);
        Assert.Equal(expected.A, actual.A, 5);
    }
}
