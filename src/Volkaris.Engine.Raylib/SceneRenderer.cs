using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Volkaris.Engine.Platform;
using Volkaris.Engine.Rendering;
using Volkaris.Engine.Scene;
using RL = Raylib_cs.Raylib;

namespace Volkaris.Engine.Raylib;

/// <summary>
/// Draws the 3D scene through its main camera: the opaque parts on screen first, one draw per mesh and
/// lighting (instanced on a graphics card, over their world-space vertices, <see cref="PartVertexBuffer"/>,
/// on a software rasteriser), then alpha-blended parts and texts back to front with the depth test on and
/// depth writes off. On a software rasteriser small triangles are lit per vertex (<see cref="Lighting"/>).
/// The lists are kept between frames, so a steady scene draws without allocating (one large enough to
/// be placed on every core costs the task library a few kilobytes a frame).
/// </summary>
public sealed unsafe class SceneRenderer : IFrameRenderer, IDisposable
{
    private readonly PrimitiveMeshes meshes = new();
    private readonly LitShader shader;
    private readonly LitShader? vertexShader;
    // Either the parts are placed here (software rasteriser) or the vertex shader places instances.
    private readonly PartPlacement? placement;
    private readonly PartVertexBuffer partVertices = new();
    private readonly InstanceBuffer? instanceBuffer;
    private readonly List<InstanceRun> runs = new();
    private readonly SceneLighting lighting = new();
    // A software rasteriser starts drawing the first half of the opaque parts while the rest is handed over.
    private readonly bool flushHalfway;
    private readonly SceneDrawList drawList = new();
    private readonly Raylib_cs.Material flatMaterial;
    private readonly UiTextureCache glyphPages;
    // The frame the draw list and placing were last worked out for, until it is drawn.
    private (Scene.Scene Scene, long Frame, Camera Camera, int Width, int Height)? prepared;
    private Matrix4x4 savedProjection;
    private Matrix4x4 savedModelView;
    private bool disposed;

    /// <param name="glyphPages">Where the glyph pages of 3D texts live on the graphics card, shared with the interface.</param>
    /// <param name="lighting">Per pixel, per vertex, or (auto) per vertex on a software rasteriser only.</param>
    /// <param name="placeOnProcessor">Parts placed on the processor, or drawn as instances placed by the vertex
    /// shader; by default placed on a software rasteriser only, where the calling thread does the vertex work.</param>
    public SceneRenderer(ILogger log, UiTextureCache glyphPages, LightingMode lighting = LightingMode.Auto, bool? placeOnProcessor = null)
    {
        this.glyphPages = glyphPages;
        var renderer = Multisampling.ReadRenderer();
        var software = Multisampling.IsSoftwareRenderer(renderer);
        // On a graphics card the vertex shader's placing costs next to nothing.
        var placed = placeOnProcessor ?? software;
        if (placed) placement = new PartPlacement(meshes.Source);
        else instanceBuffer = new InstanceBuffer();
        shader = new LitShader(log, placed: placed);
        if (shader.IsLit && Lighting.PerVertex(lighting, renderer))
        {
            vertexShader = new LitShader(log, perVertex: true, placed: placed);
            if (!vertexShader.IsLit)
            {
                vertexShader.Dispose();
                vertexShader = null;
            }
        }
        drawList.LightsPerVertex = vertexShader is not null;
        flushHalfway = software;
        flatMaterial = RL.LoadMaterialDefault();
    }

    /// <summary>Whether small triangles are lit per vertex in this window.</summary>
    public bool LightsPerVertex => vertexShader is not null;

    /// <summary>What the last frame drew.</summary>
    public SceneFrameCounts LastFrame { get; private set; }

    /// <summary>Builds the draw list and, on a software rasteriser, places and lights the parts.</summary>
    public void Prepare(Scene.Scene scene, int width, int height)
    {
        prepared = null;
        var camera = scene.MainCamera;
        if (camera is null || camera.Node.IsDestroyed || width <= 0 || height <= 0) return;
        drawList.Build(scene, camera, width, height);
        if (shader.IsLit)
        {
            lighting.Set(drawList.CameraPosition, scene.RenderSettings, drawList.Lights);
            placement?.Place(drawList.Instances, drawList.Meshes, DrawnRuns(), lighting);
        }
        prepared = (scene, scene.Time.FrameCount, camera, width, height);
    }

