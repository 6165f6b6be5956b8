using System.Globalization;

namespace Volkaris.Game;

/// <summary>
/// The texts the screens show. Numbers always use a decimal point, whatever the device's locale:
/// integers plainly, "0.00" with two decimals, "0.0" with one, "0.#" with at most one.
/// </summary>
public static class MenuTexts
{
    public const string DefaultTip = "左右移动队伍穿过对应门区。门墙越过第一排角色后才会获得效果。";
    public const string UpgradeRefused = "金币不足，或该项目已经达到当前上限。";
    public const string VictoryTitle = "通关成功";
    public const string DefeatTitle = "关卡失败";
    public const string DefeatInfo = "本关进度未推进，可以再试一次。";

    public const string ResultKeysAfterVictory = "N 下一关 · Backspace 返回菜单";
    public const string ResultKeysAfterDefeat = "N 再试一次 · Backspace 返回菜单";
    public const string Muted = "已静音";
    public const string Unmuted = "已取消静音";
    public const string HealthLabel = "生命";
    public const string ResetQuestion = "确定要重置全部进度吗？";
    public const string ResetDone = "全部进度已重置。";

    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>The text with every run of white space, line breaks included, made one space.</summary>
    public static string OneParagraph(string text) =>
        string.Join(' ', text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));

    /// <summary>An upgrade's price; a negative price means the upgrade has reached its last level.</summary>
    public static string Cost(int cost) => cost < 0 ? "已满级" : string.Create(Invariant, $"{cost} 金币");

    /// <summary>The info bar's two lines. "本地存档" shows whether or not the player is signed in.</summary>
    public static string Info(PlayerProgress progress)
    {
        var difficulty = DifficultyProfile.DisplayName(progress.Difficulty);
        var weapon = WeaponCatalog.Get(progress.weaponLevel).displayName;
        return string.Create(Invariant,
            $"金币 {progress.coins}    下一关 {ProgressLimits.OneMore(progress.completedLevels)}    难度：{difficulty}    本地存档\n"
            + $"武器：{weapon}    基础人数：{progress.squadBaseCount}    金币倍率：x{progress.CoinMultiplier:0.00}");
    }

    public static string WeaponCard(WeaponDefinition weapon, int cost) =>
        string.Create(Invariant, $"{weapon.displayName}\n伤害 {weapon.damage:0.#}  射速 {1f / weapon.fireInterval:0.0}/秒\n花费：{Cost(cost)}");

    /// <summary>At the largest squad purchases can reach the price is no offer, and the card says so.</summary>
    public static string SquadCard(PlayerProgress progress, int cost) =>
        string.Create(Invariant, $"基础出战人数 +1\n当前：{progress.squadBaseCount} 人\n花费：{Cost(ProgressLimits.CanRaiseSquad(progress) ? cost : -1)}");

    public static string CoinCard(PlayerProgress progress, int cost) =>
        string.Create(Invariant, $"通关奖励 +25%\n当前：x{progress.CoinMultiplier:0.00}\n花费：{Cost(ProgressLimits.CanRaiseCoinMultiplier(progress) ? cost : -1)}");

    /// <summary>The HUD's status line; formatted without boxing, so the string is its only allocation.</summary>
    public static string Hud(int members, int clearedWaves, int targetWaves, int coins) =>
        string.Create(Invariant, $"人数 {members}     波次 {clearedWaves}/{targetWaves}     金币 {coins}");

    public static string LevelLabel(int level) => string.Create(Invariant, $"第 {level} 关");

    /// <summary>The result's two lines of figures; the time in minutes and seconds, the part of a second dropped.</summary>
    public static string ResultFigures(LevelFigures figures)
    {
        int seconds = (int)MathF.Max(0f, figures.Seconds);
        return string.Create(Invariant,
            $"第 {figures.Level} 关 · {DifficultyProfile.DisplayName(figures.Difficulty)} · 剩余 {figures.MembersLeft} 人 · 击败 {figures.EnemiesDefeated} 名敌人\n"
            + $"用时 {seconds / 60}:{seconds % 60:00} · 获得 {figures.Coins} 金币");
    }

    /// <summary>What a purchase bought, for the tip bar: the upgrade's name and what it is now.</summary>
    public static string Bought(string upgrade, string now) => $"已购买：{upgrade}（{now}）";

    public static string VictoryInfo(int reward) => string.Create(Invariant, $"获得 {reward} 金币\n进度已保存到本机");
}
