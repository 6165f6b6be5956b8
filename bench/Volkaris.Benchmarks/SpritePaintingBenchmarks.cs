/*
 * Measures painting interface sprites anew against requesting one through the factory's getter.
 * PaintButton3DFace and CachedButton3DFace pass the same colour and size, so their difference
 * shows what the getter saves; keep those arguments equal.
 */
using BenchmarkDotNet.Attributes;
using Volkaris.Engine;
using Volkaris.Engine.Rendering;
using Volkaris.Game;

namespace Volkaris.Benchmarks;

/// <summary>What painting a sprite costs the first time, and what every later request costs.</summary>
[MemoryDiagnoser]
public class SpritePaintingBenchmarks
{
    private static readonly Color Face = new(0.98f, 0.55f, 0.15f);

    [Benchmark]
    public Sprite PaintGradient() => UiGradientFactory.PaintVerticalGradient(Color.White, Face, 20);

    [Benchmark]
    public Sprite PaintButton3DFace() => UiGradientFactory.PaintButton3DFace(Face, 24);

    [Benchmark]
    public Sprite PaintToggleRing() => UiGradientFactory.PaintToggleYellowRing();

    [Benchmark]
    public Sprite CachedButton3DFace() => UiGradientFactory.GetButton3DFaceSprite(Face, 24);
}
