namespace Volkaris.Game.Tests;

/// <summary>
/// Tests that count paintings of the run-wide sprite caches. They run alone, so no other test paints
/// between their before and after readings.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PaintedSpriteCollection
{
    public const string Name = "Painted sprites";
}
