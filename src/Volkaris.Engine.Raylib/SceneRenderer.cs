using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Volkaris.Engine.Platform;
using Volkaris.Engine.Rendering;
using Volkaris.Engine.Scene;
using RL = Raylib_cs.Raylib;

namespace Volkaris.Engine.Raylib;

/// <summary>
/// Draws the 3D scene through its main camera: opaque parts first, then alpha-blended parts back to
/// front with the depth test on and depth writes off. The lists are kept between frames, so a steady
/// scene draws without allocating.
/// </summary>
public sealed unsafe class SceneRenderer : IFrameRenderer, IDisposable
{
    private static readonly Comparison<DrawItem> FarthestFirst = static (a, b) => b.Distance.CompareTo(a.Distance);

    private readonly PrimitiveMeshes meshes = new();
    private readonly LitShader shader;
    private readonly Raylib_cs.Material material;
    private readonly List<DrawItem> opaque = new();
    private readonly List<DrawItem> transparent = new();
    private readonly List<Light> lights = new();
    private readonly UiTextureCache glyphPages;
    private Vector3 cameraPosition;
    private Matrix4x4 savedProjection;
    private Matrix4x4 savedModelView;
    private bool disposed;

    /// <param name="glyphPages">Where the glyph pages of 3D texts live on the graphics card, shared with the interface.</param>
    public SceneRenderer(ILogger log, UiTextureCache glyphPages)
    {
        this.glyphPages = glyphPages;
        shader = new LitShader(log);
        material = RL.LoadMaterialDefault();
        if (shader.IsLit) material.Shader = shader.Shader;
    }

    public PrimitiveMeshes Meshes => meshes;
    public LitShader Shader => shader;

    /// <summary>The same surface settings the scene uses, for a caller that draws meshes itself.</summary>
    public Raylib_cs.Material NativeMaterial => material;

    public void Draw(Scene.Scene scene, int width, int height)
    {
        var camera = scene.MainCamera;
        if (camera is null || camera.Node.IsDestroyed || width <= 0 || height <= 0) return;

        opaque.Clear();
        transparent.Clear();
        lights.Clear();
        cameraPosition = camera.Node.WorldPosition;
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) Collect(roots[i]);
        CollectionsMarshal.AsSpan(transparent).Sort(FarthestFirst);

        BeginCamera(camera, width / (float)height);
        shader.SetScene(cameraPosition, scene.RenderSettings);
        shader.SetLights(lights);
        DrawAll(opaque);
        Rlgl.DisableDepthMask();
        DrawAll(transparent);
        Rlgl.EnableDepthMask();
        EndCamera();
    }

    /// <summary>Sets the camera's view and projection; <see cref="EndCamera"/> puts the previous ones back.</summary>
    public void BeginCamera(Camera camera, float aspect)
    {
        Rlgl.DrawRenderBatchActive();
        savedProjection = Rlgl.GetMatrixProjection();
        savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(CameraMatrices.Projection(camera, aspect));
        Rlgl.SetMatrixModelView(CameraMatrices.View(camera));
        Rlgl.EnableDepthTest();
    }

    public void EndCamera()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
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
                    var blended = renderer.Material.RenderQueue >= Rendering.Material.TransparentQueue;
                    (blended ? transparent : opaque).Add(Item(renderer, node));
                    break;
                case WorldText text when text.Font is not null && text.Text.Length > 0 && text.Color.A > 0f:
                    transparent.Add(Item(text, node));
                    break;
                case Light light:
                    lights.Add(light);
                    break;
            }
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i]);
    }

    private DrawItem Item(Component source, SceneNode node)
    {
        var world = node.LocalToWorld;
        return new DrawItem(source, world, Vector3.DistanceSquared(world.Translation, cameraPosition));
    }

    private void DrawAll(List<DrawItem> items)
    {
        foreach (ref readonly var item in CollectionsMarshal.AsSpan(items))
        {
            if (item.Source is WorldText text)
            {
                DrawText(text, item.World);
                continue;
            }
            var renderer = (MeshRenderer)item.Source;
            var surface = renderer.Material;
            shader.SetSurface(surface);
            // The flat-colour fallback reads the diffuse colour; the lit shader ignores it.
            material.Maps[0].Color = RaylibHost.ToNative(surface.BaseColor);
            // Raylib's matrices are the transpose of System.Numerics' row-vector ones.
            RL.DrawMesh(meshes[renderer.Primitive], material, Matrix4x4.Transpose(item.World));
        }
    }

    /// <summary>The glyphs as textured quads in the node's xy plane, one font pixel 1/48 m before the node's scale.</summary>
    private void DrawText(WorldText text, Matrix4x4 world)
    {
        var quads = text.UpdateLayout().Quads;
        if (quads.IsEmpty) return;
        var toWorld = Matrix4x4.CreateScale(1f / WorldText.FontPixelsPerMetre) * world;
        var colour = RaylibHost.ToNative(text.Color);
        // Seen from behind, a text still shows rather than vanishing.
        Rlgl.DisableBackfaceCulling();
        foreach (var glyph in quads)
        {
            Rlgl.SetTexture(glyphPages.Get(glyph.Page));
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
            var size = (float)glyph.Page.Size;
            float u0 = glyph.Source.X / size, v0 = glyph.Source.Y / size;
            float u1 = (glyph.Source.X + glyph.Source.Width) / size, v1 = (glyph.Source.Y + glyph.Source.Height) / size;
            Corner(toWorld, glyph.Min.X, glyph.Min.Y, u0, v0);
            Corner(toWorld, glyph.Max.X, glyph.Min.Y, u1, v0);
            Corner(toWorld, glyph.Max.X, glyph.Max.Y, u1, v1);
            Corner(toWorld, glyph.Min.X, glyph.Max.Y, u0, v1);
            Rlgl.End();
        }
        // Drawn now, so the meshes after it blend over it in order.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    private static void Corner(Matrix4x4 toWorld, float x, float y, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        var p = Vector3.Transform(new Vector3(x, y, 0f), toWorld);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        meshes.Dispose();
        shader.Dispose();
        // The material's maps were allocated by raylib; its shader belongs to LitShader.
        RL.MemFree(material.Maps);
    }

    private readonly record struct DrawItem(Component Source, Matrix4x4 World, float Distance);
}
