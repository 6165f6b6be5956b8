using System.Numerics;
using Volkaris.Engine.Rendering;

namespace Volkaris.Engine.Raylib;

/// <summary>
/// The frame's light, as the lit shader's uniforms hold it (linear colours, up to four lights, fog), and
/// the shader's lighting model worked out on the processor with it: parts lit per vertex are lit here,
/// on every core, where a software rasteriser would shade each vertex on its one calling thread.
/// The model is the one in Shaders/lit.shading.glsl, line for line; the two must change together.
/// </summary>
public sealed class SceneLighting
{
    public const int MaxLights = 4;

    private readonly Vector4[] lightVectors = new Vector4[MaxLights];
    private readonly Vector4[] lightColors = new Vector4[MaxLights];

    public Vector3 CameraPosition { get; private set; }
    public Vector3 Ambient { get; private set; }
    /// <summary>Linear rgb, w = 1 when fog is on.</summary>
    public Vector4 Fog { get; private set; }
    /// <summary>Where the fog starts and ends, in distance from the camera.</summary>
    public Vector2 FogRange { get; private set; }
    public int LightCount { get; private set; }
    /// <summary>xyz: direction travelled, or position when w = 1; <see cref="MaxLights"/> long, the first <see cref="LightCount"/> in use.</summary>
    internal Vector4[] LightVectors => lightVectors;
    /// <summary>rgb: linear colour times intensity, w: a point light's range.</summary>
    internal Vector4[] LightColors => lightColors;

    public void Set(Vector3 camera, RenderSettings settings, IReadOnlyList<Light> lights)
    {
        CameraPosition = camera;
        Ambient = Linear(settings.AmbientColor);
        Fog = new Vector4(Linear(settings.FogColor), settings.FogEnabled ? 1f : 0f);
        FogRange = new Vector2(settings.FogStart, settings.FogEnd);
        LightCount = Math.Min(lights.Count, MaxLights);
        for (var i = 0; i < LightCount; i++)
        {
            var light = lights[i];
            var point = light.Kind == LightKind.Point;
            lightVectors[i] = point ? new Vector4(light.Node.WorldPosition, 1f) : new Vector4(light.Node.Forward, 0f);
            lightColors[i] = new Vector4(Linear(light.Color) * light.Intensity, light.Range);
        }
    }

    public static float ToLinear(float channel) => MathF.Pow(MathF.Max(channel, 0f), 2.2f);

    public static Vector3 Linear(Color c) => Linear(new Vector3(c.R, c.G, c.B));

    public static Vector3 Linear(Vector3 display) => new(ToLinear(display.X), ToLinear(display.Y), ToLinear(display.Z));

    /// <summary>The displayed colour of a surface point, fog included.</summary>
    /// <param name="albedo">Linear colour, display alpha.</param>
    /// <param name="surface">Metallic, roughness, 1 when blended by alpha.</param>
    /// <param name="emission">Linear.</param>
    public Vector4 Shade(Vector3 normal, Vector3 position, Vector4 albedo, Vector3 surface, Vector3 emission)
    {
        var metallic = surface.X;
        var roughness = Math.Clamp(surface.Y, 0.045f, 1f);
        var alpha = roughness * roughness;
        var colour = new Vector3(albedo.X, albedo.Y, albedo.Z);

        var n = Vector3.Normalize(normal);
        var toCamera = CameraPosition - position;
        var cameraDistance = toCamera.Length();
        var v = toCamera / MathF.Max(cameraDistance, 1e-4f);
        var nv = MathF.Max(Vector3.Dot(n, v), 1e-4f);
        var f0 = Vector3.Lerp(new Vector3(0.04f), colour, metallic);

        var lit = Vector3.Zero;
        for (var i = 0; i < LightCount; i++)
        {
            var vector = lightVectors[i];
            Vector3 l;
            var falloff = 1f;
            if (vector.W > 0.5f)
            {
                var toLight = new Vector3(vector.X, vector.Y, vector.Z) - position;
                var distance = toLight.Length();
                l = toLight / MathF.Max(distance, 1e-4f);
                var fade = Math.Clamp(1f - distance / MathF.Max(lightColors[i].W, 1e-4f), 0f, 1f);
                falloff = fade * fade;
            }
            else
            {
                l = -Vector3.Normalize(new Vector3(vector.X, vector.Y, vector.Z));
            }
            var nl = MathF.Max(Vector3.Dot(n, l), 0f);
            if (nl <= 0f) continue;

            var h = Vector3.Normalize(l + v);
            var nh = MathF.Max(Vector3.Dot(n, h), 0f);
            var a2 = alpha * alpha;
            var d = nh * nh * (a2 - 1f) + 1f;
            var distribution = a2 / (MathF.PI * d * d);
            var k = (roughness + 1f) * (roughness + 1f) / 8f;
            var visibility = 1f / ((nv * (1f - k) + k) * (nl * (1f - k) + k) * 4f);
            var f = Fresnel(MathF.Max(Vector3.Dot(h, v), 0f), f0);

            // Light intensity is scaled so that 1 lights a white matte surface facing it to white.
            var diffuse = (Vector3.One - f) * (1f - metallic) * colour;
            var specular = f * (distribution * visibility * MathF.PI);
            var radiance = lightColors[i];
            lit += (diffuse + specular) * new Vector3(radiance.X, radiance.Y, radiance.Z) * (nl * falloff);
        }

        var ambientFresnel = f0 + (Vector3.Max(new Vector3(1f - roughness), f0) - f0) * Pow5(1f - nv);
        lit += Ambient * ((Vector3.One - ambientFresnel) * (1f - metallic) * colour + ambientFresnel * (1f - 0.6f * roughness));
        lit += emission;

        if (Fog.W > 0.5f)
        {
            var visible = Math.Clamp((FogRange.Y - cameraDistance) / MathF.Max(FogRange.Y - FogRange.X, 1e-4f), 0f, 1f);
            lit = Vector3.Lerp(new Vector3(Fog.X, Fog.Y, Fog.Z), lit, visible);
        }

        lit = Vector3.Clamp(lit, Vector3.Zero, Vector3.One);
        return new Vector4(ToDisplay(lit.X), ToDisplay(lit.Y), ToDisplay(lit.Z), surface.Z > 0.5f ? albedo.W : 1f);
    }

    // x^(1/2.2) is (√x)^(1/1.1), nearly a straight line in √x: a table over √x, read between its entries,
    // stays within 1e-4 of the power everywhere, at a fraction of its cost.
    private const int DisplaySteps = 1024;
    private static readonly float[] DisplayTable = Enumerable.Range(0, DisplaySteps + 2)
        .Select(i => MathF.Pow(Math.Min(i, DisplaySteps) / (float)DisplaySteps, 2f / 2.2f)).ToArray();

    /// <summary>A linear channel in [0, 1] as displayed.</summary>
    public static float ToDisplay(float linear)
    {
        var step = MathF.Sqrt(linear) * DisplaySteps;
        var index = (int)step;
        return DisplayTable[index] + (DisplayTable[index + 1] - DisplayTable[index]) * (step - index);
    }

    private static float Pow5(float x)
    {
        var x2 = x * x;
        return x2 * x2 * x;
    }

    private static Vector3 Fresnel(float cosTheta, Vector3 f0) => f0 + (Vector3.One - f0) * Pow5(1f - cosTheta);
}
