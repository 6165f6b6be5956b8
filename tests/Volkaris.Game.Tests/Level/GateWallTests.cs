/*
 * Plays the three-lane gate wall through a real game stage and checks where it stands, when it
 * resolves and what it changes. Most tests start a level, step frames until the level has an
 * active gate, then move, select or re-roll that wall. The squad's sideways position picks lane 0,
 * 1 or 2; resolving applies that lane's effect, counts the gate, shows the toast and moves the
 * level on. The static lane and colour rules are also checked alone, without a stage.
 */
using System.Numerics;
using Volkaris.Engine;
using Volkaris.Engine.Input;
using Volkaris.Engine.Rendering;

namespace Volkaris.Game.Tests.Level;

public class GateWallTests
{
    /// <summary>
    /// Frames per second of the stage's clock. It turns the time limits given to RunUntil into
    /// frame counts and gives the distance a wall travels in one frame.
    /// </summary>
    private const int Fps = 120;

    /// <summary>
    /// The range runs from -3.05 to 3.05, so each third is about 2.033 wide and the borders lie
    /// near -1.017 and 1.017. That is why -1.02 is lane 0 but -1.01 is lane 1. Positions beyond the
    /// range, such as 9 and -9, fall into the nearest outer lane.
    /// </summary>
    [Theory]
    [InlineData(-3.05f, 0)]
    [InlineData(-1.02f, 0)]
    [InlineData(-1.01f, 1)]
    [InlineData(0f, 1)]
    [InlineData(1.01f, 1)]
    [InlineData(1.02f, 2)]
    [InlineData(3.05f, 2)]
    [InlineData(9f, 2)]
    [InlineData(-9f, 0)]
    public void LanesAreTheThirdsOfTheSquadsSidewaysRange(float controlX, int lane)
    {
        Assert.Equal(lane, GameManager.LaneIndex(controlX, 3.05f));
    }

    [Fact]
    public void WithoutASidewaysRangeEverySquadIsInTheLeftLane()
    {
        // With a range of zero there are no thirds to measure, so the result is fixed at lane 0
        // even for a position of 2.
        Assert.Equal(0, GameManager.LaneIndex(2f, 0f));
    }

    /// <summary>
    /// A steers to the left lane and Right to the right one. The middle row passes no keys, so the
    /// squad stays where it starts, in lane 1.
    /// </summary>
    [Theory]
    [InlineData(0, Key.A)]
    [InlineData(1)]
    [InlineData(2, Key.Right)]
    public void TheLaneUnderTheSquadWhenTheWallPassesDecidesTheEffect(int lane, params Key[] held)
    {
        var game = new GameStage().StartLevel();

        var gate = game.PassNextGate(held);

        var effect = gate.Effects[lane];
        Assert.Equal(1, game.Manager.PassedGates);
        Assert.Equal((true, effect.label), (game.Ui.GateToast.Visible, game.Ui.GateToast.Info));
        // The chosen lane's value turns white while the other two keep their good or bad colour,
        // so the outcome stays readable as the wall moves away.
        for (int i = 0; i < 3; i++)
            Assert.Equal(GateWall.TextColor(gate.Effects[i], i == lane), gate.Labels[i]!.ValueText!.Color);
        // Resolving a gate also drives the level's flow: the next phase is the delay before
        // enemies.
        Assert.Equal(LevelGenerator.FlowPhase.EnemyDelay, game.Level.Phase);
    }

