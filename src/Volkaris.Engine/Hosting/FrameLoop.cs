using Volkaris.Engine.Input;

namespace Volkaris.Engine.Hosting;

/// <summary>
/// One frame, in the same order for every host:
/// input, pointer events, before-first-frame calls, updates, routines, after-update calls,
/// removal of destroyed nodes. Drawing follows in the host.
/// </summary>
public sealed class FrameLoop(Scene.Scene scene)
{
    public Scene.Scene Scene { get; } = scene;

    /// <summary>Called with each frame's input and time step before anything of the frame runs (a recorder's hook).</summary>
    public event Action<InputSnapshot, float>? FrameStarting;

    public void RunFrame(InputSnapshot input, float deltaTime)
    {
        FrameStarting?.Invoke(input, deltaTime);
        Scene.Time.Advance(deltaTime);
        Scene.Input = input;
        var consumers = Scene.InputConsumers;
        for (var i = 0; i < consumers.Count; i++) consumers[i].Consume(input);
        Scene.RunBeforeFirstFrame();
        Scene.RunUpdates(after: false);
        Scene.Routines.ResumeReady();
        Scene.RunUpdates(after: true);
        Scene.FlushDestroyed();
    }
}
