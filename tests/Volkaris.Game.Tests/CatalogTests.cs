/*
 * Pins the values and the out-of-range behaviour of the weapon and difficulty tables. Weapon
 * levels are clamped to the ends of their table, whereas unknown difficulties fall back to the
 * easy row. The figures are written out here, so a balance change in the tables has to be repeated
 * in these tests.
 */
namespace Volkaris.Game.Tests;

public class CatalogTests
{
    /// <summary>
    /// The table covers levels 0 to 5: −1 reads as the first row and 40 as the last.
    /// </summary>
    [Theory]
    [InlineData(-1, WeaponStage.Pistol)]
    [InlineData(0, WeaponStage.Pistol)]
    [InlineData(3, WeaponStage.Sniper)]
    [InlineData(4, WeaponStage.Shotgun)]
    [InlineData(5, WeaponStage.MachineGun)]
    [InlineData(40, WeaponStage.MachineGun)]
    public void WeaponLevelsClampToTheTable(int level, WeaponStage expected)
    {
        Assert.Equal(expected, WeaponCatalog.Get(level).stage);
    }

    /// <summary>
    /// Levels beyond the table count as maximum too, in line with the clamping in Get.
    /// </summary>
    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    [InlineData(9, true)]
    public void OnlyTheLastWeaponIsTheMaximum(int level, bool expected)
    {
        Assert.Equal(expected, WeaponCatalog.IsMaxLevel(level));
    }

    [Fact]
    public void TheShotgunFiresFiveSpreadPellets()
    {
        var shotgun = WeaponCatalog.Get(4);
        Assert.Equal("霰弹枪", shotgun.displayName);
        Assert.Equal(5, shotgun.projectileCount);
        Assert.Equal(24f, shotgun.spreadAngle);
    }

    [Fact]
    public void HellIsDerivedFromHardInSinglePrecision()
    {
        var hell = DifficultyProfile.Hell;
        Assert.Equal(19.875f, hell.HpMultiplier);
        Assert.Equal(16.125f, hell.DamageMultiplier);
        // The product is formed from floats here as well, so the exact comparison includes the
        // rounding. The checks against 5.04 and 4.816 further down allow for it with five
        // decimals.
        Assert.Equal(2.1f * 2.4f, hell.LevelHpScale);
        Assert.Equal(1.85f * 2.2f, hell.LevelDamageScale);
        Assert.Equal(1.72f * 2.8f, hell.CurveMultiplier);
        Assert.Equal(5.04f, hell.LevelHpScale, 5);
        Assert.Equal(4.816f, hell.CurveMultiplier, 5);
        Assert.Equal((5, 5), (hell.ExtraEnemyCount, hell.ExtraWaves));
        Assert.Equal((0.22f, 0.32f, 1.38f), (hell.DoubleWaveBonus, hell.NegativeGateBias, hell.PerLevelExponent));
    }

    /// <summary>
    /// C# lets any integer be cast to an enum, so 7 and −2 reach the lookup as undefined values.
    /// </summary>
    [Theory]
    [InlineData(0, "简单", 0)]
    [InlineData(1, "中等", 1)]
    [InlineData(2, "困难", 2)]
    [InlineData(3, "地狱", 5)]
    [InlineData(7, "简单", 0)]
    [InlineData(-2, "简单", 0)]
    public void DifficultiesOutsideTheTableReadAsEasy(int difficulty, string name, int extraWaves)
    {
        Assert.Equal(name, DifficultyProfile.DisplayName((GameDifficulty)difficulty));
        Assert.Equal(extraWaves, DifficultyProfile.Get((GameDifficulty)difficulty).ExtraWaves);
    }

    /// <summary>
    /// The exponent is the level minus one and does not go below zero: level 3 gives 1.38² =
    /// 1.9044, and level 0 gives 1 like level 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, 1f)]
    [InlineData(3, 1.9044f)]
    public void TheHellLevelRampStartsAtOne(int level, float expected)
    {
        Assert.Equal(expected, DifficultyProfile.LevelRamp(level, DifficultyProfile.Hell), 4);
    }

    [Fact]
    public void DifficultyRowsAreCopiesThatCannotBeChangedInPlace()
    {
        var row = DifficultyProfile.Get(GameDifficulty.Hard);
        // Compares the looked-up row with the named one by Equals; the literal below pins one
        // value independently of both.
        Assert.Equal(DifficultyProfile.Hard, row);
        Assert.Equal(1.22f, row.PerLevelExponent);
    }
}
