namespace Volkaris.Engine.Platform;

/// <summary>The frame clock. The host advances it; game code only reads it.</summary>
public sealed class GameTime
{
    /// <summary>Seconds the current frame covers.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds since the game started, at the start of this frame.</summary>
    public float SinceStart => (float)SinceStartPrecise;

    internal double SinceStartPrecise { get; private set; }

    public long FrameCount { get; private set; }

    internal void Advance(float deltaTime)
    {
        DeltaTime = deltaTime;
        SinceStartPrecise += deltaTime;
        FrameCount++;
    }
}
