/*
 * Compares the exact texts MenuTexts builds for the menu, upgrade cards, HUD, victory screen and
 * status line. The constructor switches the current culture before a case runs and Dispose puts it
 * back, so a text formatted with the current culture would show a comma and fail. The cases also
 * cover values outside their range, prices that mean "fully upgraded" and the collapsing of white
 * space.
 */
using System.Globalization;

namespace Volkaris.Game.Tests;

/// <summary>Runs every case under a locale with a decimal comma and digit grouping, which must not leak in.</summary>
public sealed class MenuTextsTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the culture from before
    /// the switch.
    /// </summary>
    private readonly CultureInfo previous = CultureInfo.CurrentCulture;

    public MenuTextsTests()
    {
        // The invariant culture is read-only, so its separators can only be changed on a clone.
        var commaLocale = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        commaLocale.NumberFormat.NumberDecimalSeparator = ",";
        commaLocale.NumberFormat.NumberGroupSeparator = ".";
        CultureInfo.CurrentCulture = commaLocale;
    }

    /// <summary>
    /// Without this the altered culture could stay on the thread and reach other tests.
    /// </summary>
    public void Dispose() => CultureInfo.CurrentCulture = previous;

    /// <summary>
    /// Difficulty is held to the known names: -2 reads as the easiest and 7 as the hardest. The
    /// multiplier is 1 + 0.25 per level, so level 3 shows x1.75, and level 0 still shows both
    /// decimals.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "金币 200    下一关 1    难度：简单    本地存档\n武器：手枪    基础人数：3    金币倍率：x1.00")]
    [InlineData(2, 3, "金币 200    下一关 1    难度：困难    本地存档\n武器：步枪    基础人数：3    金币倍率：x1.75")]
    [InlineData(7, 1, "金币 200    下一关 1    难度：地狱    本地存档\n武器：步枪    基础人数：3    金币倍率：x1.25")]
    [InlineData(-2, 0, "金币 200    下一关 1    难度：简单    本地存档\n武器：步枪    基础人数：3    金币倍率：x1.00")]
    public void InfoBarShowsTheClampedDifficultyAndTwoDecimalMultiplier(int difficulty, int coinLevel, string expected)
    {
        var progress = new PlayerProgress { difficulty = difficulty, coinMultiplierLevel = coinLevel, weaponLevel = difficulty == 0 ? 0 : 2 };
        Assert.Equal(expected, MenuTexts.Info(progress));
    }

    [Fact]
    public void LargeCountsHaveNoGroupingAndTheNextLevelIsOneAhead()
    {
        // Weapon level 99 is past the catalog and must show the last weapon.
        var progress = new PlayerProgress { coins = 1234567, completedLevels = 41, squadBaseCount = 12, weaponLevel = 99 };
        Assert.Equal("金币 1234567    下一关 42    难度：简单    本地存档\n武器：机枪    基础人数：12    金币倍率：x1.00", MenuTexts.Info(progress));
    }

    /// <summary>
    /// Damage 6 has no decimals while 4.5 keeps its one, but a rate of 1 is written 1.0. A cost of
    /// 0 is still a price; -1 is shown as fully upgraded.
    /// </summary>
    [Theory]
    [InlineData(0, 140, "手枪\n伤害 6  射速 1.6/秒\n花费：140 金币")]
    [InlineData(1, 2500, "冲锋枪\n伤害 4.5  射速 3.6/秒\n花费：2500 金币")]
    [InlineData(3, 0, "狙击枪\n伤害 28  射速 1.0/秒\n花费：0 金币")]
    [InlineData(5, -1, "机枪\n伤害 8  射速 6.3/秒\n花费：已满级")]
    public void WeaponCardDropsATrailingZeroFromDamageAndKeepsOneDecimalOfRate(int level, int cost, string expected) =>
        Assert.Equal(expected, MenuTexts.WeaponCard(WeaponCatalog.Get(level), cost));

    [Fact]
    public void SquadAndCoinCardsShowTheCurrentValueAndPrice()
    {
        var progress = new PlayerProgress { squadBaseCount = 5, coinMultiplierLevel = 2 };
        Assert.Equal("基础出战人数 +1\n当前：5 人\n花费：166 金币", MenuTexts.SquadCard(progress, 166));
        // The card prints the price it is handed and does not work it out: level 2 would really
        // cost 256.
        Assert.Equal("通关奖励 +25%\n当前：x1.50\n花费：1000 金币", MenuTexts.CoinCard(progress, 1000));
    }

    [Fact]
    public void SquadAndCoinCardsAtTheirLastLevelSayFullyUpgraded()
    {
        var progress = new PlayerProgress { squadBaseCount = ProgressLimits.MaxSquadBaseCount, coinMultiplierLevel = ProgressLimits.MaxCoinMultiplierLevel };
        // A price of int.MaxValue must not appear as a number. The multiplier limit is 45, and 1 +
        // 45 × 0.25 = 12.25.
        Assert.Equal("基础出战人数 +1\n当前：59 人\n花费：已满级", MenuTexts.SquadCard(progress, int.MaxValue));
        Assert.Equal("通关奖励 +25%\n当前：x12.25\n花费：已满级", MenuTexts.CoinCard(progress, int.MaxValue));
    }

    [Fact]
    public void HudAndResultLinesKeepTheirSpacing()
    {
        Assert.Equal("人数 12     波次 3/10     金币 1500", MenuTexts.Hud(12, 3, 10, 1500));
        Assert.Equal("获得 2750 金币\n进度已保存到本机", MenuTexts.VictoryInfo(2750));
    }

    /// <summary>
    /// A run of spaces, tabs and line breaks becomes one space and both ends are trimmed, so a
    /// multi-line error page fits in a single paragraph.
    /// </summary>
    [Theory]
    [InlineData("密码至少 6 位。", "密码至少 6 位。")]
    [InlineData("<html>\r\n<head>\r\n\t<title>502</title>\r\n</head>\r\n", "<html> <head> <title>502</title> </head>")]
    [InlineData("  网络请求失败\n", "网络请求失败")]
    public void AStatusBecomesOneParagraph(string text, string expected)
    {
        Assert.Equal(expected, MenuTexts.OneParagraph(text));
    }
}
