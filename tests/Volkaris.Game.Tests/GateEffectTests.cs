/*
 * Checks the texts, the good or bad verdict and the random rolls of gate effects. The text tests
 * build effects through the factory methods, while the rolling tests draw many effects from a
 * seeded generator through Roll and compare shares with a tolerance. Kinds are indexed by their
 * enum value in the order members added, members multiplied, attack speed, move speed, damage, so
 * the expected arrays depend on that order.
 */
using Volkaris.Engine.Platform;

namespace Volkaris.Game.Tests;

public class GateEffectTests
{
    /// <summary>
    /// The value stays a fraction while the text shows whole percent: 0.15 becomes +15%. The label
    /// is the title, a space and the value line.
    /// </summary>
    [Theory]
    [InlineData(GateEffectType.AttackSpeedPercent, 0.15f, "攻速", "+15%", "攻速 +15%")]
    [InlineData(GateEffectType.AttackSpeedPercent, -0.2f, "攻速", "-20%", "攻速 -20%")]
    [InlineData(GateEffectType.MoveSpeedPercent, 0.07f, "移速", "+7%", "移速 +7%")]
    [InlineData(GateEffectType.MoveSpeedPercent, -0.05f, "移速", "-5%", "移速 -5%")]
    [InlineData(GateEffectType.DamagePercent, -0.1f, "攻击", "-10%", "攻击 -10%")]
    [InlineData(GateEffectType.DamagePercent, 0.25f, "攻击", "+25%", "攻击 +25%")]
    public void PercentageEffectsShowWholePercentWithTheirSign(
        GateEffectType type, float fraction, string title, string valueLine, string label)
    {
        var effect = GateEffect.Percent(type, fraction);

        Assert.Equal((type, fraction, title, valueLine, label),
            (effect.type, effect.value, effect.titleLine, effect.valueLine, effect.label));
    }

    /// <summary>
    /// Zero takes a plus sign, in line with IsGood counting it as good.
    /// </summary>
    [Theory]
    [InlineData(3, "+3", "人数 +3")]
    [InlineData(-2, "-2", "人数 -2")]
    [InlineData(0, "+0", "人数 +0")]
    public void MemberChangesShowTheirSign(int delta, string valueLine, string label)
    {
        var effect = GateEffect.MemberAdd(delta);

        Assert.Equal((GateEffectType.MemberAdd, (float)delta, "人数", valueLine, label),
            (effect.type, effect.value, effect.titleLine, effect.valueLine, effect.label));
    }

    /// <summary>
    /// The halving label is a phrase of its own, not the title joined to the value line as in the
    /// doubling case.
    /// </summary>
    [Theory]
    [InlineData(true, 2f, "x2", "人数 x2")]
    [InlineData(false, 0.5f, "÷2", "人数减半")]
    public void DoublingAndHalvingHaveTheirOwnTexts(bool doubled, float factor, string valueLine, string label)
    {
        var effect = GateEffect.MemberMultiply(doubled);

        Assert.Equal((factor, "人数", valueLine, label), (effect.value, effect.titleLine, effect.valueLine, effect.label));
    }

    /// <summary>
    /// Additive effects are neutral at 0 and count as good from there. A factor is neutral at 1,
    /// and exactly 1 is not good.
    /// </summary>
    [Theory]
    [InlineData(GateEffectType.MemberMultiply, 2f, true)]
    [InlineData(GateEffectType.MemberMultiply, 1f, false)]
    [InlineData(GateEffectType.MemberMultiply, 0.5f, false)]
    [InlineData(GateEffectType.MemberAdd, 0f, true)]
    [InlineData(GateEffectType.MemberAdd, -1f, false)]
    [InlineData(GateEffectType.DamagePercent, 0.15f, true)]
    [InlineData(GateEffectType.MoveSpeedPercent, -0.03f, false)]
    public void GoodMeansNotNegativeExceptAFactorMustExceedOne(GateEffectType type, float value, bool good)
    {
        Assert.Equal(good, new GateEffect { type = type, value = value }.IsGood);
    }

