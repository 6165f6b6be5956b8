using System.Numerics;
using BenchmarkDotNet.Attributes;
using Volkaris.Engine.Input;
using Volkaris.Engine.Replay;

namespace Volkaris.Benchmarks;

/// <summary>What the always-on level recorder costs the main thread per frame.</summary>
[MemoryDiagnoser]
public class ReplayBenchmarks
{
    private readonly InputSnapshot steering = new(held: [Key.A], mousePosition: new Vector2(812f, 431f));
    private readonly InputSnapshot dragging = new(mousePosition: new Vector2(812.5f, 431.25f), mouseHeld: true,
        gamepad: GamepadState.Of(new Vector2(0.25f, -0.5f), [GamepadButton.South]));
    private ReplayWriter writer = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        writer = new ReplayWriter(Stream.Null);
        writer.WriteHeader("{}");
    }

    /// <summary>The same keys held as in the frame before: the line is the time step alone.</summary>
    [Benchmark]
    public void WriteSteadyFrame() => writer.WriteFrame(1f / 120f, steering, 1600, 1000);

    /// <summary>A drag whose input changes every frame: the whole line is written.</summary>
    [Benchmark]
    public void WriteChangingFrame() => writer.WriteFrame(1f / 120f, ++frame % 2 == 0 ? dragging : steering, 1600, 1000);

    [GlobalCleanup]
    public void Cleanup() => writer.Dispose();
}
