namespace Volkaris.Engine.Platform;

/// <summary>
/// The frame clock. The host advances it; game code only reads it. While the scene is paused game
/// time stands still (no elapsed seconds, the clock since start holds) and only the real clock,
/// which the interface animates by, goes on.
/// </summary>
public sealed class GameTime
{
    /// <summary>Game seconds the current frame covers: 0 while paused.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Game seconds since the game started, at the start of this frame; they do not run while paused.</summary>
    public float SinceStart => (float)SinceStartPrecise;

    /// <summary>Seconds the current frame covers, paused or not.</summary>
    public float RealDeltaTime { get; private set; }

    /// <summary>Seconds since the game started, paused or not.</summary>
    public float RealSinceStart => (float)realSinceStart;

    /// <summary>Whether game time stands still; set through <see cref="Scene.Scene.Paused"/>.</summary>
    public bool Paused { get; internal set; }

    internal double SinceStartPrecise { get; private set; }

    private double realSinceStart;

    public long FrameCount { get; private set; }

    /// <summary>Where the clock stands, exactly, for a replay to start from.</summary>
    public ClockReading Reading => new(SinceStartPrecise, realSinceStart, FrameCount);

    /// <summary>Sets the clock to a reading taken earlier (a replay's starting point).</summary>
    public void Restore(ClockReading reading)
    {
        SinceStartPrecise = reading.GameSeconds;
        realSinceStart = reading.RealSeconds;
        FrameCount = reading.FrameCount;
    }

    internal void Advance(float deltaTime)
    {
        RealDeltaTime = deltaTime;
        realSinceStart += deltaTime;
        DeltaTime = Paused ? 0f : deltaTime;
        SinceStartPrecise += DeltaTime;
        FrameCount++;
    }
}

/// <summary>The frame clock at one moment: game and real seconds since start, and frames run.</summary>
public readonly record struct ClockReading(double GameSeconds, double RealSeconds, long FrameCount);
