using Volkaris.Game;

namespace Volkaris.Lab.Tests;

public class LaneScoreTests
{
    public static TheoryData<GateEffect[], int, int> Walls => new()
    {
        // Three more members outweigh +20 % attack speed for a squad of three, not for a squad of thirty.
        { [GateEffect.Percent(GateEffectType.AttackSpeedPercent, 0.2f), GateEffect.MemberAdd(3), GateEffect.MemberMultiply(false)], 3, 1 },
        { [GateEffect.Percent(GateEffectType.AttackSpeedPercent, 0.2f), GateEffect.MemberAdd(3), GateEffect.MemberMultiply(false)], 30, 0 },
        // Halving is the worst, even against a bad damage gate.
        { [GateEffect.MemberMultiply(false), GateEffect.Percent(GateEffectType.DamagePercent, -0.1f), GateEffect.MemberAdd(-1)], 10, 1 },
        // A faster road only breaks a tie with a neutral lane; any real gain beats it.
        { [GateEffect.Percent(GateEffectType.MoveSpeedPercent, 0.07f), GateEffect.Percent(GateEffectType.MoveSpeedPercent, -0.07f), GateEffect.Percent(GateEffectType.DamagePercent, 0.15f)], 5, 2 },
        { [GateEffect.Percent(GateEffectType.MoveSpeedPercent, 0.07f), GateEffect.Percent(GateEffectType.MoveSpeedPercent, -0.07f), GateEffect.MemberAdd(-2)], 5, 0 },
        // Equal lanes keep the squad in the middle.
        { [GateEffect.MemberMultiply(true), GateEffect.MemberMultiply(true), GateEffect.MemberMultiply(true)], 4, 1 },
    };

    [Theory]
    [MemberData(nameof(Walls))]
    public void TheBestLaneLeavesTheMostFirepower(GateEffect[] wall, int members, int expectedLane)
    {
        Assert.Equal(expectedLane, LaneScore.Best(wall, members));
    }

    [Theory]
    [InlineData(0, -2.0333333f)]
    [InlineData(1, 0f)]
    [InlineData(2, 2.0333333f)]
    public void LaneCentresLieInsideTheirLanes(int lane, float centre)
    {
        float x = LevelPlayer.LaneCentre(lane, 3.05f);
        Assert.Equal(centre, x, 4);
        Assert.Equal(lane, GameManager.LaneIndex(x, 3.05f));
    }
}
