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

    /// <summary>
    /// The displayed colour of corners of one part, fog included, a row of corners at a time: each lane
    /// of the processor's vectors works out one corner, so a corner's colour is the same whichever
    /// corners share its row.
    /// </summary>
    /// <param name="meshNormals">The corners' normals in the part's mesh, turned into the world here.</param>
    /// <param name="positions">The corners placed in the world.</param>
    /// <param name="displayed">One colour per corner, written.</param>
    public void Shade(ReadOnlySpan<Vector3> meshNormals, ReadOnlySpan<Vector3> positions, in PartInstance part, Span<Vector4> displayed)
    {
        var width = Vector<float>.Count;
        Span<float> rows = stackalloc float[6 * width];
        var colour = Linear(new Vector3(part.Color.X, part.Color.Y, part.Color.Z));
        var surface = new Vector3(part.Surface.X, part.Surface.Y, part.Surface.Z);
        var emission = Linear(new Vector3(part.Emission.X, part.Emission.Y, part.Emission.Z));
        var alpha = surface.Z > 0.5f ? part.Color.W : 1f;
        for (var first = 0; first < meshNormals.Length; first += width)
        {
            var count = Math.Min(width, meshNormals.Length - first);
            for (var lane = 0; lane < width; lane++)
            {
                // Lanes past the last corner repeat it: they work out nothing new and nothing odd.
                var i = first + Math.Min(lane, count - 1);
                rows[lane] = meshNormals[i].X;
                rows[width + lane] = meshNormals[i].Y;
                rows[2 * width + lane] = meshNormals[i].Z;
                rows[3 * width + lane] = positions[i].X;
                rows[4 * width + lane] = positions[i].Y;
                rows[5 * width + lane] = positions[i].Z;
            }
            var normal = Lanes3.Read(rows, 0).Turned(part.Normal);
            var lit = Shade(normal, Lanes3.Read(rows, 3), colour, surface, emission);
            // The display curve's table position of each channel, worked out for the whole row.
            var steps = new Lanes3(Vector.SquareRoot(lit.X), Vector.SquareRoot(lit.Y), Vector.SquareRoot(lit.Z)) * DisplaySteps;
            for (var lane = 0; lane < count; lane++)
                displayed[first + lane] = new Vector4(Displayed(steps.X[lane]), Displayed(steps.Y[lane]), Displayed(steps.Z[lane]), alpha);
        }
    }

    /// <summary>The lit linear colour, clamped to [0, 1], of a lane of corners.</summary>
    private Lanes3 Shade(Lanes3 normal, Lanes3 position, Vector3 colour, Vector3 surface, Vector3 emission)
    {
        var metallic = surface.X;
        var roughness = Math.Clamp(surface.Y, 0.045f, 1f);
        var alpha = roughness * roughness;
        var a2 = alpha * alpha;
        var k = (roughness + 1f) * (roughness + 1f) / 8f;
        var f0 = Vector3.Lerp(new Vector3(0.04f), colour, metallic);
        var diffuseColour = (1f - metallic) * colour;
        var tiny = new Vector<float>(1e-4f);

        var n = normal.Normalized();
        var toCamera = Lanes3.All(CameraPosition) - position;
        var cameraDistance = toCamera.Length();
        var v = toCamera / Vector.Max(cameraDistance, tiny);
        var nv = Vector.Max(Lanes3.Dot(n, v), tiny);

        var lit = default(Lanes3);
        for (var i = 0; i < LightCount; i++)
        {
            var vector = lightVectors[i];
            Lanes3 l;
            var falloff = Vector<float>.One;
            if (vector.W > 0.5f)
            {
                var toLight = Lanes3.All(new Vector3(vector.X, vector.Y, vector.Z)) - position;
                var distance = toLight.Length();
                l = toLight / Vector.Max(distance, tiny);
                var fade = Lanes3.Clamp01(Vector<float>.One - distance / MathF.Max(lightColors[i].W, 1e-4f));
                falloff = fade * fade;
            }
            else
            {
                l = Lanes3.All(-Vector3.Normalize(new Vector3(vector.X, vector.Y, vector.Z)));
            }
            var nl = Vector.Max(Lanes3.Dot(n, l), Vector<float>.Zero);

            var h = (l + v).Normalized();
            var nh = Vector.Max(Lanes3.Dot(n, h), Vector<float>.Zero);
            var d = nh * nh * (a2 - 1f) + Vector<float>.One;
            var distribution = new Vector<float>(a2) / (MathF.PI * d * d);
            var visibility = Vector<float>.One / ((nv * (1f - k) + new Vector<float>(k)) * (nl * (1f - k) + new Vector<float>(k)) * 4f);
            var f = Fresnel(Vector.Max(Lanes3.Dot(h, v), Vector<float>.Zero), f0);

            // Light intensity is scaled so that 1 lights a white matte surface facing it to white.
            var diffuse = (Lanes3.All(Vector3.One) - f) * diffuseColour;
            var specular = f * (distribution * visibility * MathF.PI);
            var radiance = lightColors[i];
            var added = (diffuse + specular) * new Vector3(radiance.X, radiance.Y, radiance.Z) * (nl * falloff);
            // A corner facing away gets nothing from this light, whatever its half vector came to.
            lit += Lanes3.Where(Vector.GreaterThan(nl, Vector<float>.Zero), added);
        }

        var toEdge = Pow5(Vector<float>.One - nv);
        var ambientFresnel = Lanes3.All(f0) + Lanes3.Scaled(Vector3.Max(new Vector3(1f - roughness), f0) - f0, toEdge);
        lit += ((Lanes3.All(Vector3.One) - ambientFresnel) * diffuseColour + ambientFresnel * (1f - 0.6f * roughness)) * Ambient;
        lit += Lanes3.All(emission);

        if (Fog.W > 0.5f)
        {
            var visible = Lanes3.Clamp01((new Vector<float>(FogRange.Y) - cameraDistance) / MathF.Max(FogRange.Y - FogRange.X, 1e-4f));
            var fog = new Vector3(Fog.X, Fog.Y, Fog.Z);
            lit = Lanes3.All(fog) * (Vector<float>.One - visible) + lit * visible;
        }
        return lit.Clamped01();
    }

    // x^(1/2.2) is (√x)^(1/1.1), nearly a straight line in √x: a table over √x, read between its entries,
    // stays within 1e-4 of the power everywhere, at a fraction of its cost. Each entry holds its value
    // and the rise to the next.
    private const int DisplaySteps = 1024;
    private static readonly Vector2[] DisplayTable = Enumerable.Range(0, DisplaySteps + 1).Select(i =>
    {
        var value = MathF.Pow(i / (float)DisplaySteps, 2f / 2.2f);
        return new Vector2(value, MathF.Pow(Math.Min(i + 1, DisplaySteps) / (float)DisplaySteps, 2f / 2.2f) - value);
    }).ToArray();

    /// <summary>A linear channel in [0, 1] as displayed.</summary>
    public static float ToDisplay(float linear) => Displayed(MathF.Sqrt(linear) * DisplaySteps);

    /// <summary>The displayed channel at <paramref name="step"/> (√linear × <see cref="DisplaySteps"/>) along the table.</summary>
    private static float Displayed(float step)
    {
        var index = (int)step;
        var entry = DisplayTable[index];
        return entry.X + entry.Y * (step - index);
    }

    private static Vector<float> Pow5(Vector<float> x)
    {
        var x2 = x * x;
        return x2 * x2 * x;
    }

    private static Lanes3 Fresnel(Vector<float> cosTheta, Vector3 f0) => Lanes3.All(f0) + Lanes3.Scaled(Vector3.One - f0, Pow5(Vector<float>.One - cosTheta));
}

