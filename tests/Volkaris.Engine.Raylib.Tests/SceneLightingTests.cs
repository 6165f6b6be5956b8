/*
 * Checks the lighting that SceneLighting works out on the processor, with no window opened. One
 * test compares its display curve with the exact power over the whole range from 0 to 1. The other
 * sets lights, fog and ambient once through Set, then shades the same corners in one batch and one
 * at a time, and expects equal colours. The scene from the headless host only serves to give the
 * lights a node to stand on.
 */
using System.Numerics;
using Volkaris.Engine.Hosting;
using Volkaris.Engine.Rendering;

namespace Volkaris.Engine.Raylib.Tests;

public sealed class SceneLightingTests
{
    [Fact]
    public void ALinearChannelIsDisplayedAsItsPowerWithinATenThousandth()
    {
        for (var i = 0; i <= 100_000; i++)
        {
            // Both ends are included, so exactly 0 and exactly 1 are checked too; the curve is
            // steepest just above 0, where an approximation errs most easily.
            var linear = i / 100_000f;
            Assert.True(MathF.Abs(SceneLighting.ToDisplay(linear) - MathF.Pow(linear, 1f / 2.2f)) < 1e-4f, $"{linear}");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACornerIsLitTheSameWhicheverCornersShareItsRow(bool fog)
    {
        var host = new HeadlessHost();
        var scene = host.Scene;
        var sun = scene.CreateNode("Sun").AddComponent<Light>(l => l.Intensity = 1.4f);
        sun.Node.LocalEulerAngles = new Vector3(40f, -30f, 0f);
        var lamp = scene.CreateNode("Lamp").AddComponent<Light>(l => (l.Kind, l.Range, l.Intensity) = (LightKind.Point, 6f, 2f));
        lamp.Node.LocalPosition = new Vector3(1f, 2f, 3f);
        var settings = new RenderSettings { AmbientColor = new Color(0.2f, 0.25f, 0.3f, 1f), FogEnabled = fog, FogStart = 2f, FogEnd = 9f };
        var lighting = new SceneLighting();
        lighting.Set(new Vector3(0f, 1.5f, -4f), settings, [sun, lamp]);

        // More corners than a few rows of lanes hold, and not a whole number of rows: the last row is part filled.
        var count = 3 * Vector<float>.Count + 3;
        var normals = new Vector3[count];
        var positions = new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            // Some face away from both lights, one straight at the camera's back.
            normals[i] = new Vector3(MathF.Cos(i * 0.9f), MathF.Sin(i * 1.7f), i % 5 - 2f);
            positions[i] = new Vector3(i * 0.3f - 2f, i % 3, 2f + i * 0.4f);
        }
        // Turned and stretched, blended by alpha, a little glowing.
        var world = Matrix4x4.CreateScale(1f, 2f, 0.5f) * Matrix4x4.CreateRotationY(0.7f);
        var material = new Material { BaseColor = new Color(0.8f, 0.5f, 0.2f, 0.5f), Metallic = 0.3f, Smoothness = 0.6f };
        material.SetAlphaBlended();
        material.EnableEmission(new Color(0.1f, 0f, 0.2f, 1f));
        var part = PartInstance.Of(world, material);
        var together = new Vector4[count];
        lighting.Shade(normals, positions, part, together);

        for (var i = 0; i < count; i++)
        {
            // A span of one corner has no neighbours in its row. The comparison has no tolerance,
            // so full rows, the part-filled last row and a lone corner must all come to the same
            // floats.
            var alone = new Vector4[1];
            lighting.Shade(normals.AsSpan(i, 1), positions.AsSpan(i, 1), part, alone);
            Assert.Equal(alone[0], together[i]);
            Assert.True(together[i].X is >= 0f and <= 1f && together[i].Y is >= 0f and <= 1f && together[i].Z is >= 0f and <= 1f, $"corner {i}: {together[i]}");
            // The alpha is the base colour's 0.5 as given: neither light, emission nor fog may
            // change it.
            Assert.Equal(0.5f, together[i].W);
        }
    }
}
