/*
 * Each lifecycle override appends the probe's tag and the call's name to Journal, so tests can
 * assert which calls came and in what order.
 */
using Volkaris.Engine.Scene;

namespace Volkaris.Engine.Tests.Scene;

/// <summary>Records every lifecycle call it gets, into a shared journal when one is given.</summary>
public sealed class LifecycleProbe : Component
{
    /// <summary>
    /// Probes given the same list show how their calls interleave.
    /// </summary>
    public List<string> Journal { get; set; } = new();
    public string Tag { get; set; } = "probe";
    public Action<LifecycleProbe>? OnUpdate { get; set; }

    protected internal override void Created() => Journal.Add($"{Tag}.created");
    protected internal override void BeforeFirstFrame() => Journal.Add($"{Tag}.first");

    protected internal override void Update()
    {
        Journal.Add($"{Tag}.update");
        // Runs after the entry is written, so anything the callback logs follows it.
        OnUpdate?.Invoke(this);
    }

    protected internal override void AfterUpdate() => Journal.Add($"{Tag}.after");
    protected internal override void Destroyed() => Journal.Add($"{Tag}.destroyed");
}