    [Fact]
    public void TheWallResolvesInTheFirstFrameItsCentreIs039BehindTheFrontRowAndLeavesBehindTheCamera()
    {
        var game = new GameStage().StartLevel();
        game.RunUntil(() => game.Level.ActiveGate is not null, 2 * Fps);
        var gate = game.Level.ActiveGate!;

        // NaN fails every comparison, so the check below also fails if the wall was never seen
        // unresolved.
        float lastUnresolvedZ = float.NaN;
        game.RunUntil(() =>
        {
            // Keeps the position from the last frame before resolving. With the position after it,
            // this brackets the threshold: one frame is in front of -0.39, the next is at or past
            // it.
            if (!gate.IsResolved) lastUnresolvedZ = gate.Node.WorldPosition.Z;
            return gate.IsResolved;
        }, 10 * Fps);

        Assert.True(gate.Node.WorldPosition.Z <= -0.39f);
        Assert.True(lastUnresolvedZ > -0.39f);
        game.RunUntil(() => gate.Node.IsDestroyed, 2 * Fps);
        Assert.True(gate.Node.WorldPosition.Z <= -3.5f);
        // The wall may overshoot -3.5 by less than one frame's travel, 3.4 / 120 or about 0.028,
        // which shows it was destroyed in the first frame past the line.
        Assert.True(gate.Node.WorldPosition.Z > -3.5f - 3.4f / Fps);
        Assert.Null(game.Level.ActiveGate);
    }

    [Fact]
    public void AWallThatPassesAndLeavesInOneFrameStillReportsItsLane()
    {
        var game = new GameStage().StartLevel();
        game.RunUntil(() => game.Level.ActiveGate is not null, 2 * Fps);
        var gate = game.Level.ActiveGate!;

        // One huge move carries the wall past both the resolving line and the leaving line. The
        // lane has to be reported before the node is destroyed, or this gate would never be
        // counted.
        gate.TickMove(30f * Fps);

        Assert.True(gate.IsResolved);
        Assert.True(gate.Node.IsDestroyed);
        Assert.Equal(1, game.Manager.PassedGates);
    }

