/*
 * Checks which components take part in a frame and in what order. It starts a level on a full game
 * stage and lists the types in the scene's component order that override Update or AfterUpdate,
 * found by reflection. A second test makes sure that the parts called by others have neither
 * override, as they would then also run by themselves.
 */
using System.Reflection;
using Volkaris.Engine.Scene;
using Volkaris.Engine.Ui;

namespace Volkaris.Game.Tests;

/// <summary>One frame of the game goes in the order GameHost writes down.</summary>
public sealed class FrameOrderTests
{
    /// <summary>
    /// The lookup finds the inherited method too, so the declaring type tells: it is Component
    /// unless the type or a base between them overrides the call.
    /// </summary>
    private static bool HasOwn(Type type, string call) =>
        type.GetMethod(call, BindingFlags.Instance | BindingFlags.NonPublic)!.DeclaringType != typeof(Component);

    /// <summary>
    /// Distinct keeps the first of each type, so the scene's order survives.
    /// </summary>
    private static Type[] WithOwn(IEnumerable<Component> components, string call) =>
        components.Select(c => c.GetType()).Where(t => HasOwn(t, call)).Distinct().ToArray();

    [Fact]
    public void AHostedLevelsComponentsGetTheirFrameCallsInTheWrittenOrder()
    {
        var game = new GameStage();
        game.StartLevel();
        game.Step();

        // Only the first eight are fixed for Update, while the AfterUpdate list must match in
        // full.
        Assert.Equal(
            [
                typeof(GameManager), typeof(UiController), typeof(LevelPause), typeof(ScreenKeys), typeof(SoundSettings),
                typeof(DisplaySettings), typeof(ScreenNavigation), typeof(RoadScroller),
            ],
            WithOwn(game.Host.Scene.Components, "Update").Take(8));
        Assert.Equal([typeof(UiFocusNavigator), typeof(GameplayCameraRig)], WithOwn(game.Host.Scene.Components, "AfterUpdate"));
    }

    [Theory]
    [InlineData(typeof(SquadManager))]
    [InlineData(typeof(CharacterUnit))]
    [InlineData(typeof(LevelGenerator))]
    [InlineData(typeof(GateWall))]
    [InlineData(typeof(EnemyUnit))]
    [InlineData(typeof(UpgradeManager))]
    [InlineData(typeof(LocalSaveCache))]
    [InlineData(typeof(ApiClient))]
    [InlineData(typeof(AuthManager))]
    [InlineData(typeof(SimpleEffects))]
    [InlineData(typeof(RuntimeAudio))]
    [InlineData(typeof(AppReleaseChecker))]
    [InlineData(typeof(ObjectPool))]
    public void PartsTheGameManagerOrOthersCallHaveNoFrameCallOfTheirOwn(Type part)
    {
        Assert.False(HasOwn(part, "Update") || HasOwn(part, "AfterUpdate"), part.Name);
    }
}
