using System.Numerics;
using System.Reflection;
using Raylib_cs;
using Volkaris.Engine.Platform;
using Volkaris.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Volkaris.Engine.Raylib;

/// <summary>
/// The physically based lit shader, for parts placed on the processor or drawn as instances, lighting every
/// pixel or, cheaper, every vertex with the same model (placed parts come lit from the processor), compiled
/// from its GLSL source when the window opens, with the locations of its uniforms. Without it (a driver
/// that rejects the source) parts keep their base colour.
/// </summary>
public sealed class LitShader : IDisposable
{
    private readonly int viewProjection, cameraPosition, ambientColor;
    private readonly int lightCount, lightVector, lightColor, fogColor, fogRange;
    private bool disposed;

    /// <param name="placed">For parts placed on the processor (<see cref="PartVertexBuffer"/>) rather than drawn as instances (<see cref="InstanceBuffer"/>).</param>
    public LitShader(ILogger log, bool perVertex = false, bool placed = true)
    {
        PerVertex = perVertex;
        // Both stages get the shared lighting; each uses it or not as the path asks.
        var header = "#version 330\n" + (perVertex ? "#define LIGHT_PER_VERTEX\n" : "") + Source("lit.shading.glsl");
        var vertexStage = Source("lit.vertex-outputs.glsl") + Source(placed ? "lit.vert.glsl" : "lit.instanced.vert.glsl");
        Shader = RL.LoadShaderFromMemory(header + vertexStage, header + Source("lit.frag.glsl"));
        IsLit = RL.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();
        if (!IsLit) log.Error(perVertex
            ? "The vertex-lit shader did not compile; every pixel is lit instead."
            : "The lit shader did not compile; the scene is drawn in flat colours.");
        viewProjection = RL.GetShaderLocation(Shader, "viewProjection");
        cameraPosition = RL.GetShaderLocation(Shader, "cameraPosition");
        ambientColor = RL.GetShaderLocation(Shader, "ambientColor");
        lightCount = RL.GetShaderLocation(Shader, "lightCount");
        lightVector = RL.GetShaderLocation(Shader, "lightVector");
        lightColor = RL.GetShaderLocation(Shader, "lightColor");
        fogColor = RL.GetShaderLocation(Shader, "fogColor");
        fogRange = RL.GetShaderLocation(Shader, "fogRange");
    }

    public Raylib_cs.Shader Shader { get; }
    public bool IsLit { get; }

    /// <summary>Lights at the vertices (placed parts: takes the colour <see cref="SceneLighting"/> lit there) and blends it across each triangle.</summary>
    public bool PerVertex { get; }

    /// <summary>The view and the frame's light, once per frame; the matrix in GL's layout, as <see cref="CameraMatrices"/> gives it.</summary>
    public void Set(Matrix4x4 viewProjectionMatrix, SceneLighting lighting)
    {
        RL.SetShaderValueMatrix(Shader, viewProjection, viewProjectionMatrix);
        RL.SetShaderValue(Shader, cameraPosition, lighting.CameraPosition, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, ambientColor, lighting.Ambient, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, fogColor, lighting.Fog, ShaderUniformDataType.Vec4);
        RL.SetShaderValue(Shader, fogRange, lighting.FogRange, ShaderUniformDataType.Vec2);
        RL.SetShaderValue(Shader, lightCount, lighting.LightCount, ShaderUniformDataType.Int);
        RL.SetShaderValueV(Shader, lightVector, lighting.LightVectors, ShaderUniformDataType.Vec4, SceneLighting.MaxLights);
        RL.SetShaderValueV(Shader, lightColor, lighting.LightColors, ShaderUniformDataType.Vec4, SceneLighting.MaxLights);
    }

    private static string Source(string name)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(name)
                           ?? throw new InvalidOperationException($"Shader source '{name}' is missing from the build.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // When IsLit is false, Shader may be Raylib's shared default, which is not this object's
        // to unload.
        if (IsLit) RL.UnloadShader(Shader);
    }
}
