using System.Numerics;
using System.Reflection;
using Raylib_cs;
using Volkaris.Engine.Platform;
using Volkaris.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Volkaris.Engine.Raylib;

/// <summary>
/// The physically based lit shader for instanced parts, lighting every pixel or, cheaper, every vertex
/// with the same model, compiled from its GLSL source when the window opens, with the locations of its
/// uniforms. Without it (a driver that rejects the source) parts keep their base colour.
/// </summary>
public sealed class LitShader : IDisposable
{
    public const int MaxLights = 4;

    private readonly int viewProjection, cameraPosition, ambientColor;
    private readonly int lightCount, lightVector, lightColor, fogColor, fogRange;
    private readonly Vector4[] lightVectors = new Vector4[MaxLights];
    private readonly Vector4[] lightColors = new Vector4[MaxLights];
    private bool disposed;

    public LitShader(ILogger log, bool perVertex = false)
    {
        PerVertex = perVertex;
        // Both stages get the shared lighting; each uses it or not as the path asks.
        var header = "#version 330\n" + (perVertex ? "#define LIGHT_PER_VERTEX\n" : "") + Source("lit.shading.glsl");
        Shader = RL.LoadShaderFromMemory(header + Source("lit.vert.glsl"), header + Source("lit.frag.glsl"));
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

    /// <summary>Lights at the vertices and blends the colour across each triangle.</summary>
    public bool PerVertex { get; }

    /// <summary>Camera, ambient light and fog, once per frame; the matrix in GL's layout, as <see cref="CameraMatrices"/> gives it.</summary>
    public void SetScene(Matrix4x4 viewProjectionMatrix, Vector3 camera, RenderSettings settings)
    {
        RL.SetShaderValueMatrix(Shader, viewProjection, viewProjectionMatrix);
        RL.SetShaderValue(Shader, cameraPosition, camera, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, ambientColor, Linear(settings.AmbientColor), ShaderUniformDataType.Vec3);
        var fog = Linear(settings.FogColor);
        RL.SetShaderValue(Shader, fogColor, new Vector4(fog, settings.FogEnabled ? 1f : 0f), ShaderUniformDataType.Vec4);
        RL.SetShaderValue(Shader, fogRange, new Vector2(settings.FogStart, settings.FogEnd), ShaderUniformDataType.Vec2);
    }

    /// <summary>Up to <see cref="MaxLights"/> lights, once per frame.</summary>
    public void SetLights(IReadOnlyList<Light> lights)
    {
        var count = Math.Min(lights.Count, MaxLights);
        for (var i = 0; i < count; i++)
        {
            var light = lights[i];
            var point = light.Kind == LightKind.Point;
            lightVectors[i] = point ? new Vector4(light.Node.WorldPosition, 1f) : new Vector4(light.Node.Forward, 0f);
            var radiance = Linear(light.Color) * light.Intensity;
            lightColors[i] = new Vector4(radiance, light.Range);
        }
        RL.SetShaderValue(Shader, lightCount, count, ShaderUniformDataType.Int);
        RL.SetShaderValueV(Shader, lightVector, lightVectors.AsSpan(), ShaderUniformDataType.Vec4, MaxLights);
        RL.SetShaderValueV(Shader, lightColor, lightColors.AsSpan(), ShaderUniformDataType.Vec4, MaxLights);
    }

    private static Vector3 Linear(Color c) => new(ToLinear(c.R), ToLinear(c.G), ToLinear(c.B));

    private static float ToLinear(float channel) => MathF.Pow(MathF.Max(channel, 0f), 2.2f);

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
        if (IsLit) RL.UnloadShader(Shader);
    }
}
