using System.Numerics;
using Volkaris.Engine;
using Volkaris.Engine.Input;
using Volkaris.Engine.Scene;

namespace Volkaris.Game;

/// <summary>The screens a player can be looking at.</summary>
public enum UiScreen
{
    None,
    Login,
    Menu,
    Hud,
    Result,
}

/// <summary>
/// Switches between the screens and fills in their texts. For now each screen is its state and its
/// texts; the drawn panels, buttons and fields are built on top of this state.
/// </summary>
public sealed class UiController : Component, IMenuMessages
{
    public const string DefaultMenuTip = "左右移动队伍穿过对应门区。门墙越过第一排角色后才会获得效果。";
    public const string UpgradeRefusedTip = "金币不足，或该项目已经达到当前上限。";
    public const float GateToastSeconds = 1.75f;

    private static readonly Color EmptyHealthTint = new(0.95f, 0.22f, 0.16f, 1f);
    private static readonly Color FullHealthTint = new(0.12f, 0.86f, 0.45f, 1f);

    private GameManager? gameManager;
    private UpgradeManager? upgradeManager;
    private bool menuVisible;
    private float gateToastTimer;

    public UiScreen Screen { get; private set; }
    public bool GateToastVisible { get; private set; }

    public string LoginStatus { get; private set; } = "";
    public string MenuInfo { get; private set; } = "";
    public string WeaponCardText { get; private set; } = "";
    public string SquadCardText { get; private set; } = "";
    public string CoinCardText { get; private set; } = "";
    public string MenuTip { get; private set; } = "";
    public string HudText { get; private set; } = "";
    public float HealthFill { get; private set; }
    public Color HealthTint { get; private set; } = EmptyHealthTint;
    public string GateInfoText { get; private set; } = "";
    public string ResultTitle { get; private set; } = "";
    public string ResultInfo { get; private set; } = "";

    /// <summary>The last light burst asked for: its length and the world point it centres on.</summary>
    public (float Duration, Vector3? WorldPosition)? LastVictoryLight { get; private set; }

    public void Init(GameManager manager)
    {
        gameManager = manager;
        upgradeManager = GetComponent<UpgradeManager>();
    }

    public void ShowLogin(string status)
    {
        menuVisible = false;
        SetOnly(UiScreen.Login);
        LoginStatus = status;
    }

    public void ShowMenu(PlayerProgress progress)
    {
        menuVisible = true;
        SetOnly(UiScreen.Menu);

        var weapon = WeaponCatalog.Get(progress.weaponLevel);
        int weaponCost = upgradeManager?.WeaponCost(progress) ?? -1;
        string weaponCostText = weaponCost < 0 ? "已满级" : $"{weaponCost} 金币";
        MenuInfo = $"金币 {progress.coins}    下一关 {progress.completedLevels + 1}    难度：{DifficultyProfile.DisplayName(progress.Difficulty)}    本地存档\n"
                   + $"武器：{weapon.displayName}    基础人数：{progress.squadBaseCount}    金币倍率：x{progress.CoinMultiplier:0.00}";
        WeaponCardText = $"{weapon.displayName}\n伤害 {weapon.damage:0.#}  射速 {1f / weapon.fireInterval:0.0}/秒\n花费：{weaponCostText}";
        SquadCardText = $"基础出战人数 +1\n当前：{progress.squadBaseCount} 人\n花费：{upgradeManager?.SquadCost(progress)} 金币";
        CoinCardText = $"通关奖励 +25%\n当前：x{progress.CoinMultiplier:0.00}\n花费：{upgradeManager?.CoinCost(progress)} 金币";
        MenuTip = DefaultMenuTip;
    }

    public void ShowMenuMessage(string message) => MenuTip = message;

    public void ShowHud()
    {
        menuVisible = false;
        SetOnly(UiScreen.Hud);
        gateToastTimer = 0f;
    }

    public void UpdateHud(int members, int clearedWaves, int targetWaves, int coins, float currentHealth, float maxHealth)
    {
        HudText = $"人数 {members}     波次 {clearedWaves}/{targetWaves}     金币 {coins}";
        float t = Math.Clamp(currentHealth / MathF.Max(maxHealth, 1f), 0f, 1f);
        HealthFill = t;
        HealthTint = Color.Lerp(EmptyHealthTint, FullHealthTint, t);
    }

    /// <summary>A new wall is coming: the toast of the previous gate goes away.</summary>
    public void ShowGateChoice(IReadOnlyList<GateEffect> effects) => GateToastVisible = false;

    public void ShowGateResolved(int index, GateEffect effect)
    {
        GateToastVisible = true;
        GateInfoText = effect.label;
        gateToastTimer = GateToastSeconds;
    }

    public void HideGateChoice()
    {
        gateToastTimer = 0f;
        GateToastVisible = false;
    }

    public void ShowResult(bool victory, int reward)
    {
        menuVisible = false;
        Screen = UiScreen.Result;
        GateToastVisible = false;
        ResultTitle = victory ? "通关成功" : "关卡失败";
        ResultInfo = victory ? $"获得 {reward} 金币\n进度已保存到本机" : "本关进度未推进，可以再试一次。";
    }

    public void PlayVictoryLight(float duration) => LastVictoryLight = (duration, null);

    public void PlayVictoryLight(float duration, Vector3 worldPosition) => LastVictoryLight = (duration, worldPosition);

    /// <summary>Runs an upgrade button's purchase; a refusal is explained in the tip bar.</summary>
    public bool TryUpgrade(Func<bool> upgradeAction)
    {
        bool bought = upgradeAction();
        if (!bought) MenuTip = UpgradeRefusedTip;
        return bought;
    }

    protected override void Update()
    {
        // Return or Space on the menu is the start button.
        if (menuVisible && gameManager is not null && (Input.WasPressed(Key.Return) || Input.WasPressed(Key.Space)))
            gameManager.StartNextLevel();

        if (gateToastTimer > 0f)
        {
            gateToastTimer -= Time.DeltaTime;
            if (gateToastTimer <= 0f) GateToastVisible = false;
        }
    }

    private void SetOnly(UiScreen screen)
    {
        Screen = screen;
        GateToastVisible = false;
    }
}
