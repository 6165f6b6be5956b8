using Volkaris.Engine.Input;
using Volkaris.Engine.Platform;

namespace Volkaris.Engine.Hosting;

/// <summary>
/// Runs a scene without a window at a fixed frame time with injected input and a fixed seed.
/// Every host is independent, so each test builds its own game.
/// </summary>
public sealed class HeadlessHost
{
    public const float DefaultFrameSeconds = 1f / 120f;

    /// <param name="platform">The scene's platform (default: in-memory stores); its application must be a
    /// <see cref="HeadlessApplication"/> and its log a <see cref="MemoryLogger"/>, so that what the host shows of
    /// them is what the scene uses.</param>
    public HeadlessHost(int seed = 12345, PlatformServices? platform = null, float frameSeconds = DefaultFrameSeconds)
    {
        if (platform is null)
        {
            Application = new HeadlessApplication();
            Log = new MemoryLogger();
            platform = new PlatformServices(new PreferenceEntries(), new MemoryProtectedStore(), Log, Application);
        }
        else
        {
            Application = platform.Application as HeadlessApplication ?? throw new ArgumentException(
                $"A headless host needs a {nameof(HeadlessApplication)}; the platform has a {platform.Application.GetType().Name}.",
                nameof(platform));
            Log = platform.Log as MemoryLogger ?? throw new ArgumentException(
                $"A headless host needs a {nameof(MemoryLogger)}; the platform has a {platform.Log.GetType().Name}.",
                nameof(platform));
        }
        Platform = platform;
        Scene = new Scene.Scene(Platform, seed) { RethrowFailures = true };
        Loop = new FrameLoop(Scene);
        FrameSeconds = frameSeconds;
    }

    public Scene.Scene Scene { get; }
    public FrameLoop Loop { get; }
    public PlatformServices Platform { get; }
    public HeadlessApplication Application { get; }
    public MemoryLogger Log { get; }
    public float FrameSeconds { get; set; }

    /// <summary>Runs one frame with the given input (none: nothing pressed).</summary>
    public void Step(InputSnapshot? input = null) => Loop.RunFrame(input ?? InputSnapshot.Empty, FrameSeconds);

    public void Step(int frames)
    {
        for (var i = 0; i < frames; i++) Step();
    }

    /// <summary>Runs game time forward by at least <paramref name="seconds"/>.</summary>
    public void Advance(float seconds) => Step((int)MathF.Ceiling(seconds / FrameSeconds));

    /// <summary>Steps until the condition holds; fails after <paramref name="maxFrames"/> frames instead of hanging.</summary>
    public int RunUntil(Func<bool> condition, int maxFrames, Func<InputSnapshot>? input = null)
    {
        for (var frame = 0; frame < maxFrames; frame++)
        {
            if (condition()) return frame;
            Step(input?.Invoke());
        }
        if (condition()) return maxFrames;
        throw new TimeoutException($"Condition not reached within {maxFrames} frames.");
    }
}
