using Volkaris.Engine.Scene;

namespace Volkaris.Game;

/// <summary>Remembers under which pool key its node was last handed out.</summary>
public sealed class Poolable : Component
{
    public string key = "";
}