    public void Draw(Scene.Scene scene, int width, int height)
    {
        LastFrame = default;
        // Prepared for another frame, scene or size (a picture saved off screen, a resized window): prepared now.
        if (prepared is not { } frame || frame.Scene != scene || frame.Frame != scene.Time.FrameCount || frame.Width != width || frame.Height != height)
            Prepare(scene, width, height);
        if (prepared is not { Camera: var camera }) return;
        prepared = null;

        var counts = new SceneFrameCounts { CulledParts = drawList.CulledParts, WalkedParts = drawList.WalkedParts };
        BeginCamera(camera, width / (float)height);
        if (shader.IsLit)
        {
            if (placement is null) instanceBuffer!.Upload(drawList.Instances);
            else
            {
                partVertices.Upload(placement);
                counts.FacingTriangles = placement.FacingTriangles;
            }
            var viewProjection = CameraMatrices.Projection(camera, width / (float)height) * CameraMatrices.View(camera);
            shader.Set(viewProjection, lighting);
            vertexShader?.Set(viewProjection, lighting);
        }
        var half = drawList.OpaqueCount / 2;
        var drawn = 0;
        foreach (var group in drawList.OpaqueGroups)
        {
            DrawParts(group.Mesh, group.PixelLit, group.First, group.Count, ref counts);
            var halfway = drawn < half && drawn + group.Count >= half;
            drawn += group.Count;
            if (flushHalfway && halfway) GlFlush.Now();
        }
        Rlgl.DisableDepthMask();
        foreach (ref readonly var item in drawList.Blended)
        {
            if (item.Source is WorldText text) DrawText(text, item.World, ref counts);
            else DrawParts(item.Mesh, item.PixelLit, drawList.InstanceIndex(item), 1, ref counts);
        }
        Rlgl.EnableDepthMask();
        EndCamera();
        LastFrame = counts;
    }

    /// <summary>The runs of instances drawn together, in the order they are drawn.</summary>
    private ReadOnlySpan<InstanceRun> DrawnRuns()
    {
        runs.Clear();
        foreach (var group in drawList.OpaqueGroups)
            if (group.Count > 0) runs.Add(new InstanceRun(group.First, group.Count, LitHere(group.PixelLit)));
        foreach (ref readonly var item in drawList.Blended)
            if (item.Source is not WorldText) runs.Add(new InstanceRun(drawList.InstanceIndex(item), 1, LitHere(item.PixelLit)));
        return CollectionsMarshal.AsSpan(runs);
    }

    /// <summary>Placed parts lit per vertex are lit on the processor; the vertex shader only passes their colour on.</summary>
    private bool LitHere(bool pixelLit) => vertexShader is not null && !pixelLit && placement is not null;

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

    private void DrawParts(MeshKey key, bool pixelLit, int first, int count, ref SceneFrameCounts counts)
    {
        if (count <= 0) return;
        var mesh = meshes[key];
        counts.Parts += count;
        counts.Triangles += mesh.TriangleCount * count;
        if (shader.IsLit)
        {
            // A text drawn in between went through Raylib's own shader.
            Rlgl.EnableShader((pixelLit || vertexShader is null ? shader : vertexShader).Shader.Id);
            if (placement is null) instanceBuffer!.Draw(mesh, first, count);
            else partVertices.Draw(first);
            counts.DrawCalls++;
            return;
        }
        // Without the lit shader each part is drawn alone in its flat base colour.
        var instances = drawList.Instances;
        for (var i = first; i < first + count; i++)
        {
            var c = instances[i].Color;
            flatMaterial.Maps[0].Color = RaylibHost.ToNative(new Color(c.X, c.Y, c.Z, c.W));
            // Raylib's matrices are the transpose of System.Numerics' row-vector ones.
            RL.DrawMesh(mesh, flatMaterial, Matrix4x4.Transpose(instances[i].World));
            counts.DrawCalls++;
        }
    }

    /// <summary>The glyphs as textured quads in the node's xy plane, one font pixel 1/48 m before the node's scale.</summary>
    private void DrawText(WorldText text, Matrix4x4 world, ref SceneFrameCounts counts)
    {
        var quads = text.UpdateLayout().Quads;
        if (quads.IsEmpty) return;
        counts.DrawCalls++;
        counts.Triangles += 2 * quads.Length;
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
        partVertices.Dispose();
        instanceBuffer?.Dispose();
        shader.Dispose();
        vertexShader?.Dispose();
        // The material's maps were allocated by raylib; its shader is raylib's default one.
        RL.MemFree(flatMaterial.Maps);
    }
}

/// <summary>What one frame of the scene cost: draw calls, triangles, parts drawn, parts left out as off screen and parts looked at.</summary>
public struct SceneFrameCounts
{
    public int DrawCalls { get; set; }
    /// <summary>The triangles of the parts drawn, those facing away included.</summary>
    public long Triangles { get; set; }
    /// <summary>Of the parts' triangles, those facing the camera, all the rasteriser is given.</summary>
    public long FacingTriangles { get; set; }
    public int Parts { get; set; }
    public int CulledParts { get; set; }
    /// <summary>Parts looked at one by one, the rest passed over with their group out of view.</summary>
    public int WalkedParts { get; set; }
}
