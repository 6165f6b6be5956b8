using Volkaris.Engine.Input;

namespace Volkaris.Engine.Hosting;

/// <summary>
/// One frame, in the same order for every host:
/// input, pointer events, before-first-frame calls, updates, routines, after-update calls,
/// removal of destroyed nodes. Drawing follows in the host.
/// </summary>
public sealed class FrameLoop(Scene.Scene scene)
{
    private readonly List<IInputConsumer> inputConsumers = new();

    public Scene.Scene Scene { get; } = scene;

    public void AddInputConsumer(IInputConsumer consumer) => inputConsumers.Add(consumer);

    public void RunFrame(InputSnapshot input, float deltaTime)
    {
        Scene.Time.Advance(deltaTime);
        Scene.Input = input;
        foreach (var consumer in inputConsumers) consumer.Consume(input);
        Scene.RunBeforeFirstFrame();
        Scene.RunUpdates(after: false);
        Scene.Routines.ResumeReady();
        Scene.RunUpdates(after: true);
        Scene.FlushDestroyed();
    }
}
