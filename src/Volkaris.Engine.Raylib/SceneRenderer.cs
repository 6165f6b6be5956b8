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
    private Vector3 cameraPosition;
    private bool disposed;

    public SceneRenderer(ILogger log)
    {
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

    /// <summary>
    /// Sets the camera's view and projection. The world is left-handed (+x right, +z into the screen),
    /// so the view mirrors z into the right-handed frame the graphics card expects.
    /// </summary>
    public static void BeginCamera(Camera camera, float aspect)
    {
        var node = camera.Node;
        var cameraToWorld = Matrix4x4.CreateFromQuaternion(node.WorldRotation) * Matrix4x4.CreateTranslation(node.WorldPosition);
        Matrix4x4.Invert(cameraToWorld, out var worldToCamera);
        var view = worldToCamera * Matrix4x4.CreateScale(1f, 1f, -1f);
        var projection = Raymath.MatrixPerspective(camera.FieldOfView * GameMath.Deg2Rad, aspect, camera.NearClip, camera.FarClip);

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        // Raylib's matrices are the transpose of System.Numerics' row-vector ones.
        Rlgl.MultMatrixf(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
    }

    public static void EndCamera()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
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
                    var world = node.LocalToWorld;
                    var item = new DrawItem(renderer, Matrix4x4.Transpose(world), Vector3.DistanceSquared(world.Translation, cameraPosition));
                    (renderer.Material.RenderQueue >= Rendering.Material.TransparentQueue ? transparent : opaque).Add(item);
                    break;
                case Light light:
                    lights.Add(light);
                    break;
            }
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i]);
    }

    private void DrawAll(List<DrawItem> items)
    {
        foreach (ref readonly var item in CollectionsMarshal.AsSpan(items))
        {
            var surface = item.Renderer.Material;
            shader.SetSurface(surface);
            // The flat-colour fallback reads the diffuse colour; the lit shader ignores it.
            material.Maps[0].Color = RaylibHost.ToNative(surface.BaseColor);
            RL.DrawMesh(meshes[item.Renderer.Primitive], material, item.Model);
        }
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

    private readonly record struct DrawItem(MeshRenderer Renderer, Matrix4x4 Model, float Distance);
}