/// <summary>A three-part vector for each lane of the processor's vectors: x, y and z of a row of corners.</summary>
internal readonly struct Lanes3(Vector<float> x, Vector<float> y, Vector<float> z)
{
    public readonly Vector<float> X = x, Y = y, Z = z;

    /// <summary>The same vector in every lane.</summary>
    public static Lanes3 All(Vector3 v) => new(new Vector<float>(v.X), new Vector<float>(v.Y), new Vector<float>(v.Z));

    /// <summary>Three rows of lanes, x, y and z, from <paramref name="row"/> on.</summary>
    public static Lanes3 Read(ReadOnlySpan<float> rows, int row)
    {
        var width = Vector<float>.Count;
        return new Lanes3(new Vector<float>(rows.Slice(row * width, width)), new Vector<float>(rows.Slice((row + 1) * width, width)),
            new Vector<float>(rows.Slice((row + 2) * width, width)));
    }

    /// <summary><paramref name="v"/> where <paramref name="keep"/> is set, zero elsewhere.</summary>
    public static Lanes3 Where(Vector<int> keep, Lanes3 v) => new(
        Vector.ConditionalSelect(keep, v.X, Vector<float>.Zero),
        Vector.ConditionalSelect(keep, v.Y, Vector<float>.Zero),
        Vector.ConditionalSelect(keep, v.Z, Vector<float>.Zero));

    /// <summary><paramref name="c"/> times each lane of <paramref name="s"/>.</summary>
    public static Lanes3 Scaled(Vector3 c, Vector<float> s) => new(s * c.X, s * c.Y, s * c.Z);

    public static Vector<float> Dot(Lanes3 a, Lanes3 b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z;

    public Vector<float> Length() => Vector.SquareRoot(Dot(this, this));

    public Lanes3 Normalized() => this / Length();

    /// <summary>Mesh normals turned into the world by a part's normal matrix.</summary>
    public Lanes3 Turned(in NormalMatrix m) => new(
        X * m.X.X + Y * m.X.Y + Z * m.X.Z,
        X * m.Y.X + Y * m.Y.Y + Z * m.Y.Z,
        X * m.Z.X + Y * m.Z.Y + Z * m.Z.Z);

    public Lanes3 Clamped01() => new(Clamp01(X), Clamp01(Y), Clamp01(Z));

    public static Vector<float> Clamp01(Vector<float> x) => Vector.Min(Vector.Max(x, Vector<float>.Zero), Vector<float>.One);

    public static Lanes3 operator +(Lanes3 a, Lanes3 b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);
    public static Lanes3 operator -(Lanes3 a, Lanes3 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
    public static Lanes3 operator *(Lanes3 a, Lanes3 b) => new(a.X * b.X, a.Y * b.Y, a.Z * b.Z);
    public static Lanes3 operator *(Lanes3 a, Vector<float> s) => new(a.X * s, a.Y * s, a.Z * s);
    public static Lanes3 operator *(Lanes3 a, Vector3 c) => new(a.X * c.X, a.Y * c.Y, a.Z * c.Z);
    public static Lanes3 operator *(Lanes3 a, float s) => new(a.X * s, a.Y * s, a.Z * s);
    public static Lanes3 operator /(Lanes3 a, Vector<float> s) => new(a.X / s, a.Y / s, a.Z / s);
}