    // Bias, then the chances of a bad outcome for: members added, halved, attack speed, move speed, damage.
    public static TheoryData<float, float[]> BadChances => new()
    {
        { 0f, [0.36f, 0.42f, 0.35f, 0.38f, 0.10f] },
        { 0.08f, [0.404f, 0.50f, 0.39f, 0.416f, 0.128f] },
        { 0.18f, [0.459f, 0.60f, 0.44f, 0.461f, 0.163f] },
        { 0.32f, [0.536f, 0.74f, 0.51f, 0.524f, 0.212f] },
    };

    /// <summary>
    /// The expected shares rise linearly with the bias, each kind at its own rate. Halving is 0.42
    /// + bias, so 0.18 gives 0.60; damage is 0.10 + 0.35 * bias, giving 0.163.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadChances))]
    public void TheBiasRaisesTheShareOfBadEffectsOfEveryKind(float bias, float[] expectedBad)
    {
        var rolls = Roll(bias, 60_000);

        // Rarer kinds leave fewer samples and need more room: multiplication makes up about 3,000
        // of the 60,000 rolls and gets 0.05, attack speed about 19,000 and gets 0.015.
        var tolerances = new[] { 0.025f, 0.05f, 0.015f, 0.02f, 0.012f };
        for (int kind = 0; kind < 5; kind++)
        {
            var ofKind = rolls.Where(e => (int)e.type == kind).ToList();
            float bad = ofKind.Count(e => !e.IsGood) / (float)ofKind.Count;
            Assert.True(MathF.Abs(bad - expectedBad[kind]) < tolerances[kind],
                $"{(GateEffectType)kind}: bad share {bad}, expected {expectedBad[kind]}");
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.32f)]
    public void KindsComeInFixedSharesWhateverTheBias(float bias)
    {
        var rolls = Roll(bias, 60_000);

        // The shares add up to 1. Testing them at both ends of the bias range shows that the bias
        // changes the outcome within a kind but not which kind is drawn.
        float[] shares = [0.12f, 0.05f, 0.32f, 0.21f, 0.30f];
        for (int kind = 0; kind < 5; kind++)
        {
            float share = rolls.Count(e => (int)e.type == kind) / (float)rolls.Count;
            Assert.True(MathF.Abs(share - shares[kind]) < 0.01f, $"{(GateEffectType)kind}: share {share}");
        }
    }

    [Fact]
    public void RolledValuesComeFromTheirTables()
    {
        var rolls = Roll(0.18f, 20_000);

        // Distinct sorted values are compared as a whole, so a missing value fails as well as an
        // unexpected one. 20,000 rolls leave about 1,000 for the rarest kind, enough for its
        // values to turn up.
        float[] Values(GateEffectType type) => rolls.Where(e => e.type == type).Select(e => e.value).Distinct().Order().ToArray();
        Assert.Equal([-5f, -4f, -3f, -2f, -1f, 1f, 2f, 3f, 4f, 5f], Values(GateEffectType.MemberAdd));
        Assert.Equal([0.5f, 2f], Values(GateEffectType.MemberMultiply));
        Assert.Equal([-0.2f, -0.15f, -0.1f, 0.1f, 0.15f, 0.2f], Values(GateEffectType.AttackSpeedPercent));
        Assert.Equal([-0.07f, -0.05f, -0.03f, 0.03f, 0.05f, 0.07f], Values(GateEffectType.MoveSpeedPercent));
        // A bad damage gate is always the fixed -10 %, whichever item was drawn.
        Assert.Equal([-0.1f, 0.15f, 0.2f, 0.25f], Values(GateEffectType.DamagePercent));
    }

    [Fact]
    public void LargeMemberChangesAreTheRarerKind()
    {
        var random = new GameRandom(3);
        // Abs folds gains and losses together, so only the size counts: 4 and 5 together should
        // make up 18 percent.
        var magnitudes = Enumerable.Range(0, 20_000).Select(_ => Math.Abs(GateEffect.RollMemberDelta(random, 0f))).ToList();

        float large = magnitudes.Count(m => m >= 4) / (float)magnitudes.Count;
        Assert.True(MathF.Abs(large - 0.18f) < 0.015f, $"large share {large}");
    }

    /// <summary>
    /// Starts a new generator from the same seed on each call, so the statistical checks see the
    /// same rolls in every run.
    /// </summary>
    private static List<GateEffect> Roll(float bias, int count)
    {
        var random = new GameRandom(20261223);
        return Enumerable.Range(0, count).Select(_ => GateEffect.Roll(random, bias)).ToList();
    }
}
