using Volkaris.Engine.Input;

namespace Volkaris.Engine.Hosting;

/// <summary>A system that sees each frame's input before any component updates (the interface's pointer events).</summary>
public interface IInputConsumer
{
    void Consume(InputSnapshot input);
}