    /// <summary>
    /// Index 5 is clamped to lane 2 and -1 to lane 0, so a lane is lit even for an index outside 0
    /// to 2.
    /// </summary>
    [Theory]
    [InlineData(5, 2)]
    [InlineData(-1, 0)]
    [InlineData(1, 1)]
    public void SelectLightsTheClampedLaneOnly(int index, int lit)
    {
        var game = new GameStage().StartLevel();
        game.RunUntil(() => game.Level.ActiveGate is not null, 2 * Fps);
        var gate = game.Level.ActiveGate!;

        // ToList reads the materials now. A lazy query would read them after Select and compare
        // the new ones with themselves.
        var before = gate.PartRenderers.Select(r => r!.Material).ToList();

        gate.Select(index);

        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(i == lit, gate.Labels[i]!.TitleText!.Color == Color.White);
            var material = gate.PartRenderers[i]!.Material;
            // The unlit panels get another material too, since they also change, to a fainter tint
            // with alpha 0.1 against 0.16.
            Assert.NotSame(before[i], material);
            Assert.True(material.AlphaBlended);
            Assert.Equal(i == lit ? new Color(0.82f, 0.90f, 1.0f, 0.16f) : new Color(0.78f, 0.86f, 0.98f, 0.1f), material.BaseColor);
        }
    }

    [Fact]
    public void ThreeGlassPanelsStandAcrossTheRoadWithTheirLabelsInFront()
    {
        var game = new GameStage().StartLevel();
        game.RunUntil(() => game.Level.ActiveGate is not null, 2 * Fps);
        var gate = game.Level.ActiveGate!;

        for (int i = 0; i < 3; i++)
        {
            var panel = gate.Node.FindChild($"GatePart_{i}")!;
            // Lanes are 2.8 apart and centred on the wall's node, so the panels stand at -2.8, 0
            // and 2.8. The 2.74 width scale is slightly less than that spacing.
            Assert.Equal(new Vector3(2.8f * (i - 1), 1.8f, 0f), panel.LocalPosition);
            Assert.Equal(new Vector3(2.74f, 3.52f, 0.42f), panel.LocalScale);
            Assert.True(panel.GetComponent<MeshRenderer>()!.Material.AlphaBlended);

            var label = gate.Labels[i]!;
            Assert.Equal((gate.Effects[i].titleLine, gate.Effects[i].valueLine), (label.TitleText!.Text, label.ValueText!.Text));
            Assert.Equal(GateWall.TextColor(gate.Effects[i], false), label.TitleText.Color);
            Assert.Same(gate.Node, label.Node.Parent);
            Assert.Equal(new Vector3(0.0165f), label.Node.LocalScale);
            Assert.Equal(2.8f * (i - 1), label.Node.LocalPosition.X, 1e-5f);
            Assert.Equal(1.82f, label.Node.LocalPosition.Y, 1e-5f);
            // Negative Z is the side facing the squad. Half of the panel's 0.42 depth scale is
            // 0.21, so on a unit mesh -0.25 puts the text just in front of the glass.
            Assert.Equal(-0.25f, label.Node.LocalPosition.Z, 1e-5f);
        }
    }

    /// <summary>
    /// Good is green and bad is red. A multiplier of 0.5 and a negative percentage are bad, while
    /// adding 0 members still counts as good. Selection overrides both with plain white.
    /// </summary>
    [Theory]
    [InlineData(GateEffectType.MemberMultiply, 2f, false, 0.52f, 1f, 0.72f, 0.96f)]
    [InlineData(GateEffectType.MemberMultiply, 0.5f, false, 1f, 0.48f, 0.58f, 0.96f)]
    [InlineData(GateEffectType.DamagePercent, -0.1f, false, 1f, 0.48f, 0.58f, 0.96f)]
    [InlineData(GateEffectType.MemberAdd, 0f, false, 0.52f, 1f, 0.72f, 0.96f)]
    [InlineData(GateEffectType.MemberMultiply, 0.5f, true, 1f, 1f, 1f, 1f)]
    public void LabelColoursTellGoodFromBadAndTheChosenLaneIsWhite(GateEffectType type, float value, bool selected,
        float r, float g, float b, float a)
    {
        Assert.Equal(new Color(r, g, b, a), GateWall.TextColor(new GateEffect { type = type, value = value }, selected));
    }

    [Fact]
    public void AGateReportedAfterTheSquadWasWipedOutChangesNothing()
    {
        var game = new GameStage().StartLevel();
        game.RunUntil(() => game.Level.ActiveGate is not null, 2 * Fps);
        var gate = game.Level.ActiveGate!;
        // The gate is fetched first and stays usable, so the late report below comes from a real
        // wall, as it would if the squad died in the frame the wall passed.
        game.Manager.FailLevel();

        game.Manager.ResolveGateByPosition(gate, 1);

        Assert.Equal((GameState.Defeat, 0), (game.State, game.Manager.PassedGates));
        Assert.Equal(LevelGenerator.FlowPhase.Idle, game.Level.Phase);
    }

    [Fact]
    public void TheWallsRollWithTheDifficultysBias()
    {
        // Re-rolls one wall 400 times at the given difficulty and counts the bad lanes, three per
        // roll.
        int Bad(int difficulty)
        {
            var game = new GameStage(stored: new PlayerProgress { difficulty = difficulty }).StartLevel();
            game.RunUntil(() => game.Level.ActiveGate is not null, 2 * Fps);
            var gate = game.Level.ActiveGate!;
            int bad = 0;
            for (int wall = 0; wall < 400; wall++)
            {
                // Init rolls new effects onto the same wall, so no level has to be played between
                // samples.
                gate.Init(game.Manager);
                bad += gate.Effects.Count(e => !e.IsGood);
            }
            return bad;
        }

        // Of the 1200 lanes about 29 % are bad on Easy and 44 % on Hell.
        Assert.InRange(Bad(0), 280, 400);
        // The expected counts are about 348 and 528. The two accepted ranges do not overlap, so a
        // roll that ignored difficulty could not satisfy both.
        Assert.InRange(Bad(3), 430, 560);
    }
}
