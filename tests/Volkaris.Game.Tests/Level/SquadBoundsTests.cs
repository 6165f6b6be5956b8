using Volkaris.Engine;

namespace Volkaris.Game.Tests.Level;

/// <summary>However large a stored record or a run of gates asks the squad to be, a level holds at most
/// <see cref="SquadManager.MaxMembers"/> members, and the HUD counts the ones that are really there.</summary>
public class SquadBoundsTests
{
    private const int Cap = SquadManager.MaxMembers;

    public static TheoryData<int> HugeBaseCounts => new() { Cap + 1, 1_000_000_000 };

    [Theory]
    [MemberData(nameof(HugeBaseCounts))]
    public void AHugeStoredSquadStartsALevelWithTheCapAndTheHudShowsIt(int squadBaseCount)
    {
        var game = new GameStage(stored: new PlayerProgress { squadBaseCount = squadBaseCount }).StartLevel();
        game.Step();

        Assert.Equal(Cap, game.Squad.AliveCount);
        Assert.Equal(Cap, game.Squad.Members.Count);
        Assert.StartsWith($"人数 {Cap} ", game.Ui.HudScreen.Status);
    }

    public static TheoryData<int, GateEffectType, float, int> GatesNearTheCap => new()
    {
        // alive before, effect, value, alive after
        { Cap / 2 + 300, GateEffectType.MemberMultiply, 2f, Cap },
        { Cap, GateEffectType.MemberMultiply, 2f, Cap },
        { Cap - 2, GateEffectType.MemberAdd, 5f, Cap },
        { Cap, GateEffectType.MemberMultiply, 0.5f, Cap / 2 },
    };

    [Theory]
    [MemberData(nameof(GatesNearTheCap))]
    public void GatesThatAddOrDoubleStopAtTheCap(int before, GateEffectType type, float value, int after)
    {
        var game = new GameStage().StartLevel();
        game.Squad.SetAliveCount(before, null);
        Assert.Equal(before, game.Squad.AliveCount);

        game.Manager.ApplyGateEffect(new GateEffect { type = type, value = value, label = "" });
        game.Step();

        Assert.Equal(after, game.Squad.AliveCount);
        Assert.InRange(game.Squad.Members.Count, after, Cap);
        Assert.StartsWith($"人数 {after} ", game.Ui.HudScreen.Status);
        // Shrinking and growing again reuses the members already made.
        game.Manager.ApplyGateEffect(new GateEffect { type = GateEffectType.MemberMultiply, value = 2f, label = "" });
        Assert.Equal(Math.Min(Cap, GameMath.RoundToInt(2f * after)), game.Squad.AliveCount);
        Assert.InRange(game.Squad.Members.Count, 1, Cap);
    }
}
