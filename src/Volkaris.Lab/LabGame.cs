using Volkaris.Engine.Hosting;
using Volkaris.Engine.Platform;
using Volkaris.Engine.Text;
using Volkaris.Game;

namespace Volkaris.Lab;

/// <summary>
/// One built game that plays level after level on one thread, the lab's fast way to the same outcomes:
/// between levels it goes back to the menu and starts again from the next setup's record, seed and a
/// clock at zero instead of being built anew, and the scene is not shown, so the work that only feeds
/// the picture or the pointer is skipped.
/// </summary>
public sealed class LabGame(FontLibrary? fonts = null)
{
    private HeadlessHost? host;
    private GameHost? game;

    public LevelOutcome Play(LevelSetup setup)
    {
        if (host is null || game is null)
        {
            (host, game) = LevelPlayer.Build(setup, fonts);
            host.Scene.IsShown = false;
        }
        else Reset(setup, host, game);
        host.Step();
        return LevelPlayer.PlayFromMenu(setup, host, game);
    }

    /// <summary>Back to where a game built for <paramref name="setup"/> stands before its first frame, as far as any rule can tell.</summary>
    private static void Reset(LevelSetup setup, HeadlessHost host, GameHost game)
    {
        var manager = game.Game;
        manager.ExitCurrentLevel();
        // One frame in the menu brings the bullets still in flight back to the pool; then the pool starts empty,
        // as a new game's does: a reused bullet would move in the frame it is fired, a new one a frame later.
        host.Step();
        game.Get<ObjectPool>().DestroyWaiting();
        manager.ReplaceProgress(setup.Progress());
        manager.RefreshMenu();
        host.Scene.Time.Restore(new ClockReading(0, 0, 0));
        host.Scene.Random.Reseed(setup.Seed);
    }
}
