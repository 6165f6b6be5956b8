using Volkaris.Engine.Scene;

namespace Volkaris.Game.Tests;

/// <summary>Runs a test's step inside each frame, the way the game's driver calls its siblings.</summary>
internal sealed class EveryFrame : Component
{
    public Action? Tick;

    protected override void Update() => Tick?.Invoke();
}
