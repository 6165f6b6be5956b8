using Volkaris.Engine.Hosting;
using Volkaris.Engine.Input;
using Volkaris.Engine.Scene;

namespace Volkaris.Game;

/// <summary>Starts the replayed level at the point of its first frame where the recorded one started:
/// with the input, before the game's step (as a button does), or after it (as a key read by the interface does).</summary>
internal sealed class LevelStartCue : Component, IInputConsumer
{
    private GameManager? game;
    private bool afterLevelStep;

    /// <summary>Starts the level during the next frame.</summary>
    public void Arm(GameManager manager, bool startsAfterLevelStep)
    {
        game = manager;
        afterLevelStep = startsAfterLevelStep;
        if (!afterLevelStep) Scene.AddInputConsumer(this);
    }

    public void Consume(InputSnapshot input)
    {
        if (!afterLevelStep) Fire();
    }

    protected override void Update()
    {
        if (afterLevelStep) Fire();
    }

    private void Fire()
    {
        var manager = game;
        game = null;
        manager?.StartNextLevel();
    }
}
