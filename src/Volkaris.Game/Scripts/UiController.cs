using System.Numerics;
using Volkaris.Engine;
using Volkaris.Engine.Scene;
using Volkaris.Engine.Text;
using Volkaris.Engine.Ui;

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
/// Builds the whole interface in code once, at start-up, in the layout of the display's orientation,
/// then switches between its five screens and fills in their texts. The buttons call back into
/// <see cref="GameManager"/> and <see cref="UpgradeManager"/>; any sound comes from those.
/// </summary>
public sealed class UiController : Component, IMenuMessages
{
    public const string DefaultMenuTip = MenuTexts.DefaultTip;
    public const string UpgradeRefusedTip = MenuTexts.UpgradeRefused;
    public const float GateToastSeconds = 1.75f;

    /// <summary>How long a short note (M's) stays up.</summary>
    public const float NoticeSeconds = 1.6f;
    public const int CanvasSortOrder = 100;

    private static readonly Color EmptyHealthTint = new(0.95f, 0.22f, 0.16f, 1f);
    private static readonly Color FullHealthTint = new(0.12f, 0.86f, 0.45f, 1f);
    private static readonly Color LightText = new(0.98f, 0.99f, 1f, 1f);
    private static readonly Color InfoBarColor = new(0.30f, 0.40f, 0.74f, 0.94f);
    private static readonly string[] DifficultyLabels = ["简单", "中等", "困难", "地狱"];

    // Tried in this order for every character, so Latin letters and Chinese both find a face.
    private static readonly string[] FontFamilies = ["Microsoft YaHei", "SimHei", "Noto Sans CJK SC", "Arial", "Droid Sans Fallback"];

    public Color backgroundColor = new(0.42f, 0.52f, 0.88f, 0.96f);
    public Color panelColor = new(0.52f, 0.62f, 0.96f, 0.94f);
    public Color buttonColor = new(1.00f, 0.42f, 0.08f, 1.00f);
    public Color startColor = new(0.02f, 0.78f, 0.42f, 1.00f);
    public Color accentColor = new(1.00f, 0.80f, 0.96f, 1.00f);
    public Color dangerButtonColor = new(0.92f, 0.22f, 0.34f, 1.00f);
    public Color neutralButtonColor = new(0.18f, 0.22f, 0.34f, 0.98f);
    public Color hudBarColor = new(0.14f, 0.22f, 0.48f, 0.94f);
    public Color toastBarColor = new(0.18f, 0.34f, 0.82f, 1.00f);
    public Color hudExitButtonColor = new(0.94f, 0.30f, 0.22f, 1.00f);

    private GameManager? gameManager;
    private UpgradeManager? upgradeManager;
    private UiCanvas? canvas;
    private DynamicFont? uiFont;
    private UiNode? loginPanel, menuPanel, hudPanel, gatePanel, resultPanel;
    private UiInputField? usernameInput, passwordInput;
    private UiText? loginStatus, menuInfo, weaponCardText, squadCardText, coinCardText, menuTip;
    private UiText? hudText, gateInfoText, resultTitle, resultInfo;
    private UiImage? healthFill;
    private UiButton? startLevelButton;
    private UiToggle? highRefreshToggle;
    private readonly UiButton?[] difficultyButtons = new UiButton?[4];
    private bool useLandscapeLayout;
    private float gateToastTimer;
    private UiWidgetBuilder widgets = null!;
    private ControlsOverlay? pauseScreen, keyGuide;
    private MenuQuickSettings? quickSettings;
    private SettingsScreen? settings;
    private ConfirmCard? resetQuestion;
    private UiButton? settingsButton;
    private readonly UiButton?[] upgradeButtons = new UiButton?[3];
    private readonly UpgradeCard?[] upgradeCards = new UpgradeCard?[3];
    private UiText? levelLabel, resultFigures, resultKeys, noticeText;
    private UiNode? notice;
    private float noticeTimer;

    // The HUD line is rebuilt only when one of its numbers changes.
    private (int Members, int Cleared, int Target, int Coins)? shownHud;

    /// <summary>Where full-screen overlays made later (the victory light) are parented.</summary>
    public SceneNode OverlayRoot => canvas?.Node ?? Node;

    public UiScreen Screen { get; private set; }
    public bool GateToastVisible => gatePanel?.Node.ActiveSelf ?? false;
    public bool UseLandscapeLayout => useLandscapeLayout;

    public string LoginStatus => loginStatus?.Text ?? "";
    public string MenuInfo => menuInfo?.Text ?? "";
    public string WeaponCardText => weaponCardText?.Text ?? "";
    public string SquadCardText => squadCardText?.Text ?? "";
    public string CoinCardText => coinCardText?.Text ?? "";
    public string MenuTip => menuTip?.Text ?? "";
    public string HudText => hudText?.Text ?? "";
    public float HealthFill => healthFill?.FillAmount ?? 0f;
    public Color HealthTint => healthFill?.Color ?? EmptyHealthTint;
    public string GateInfoText => gateInfoText?.Text ?? "";
    public string ResultTitle => resultTitle?.Text ?? "";
    public string ResultInfo => resultInfo?.Text ?? "";
    public string ResultFigures => resultFigures?.Text ?? "";
    public string ResultKeys => resultKeys?.Text ?? "";
    public string LevelLabel => levelLabel?.Text ?? "";

    /// <summary>The short note over the screen (M's), while it shows; empty otherwise.</summary>
    public string Notice => notice is { Node.ActiveSelf: true } ? noticeText?.Text ?? "" : "";

    /// <summary>The three upgrade cards: weapon, squad, coin multiplier.</summary>
    public IReadOnlyList<UpgradeCard?> UpgradeCards => upgradeCards;

    /// <summary>The last light burst asked for: its length and the world point it centres on.</summary>
    public (float Duration, Vector3? WorldPosition)? LastVictoryLight { get; private set; }

    public UiCanvas? Canvas => canvas;
    public UiNode? LoginPanel => loginPanel;
    public UiNode? MenuPanel => menuPanel;
    public UiNode? HudPanel => hudPanel;
    public UiNode? GatePanel => gatePanel;
    public UiNode? ResultPanel => resultPanel;
    public UiInputField? UsernameInput => usernameInput;
    public UiInputField? PasswordInput => passwordInput;
    public UiToggle? HighRefreshToggle => highRefreshToggle;
    public IReadOnlyList<UiButton?> DifficultyButtons => difficultyButtons;

    /// <summary>The veil over a paused level; its button resumes.</summary>
    public ControlsOverlay? PauseScreen => pauseScreen;

    /// <summary>The menu's list of keys, where there is a keyboard.</summary>
    public ControlsOverlay? KeyGuide => keyGuide;

    public MenuQuickSettings? QuickSettings => quickSettings;

    /// <summary>The settings card over the menu.</summary>
    public SettingsScreen? Settings => settings;

    /// <summary>The question "重置游戏" asks before anything is lost.</summary>
    public ConfirmCard? ResetQuestion => resetQuestion;

    /// <summary>The three "升级" buttons: weapon, squad, coin multiplier.</summary>
    public IReadOnlyList<UiButton?> UpgradeButtons => upgradeButtons;

    /// <summary>Whether a card (the key guide, the settings, the reset question) lies over the menu.</summary>
    public bool MenuCovered => keyGuide is { Visible: true } || settings is { Visible: true } || resetQuestion is { Visible: true };

    /// <summary>Opens the settings over the menu, unless something already lies over it.</summary>
    public void OpenSettings()
    {
        if (Screen == UiScreen.Menu && !MenuCovered) settings?.Show();
    }

    public void Init(GameManager manager)
    {
        gameManager = manager;
        upgradeManager = GetComponent<UpgradeManager>();
        uiFont = BuildFont(32);
        BuildRuntimeUi();
    }

    // ---- screens ----

    /// <summary>
    /// The status is one paragraph: a failure body shown as it came (an error page, say) loses its
    /// line breaks, and what the line cannot hold ends in "…".
    /// </summary>
    public void ShowLogin(string status)
    {
        SetOnly(loginPanel, UiScreen.Login);
        loginStatus?.SetTextShortenedToFit(MenuTexts.OneParagraph(status));
    }

    public void ShowMenu(PlayerProgress progress)
    {
        SetOnly(menuPanel, UiScreen.Menu);
        SetText(menuInfo, MenuTexts.Info(progress));
        SetText(weaponCardText, MenuTexts.WeaponCard(WeaponCatalog.Get(progress.weaponLevel), upgradeManager?.WeaponCost(progress) ?? -1));
        SetText(squadCardText, MenuTexts.SquadCard(progress, upgradeManager?.SquadCost(progress) ?? 0));
        SetText(coinCardText, MenuTexts.CoinCard(progress, upgradeManager?.CoinCost(progress) ?? 0));
        SetText(menuTip, DefaultMenuTip);
        RefreshDifficultyButtons(progress.Difficulty);
        ShowPricesOutOfReach(progress);
    }

    /// <summary>A card whose price is more than the coins says so on a tag; its button keeps its look.</summary>
    private void ShowPricesOutOfReach(PlayerProgress progress)
    {
        if (upgradeManager is null) return;
        int[] costs = [upgradeManager.WeaponCost(progress), upgradeManager.SquadCost(progress), upgradeManager.CoinCost(progress)];
        bool[] open = [costs[0] >= 0, ProgressLimits.CanRaiseSquad(progress), ProgressLimits.CanRaiseCoinMultiplier(progress)];
        for (int i = 0; i < upgradeCards.Length; i++)
            upgradeCards[i]?.ShowOutOfReach(open[i] && costs[i] > progress.coins);
    }

    /// <summary>The number of the level just started, on the HUD.</summary>
    public void ShowLevelNumber(int level) => SetText(levelLabel, MenuTexts.LevelLabel(level));

    /// <summary>The figures of the level just ended, under the result card.</summary>
    public void ShowResultFigures(LevelFigures figures) => SetText(resultFigures, MenuTexts.ResultFigures(figures));

    /// <summary>A short note: in the menu's tip bar, elsewhere on a small pill over the screen for a moment.</summary>
    public void ShowNotice(string message)
    {
        if (Screen == UiScreen.Menu)
        {
            ShowMenuMessage(message);
            return;
        }
        SetText(noticeText, message);
        notice?.SetActive(true);
        noticeTimer = NoticeSeconds;
    }

    /// <summary>A message longer than the tip bar holds (a release's notes, say) ends in "…".</summary>
    public void ShowMenuMessage(string message) => menuTip?.SetTextShortenedToFit(message);

    public void ShowHud()
    {
        SetOnly(hudPanel, UiScreen.Hud);
        gateToastTimer = 0f;
    }

    public void UpdateHud(int members, int clearedWaves, int targetWaves, int coins, float currentHealth, float maxHealth)
    {
        var numbers = (members, clearedWaves, targetWaves, coins);
        if (shownHud != numbers)
        {
            shownHud = numbers;
            SetText(hudText, MenuTexts.Hud(members, clearedWaves, targetWaves, coins));
        }
        if (healthFill is null) return;
        float t = GameMath.Clamp01(currentHealth / MathF.Max(maxHealth, 1f));
        healthFill.FillAmount = t;
        // Multiplied into the bar's own green gradient.
        healthFill.Color = Color.Lerp(EmptyHealthTint, FullHealthTint, t);
    }

    /// <summary>A new wall is coming: the toast of the previous gate goes away; the effects are not shown here.</summary>
    public void ShowGateChoice(IReadOnlyList<GateEffect> effects) => gatePanel?.SetActive(false);

    public void ShowGateResolved(int index, GateEffect effect)
    {
        gatePanel?.SetActive(true);
        SetText(gateInfoText, effect.label);
        gateToastTimer = GateToastSeconds;
    }

    public void HideGateChoice()
    {
        gateToastTimer = 0f;
        gatePanel?.SetActive(false);
    }

    /// <summary>
    /// Hides every other screen, the menu too: a won level's result may come up after the player has
    /// left to the menu, and the menu's buttons must not take clicks through the result's background.
    /// </summary>
    public void ShowResult(bool victory, int reward)
    {
        SetOnly(resultPanel, UiScreen.Result);
        SetText(resultTitle, victory ? MenuTexts.VictoryTitle : MenuTexts.DefeatTitle);
        SetText(resultInfo, victory ? MenuTexts.VictoryInfo(reward) : MenuTexts.DefeatInfo);
        SetText(resultKeys, victory ? MenuTexts.ResultKeysAfterVictory : MenuTexts.ResultKeysAfterDefeat);
        SetText(resultFigures, "");
    }

    /// <summary>Starts the light burst over the whole interface, centred where the world origin appears.</summary>
    public void PlayVictoryLight(float duration)
    {
        LastVictoryLight = (duration, null);
        VictoryLightEffect.Play(OverlayRoot, duration).Softened = ReducedFlashing;
    }

    /// <summary>Starts the light burst over the whole interface, centred where the world point appears.</summary>
    public void PlayVictoryLight(float duration, Vector3 worldPosition)
    {
        LastVictoryLight = (duration, worldPosition);
        VictoryLightEffect.Play(OverlayRoot, duration, worldPosition).Softened = ReducedFlashing;
    }

    private bool ReducedFlashing => GetComponent<DisplaySettings>()?.ReducedFlashing ?? false;

    // ---- menu behaviour ----

    /// <summary>Recolours, rescales and outlines the four difficulty buttons for the selection.</summary>
    public void RefreshDifficultyButtons(GameDifficulty selected)
    {
        for (int i = 0; i < difficultyButtons.Length; i++)
        {
            if (difficultyButtons[i] is not { } button) continue;
            bool isSelected = i == (int)selected;
            button.GetComponent<SoftUiButton>()?.SetFaceColor(DifficultyButtonColor((GameDifficulty)i, isSelected));
            button.Node.GetComponent<UiNode>()!.Scale = new Vector2(isSelected ? 1.1f : 1f);
            ApplyDifficultySelectionOutline(button.Node, isSelected);
        }
    }

    /// <summary>The difficulty's colour, lifted towards white when selected and dimmed otherwise.</summary>
    public static Color DifficultyButtonColor(GameDifficulty difficulty, bool selected)
    {
        var c = difficulty switch
        {
            GameDifficulty.Medium => new Color(1.00f, 0.68f, 0.08f),
            GameDifficulty.Hard => new Color(0.96f, 0.24f, 0.14f),
            GameDifficulty.Hell => new Color(0.58f, 0.10f, 0.82f),
            _ => new Color(0.08f, 0.62f, 0.98f),
        };
        return selected
            ? new Color(c.R + (1f - c.R) * 0.34f, c.G + (1f - c.G) * 0.34f, c.B + (1f - c.B) * 0.34f, 1f)
            : new Color(c.R * 0.68f, c.G * 0.68f, c.B * 0.68f, 1f);
    }

    /// <summary>A bright yellow rim round the selected button's face, a faint dark one round the others.</summary>
    public static void ApplyDifficultySelectionOutline(SceneNode buttonRoot, bool selected)
    {
        if (buttonRoot.FindChild("Face") is not { } face) return;
        var outline = face.GetComponent<UiOutline>() ?? face.AddComponent<UiOutline>();
        (outline.Color, outline.Distance) = selected
            ? (new Color(1f, 0.98f, 0.42f, 0.98f), new Vector2(3.5f, -3.5f))
            : (new Color(0.04f, 0.05f, 0.12f, 0.28f), new Vector2(1f, -1f));
    }

    /// <summary>Runs an upgrade button's purchase; a refusal is explained in the tip bar.</summary>
    public bool TryUpgrade(Func<bool> upgradeAction)
    {
        bool bought = upgradeAction();
        if (!bought) SetText(menuTip, UpgradeRefusedTip);
        return bought;
    }

    protected override void Update()
    {
        // Return or Space (or the gamepad's A) on the menu is the start button, without its pressed look;
        // under the settings or the reset question they start nothing.
        if (Screen == UiScreen.Menu && gameManager is not null && startLevelButton is not null && ControlBindings.ConfirmPressed(Input)
            && settings is not { Visible: true } && resetQuestion is not { Visible: true })
            startLevelButton.Click();

        if (gateToastTimer > 0f)
        {
            gateToastTimer -= Time.DeltaTime;
            if (gateToastTimer <= 0f) gatePanel?.SetActive(false);
        }

        // The notes and flashes run on real time, so they end under a pause too.
        if (noticeTimer > 0f && (noticeTimer -= Time.RealDeltaTime) <= 0f) notice?.SetActive(false);
        foreach (var card in upgradeCards) card?.Tick(Time.RealDeltaTime);
    }

    protected override void BeforeFirstFrame()
    {
        // Only a change is noted, not the setting read at start.
        if (GetComponent<SoundSettings>() is { } sound)
            sound.MutedChanged += muted => ShowNotice(muted ? MenuTexts.Muted : MenuTexts.Unmuted);
    }

    /// <summary>Exactly one of the login, menu, HUD and result roots stays visible; the gate toast hides.</summary>
    private void SetOnly(UiNode? activePanel, UiScreen screen)
    {
        Screen = screen;
        foreach (var panel in new[] { loginPanel, menuPanel, hudPanel, resultPanel })
            panel?.SetActive(panel == activePanel);
        gatePanel?.SetActive(false);
    }

    private static void SetText(UiText? element, string text)
    {
        if (element is not null) element.Text = text;
    }

    // ---- building ----

    /// <summary>
    /// The one font of every text. Its lines are spaced by the typographic metrics: the layouts' text
    /// boxes are measured for Chinese lines about one em apart, and the looser clipping boxes of the
    /// Chinese faces would push the last line of a card or the info bar out of its box.
    /// </summary>
    private DynamicFont BuildFont(int size) => Platform.Fonts.CreateFont(size, typographicLines: true, FontFamilies);

    private void BuildRuntimeUi()
    {
        // The host may have installed it already; then this finds that one.
        UiEventSystem.Install(Scene);
        var application = Platform.Application;
        useLandscapeLayout = !PlatformDisplayProfile.IsMobilePortrait(application);

        var canvasNode = Node.CreateChild("RuntimeCanvas");
        canvas = UiCanvas.AddTo(canvasNode, UiCanvasMode.Overlay);
        canvas.SortOrder = CanvasSortOrder;
        canvas.ReferenceResolution = PlatformDisplayProfile.ReferenceResolution(application);
        canvas.MatchWidthOrHeight = PlatformDisplayProfile.CanvasMatch(application);
        canvas.KeepVisible = PlatformDisplayProfile.KeepVisible(application);
        widgets = new UiWidgetBuilder(uiFont!, useLandscapeLayout, canvas.Root, accentColor);
        StyleFocusRing(UiFocusNavigator.Install(Scene));

        BuildLoginPanel();
        BuildMenuPanel();
        BuildHudPanel();
        BuildGatePanel();
        BuildResultPanel();
        BuildPlayAids();
        BuildNotice();
        ScreenShapeFit.Attach(canvas, Pick(EdgeHold.Landscape, EdgeHold.Portrait));
    }

    /// <summary>The width of the focus ring's band, inside the focused control's edges.</summary>
    public int FocusRingWidth => useLandscapeLayout ? 7 : 10;

    /// <summary>
    /// A bright band in the yellow of the switches' rings along the focused control's edges, inside
    /// them, so it never reaches a neighbour however close the layout sets it.
    /// </summary>
    private void StyleFocusRing(UiFocusNavigator navigator)
    {
        navigator.RingSprite = UiGradientFactory.GetFrameSprite(new Color(1f, 0.98f, 0.62f, 1f), new Color(1f, 0.82f, 0.12f, 1f), 12, FocusRingWidth);
        navigator.RingMode = UiImageMode.Sliced;
        navigator.RingColor = Color.White;
        navigator.RingMargin = 0f;
    }

    /// <summary>The pause screen over everything, and in the menu the sound switch and, with a keyboard, the key guide.</summary>
    private void BuildPlayAids()
    {
        var overlayLayout = Pick(ControlsOverlayLayout.Landscape, ControlsOverlayLayout.Portrait);
        pauseScreen = new ControlsOverlay(widgets, canvas!.Root, "PauseScreen", "已暂停", ControlBindings.InLevelHelp, "继续",
            startColor, panelColor, accentColor, overlayLayout);
        if (Platform.Application.Platform == Engine.Platform.PlatformKind.Desktop)
            keyGuide = new ControlsOverlay(widgets, menuPanel!, "KeyGuide", "按键说明", ControlBindings.FullHelp, "关闭",
                neutralButtonColor, panelColor, accentColor, Pick(ControlsOverlayLayout.KeyGuideLandscape, ControlsOverlayLayout.KeyGuidePortrait));
        var menuLayout = Pick(MenuLayout.Landscape, MenuLayout.Portrait);
        if (GetComponent<SoundSettings>() is { } sound)
            quickSettings = new MenuQuickSettings(widgets, menuPanel!, sound, keyGuide, neutralButtonColor, menuLayout.SoundSwitch, menuLayout.KeyGuideButton);
        BuildSettingsAndResetQuestion(menuLayout);
        if (keyGuide is null) return;
        keyGuide.Button.Clicked += keyGuide.Hide;
        // Over the menu's every button, the new ones too.
        keyGuide.Root.MoveToLastSibling();
    }

    /// <summary>The "设置" button and its card, and the question "重置游戏" asks first.</summary>
    private void BuildSettingsAndResetQuestion(MenuLayout menuLayout)
    {
        resetQuestion = new ConfirmCard(widgets, menuPanel!, "ResetQuestion", MenuTexts.ResetQuestion, ConfirmReset,
            dangerButtonColor, neutralButtonColor, panelColor, Pick(ConfirmCardLayout.Landscape, ConfirmCardLayout.Portrait));
        if (GetComponent<SoundSettings>() is not { } sound || GetComponent<DisplaySettings>() is not { } display || highRefreshToggle is null) return;
        settings = new SettingsScreen(widgets, menuPanel!, sound, display, highRefreshToggle, startColor, neutralButtonColor, panelColor, accentColor,
            Pick(SettingsLayout.Landscape, SettingsLayout.Portrait));
        // The label names its key; the node keeps the screen's name.
        settingsButton = widgets.CreateButton(menuPanel!, SettingsScreen.ButtonLabel, menuLayout.Settings.Centre, menuLayout.Settings.Size, neutralButtonColor, OpenSettings);
        settingsButton.Node.Name = SettingsScreen.Title;
        // The cards lie over every button of the menu, the ones made after them too.
        settings.Root.MoveToLastSibling();
        resetQuestion.Root.MoveToLastSibling();
    }

    private void ConfirmReset()
    {
        gameManager?.ResetGame();
        ShowMenuMessage(MenuTexts.ResetDone);
    }

    /// <summary>The landscape value or the portrait one, by the orientation the interface was built for.</summary>
    private T Pick<T>(T landscape, T portrait) => useLandscapeLayout ? landscape : portrait;

    private static Vector2 V(float x, float y) => new(x, y);

    private void BuildLoginPanel()
    {
        var layout = Pick(LoginLayout.Landscape, LoginLayout.Portrait);
        var panel = loginPanel = widgets.CreatePanel("LoginPanel", backgroundColor);
        panel.Node.AddComponent<UiFocusScope>();
        widgets.CreateText(panel, "Volkaris", layout.TitleFont, layout.Title.Centre, layout.Title.Size, TextAlignment.MiddleCentre, accentColor, bold: true);
        usernameInput = widgets.CreateInput(panel, "用户名", password: false, layout.UserName);
        passwordInput = widgets.CreateInput(panel, "密码", password: true, layout.Password);
        widgets.CreateButton(panel, "登录", layout.Login.Centre, layout.Login.Size, buttonColor,
            () => gameManager?.Login(usernameInput.Text, passwordInput.Text));
        widgets.CreateButton(panel, "注册", layout.Register.Centre, layout.Register.Size, startColor,
            () => gameManager?.Register(usernameInput.Text, passwordInput.Text));
        widgets.CreateButton(panel, "本地试玩", layout.LocalPlay.Centre, layout.LocalPlay.Size, neutralButtonColor,
            () => gameManager?.UseOfflineMode());
        loginStatus = widgets.CreateText(panel, "", layout.StatusFont, layout.Status.Centre, layout.Status.Size, TextAlignment.MiddleCentre);
    }

    private void BuildMenuPanel()
    {
        var layout = Pick(MenuLayout.Landscape, MenuLayout.Portrait);
        var panel = menuPanel = widgets.CreatePanel("MainMenu", backgroundColor);
        var menuScope = panel.Node.AddComponent<UiFocusScope>();
        CreateDecorativeHeader(panel, layout);
        CreateMenuTitleBlock(panel, layout);

        var infoBar = CreateMenuInfoBar(layout);
        menuInfo = widgets.CreateProminentMenuTextFill(infoBar, "", layout.InfoFont, TextAlignment.MiddleCentre, Color.White, bold: true, layout.InfoPadding);

        var cards = layout.Cards;
        weaponCardText = CreateUpgradeCard(0, "武器升级", cards.Weapon, cards, () => upgradeManager?.TryUpgradeWeapon() ?? false);
        squadCardText = CreateUpgradeCard(1, "小队人数", cards.Squad, cards, () => upgradeManager?.TryUpgradeSquad() ?? false);
        coinCardText = CreateUpgradeCard(2, "金币倍率", cards.Coin, cards, () => upgradeManager?.TryUpgradeCoinMultiplier() ?? false);

        BuildDifficultySelector(layout);

        startLevelButton = widgets.CreateButton(panel, "开始下一关", layout.Start.Centre, layout.Start.Size, startColor, () => gameManager?.StartNextLevel());
        menuScope.First = startLevelButton.Node.GetComponent<UiNode>();
        widgets.CreateButton(panel, "检查更新", layout.CheckUpdate.Centre, layout.CheckUpdate.Size, neutralButtonColor, () => gameManager?.CheckForAppUpdate());
        widgets.CreateButton(panel, "下载更新", layout.Download.Centre, layout.Download.Size, buttonColor, () => gameManager?.DownloadAppUpdate());
        // Nothing is lost to one click: the button asks first.
        widgets.CreateButton(panel, "重置游戏", layout.Reset.Centre, layout.Reset.Size, dangerButtonColor, () => resetQuestion?.Show());
        widgets.CreateButton(panel, "退出游戏", layout.Quit.Centre, layout.Quit.Size, neutralButtonColor, () => gameManager?.QuitGame());

        menuTip = CreateMenuTipBar(layout);
        highRefreshToggle = CreateFrameRateToggle(panel, layout.Toggle);
    }

    /// <summary>The thin accent stripe across the top and the faint glow behind the title.</summary>
    private void CreateDecorativeHeader(UiNode parent, MenuLayout layout)
    {
        var stripe = UiWidgetBuilder.CreateCard(parent, "HeaderStripe", layout.HeaderStripe.Centre, layout.HeaderStripe.Size, accentColor, 4);
        UiWidgetBuilder.ImageOf(stripe).ReceivesPointerHits = false;
        var glow = UiWidgetBuilder.CreateGradientCard(parent, "TitleGlow", layout.TitleGlow.Centre, layout.TitleGlow.Size,
            accentColor.WithAlpha(0.12f), accentColor.WithAlpha(0.02f), 36);
        UiWidgetBuilder.ImageOf(glow).ReceivesPointerHits = false;
    }

    private void CreateMenuTitleBlock(UiNode parent, MenuLayout layout)
    {
        widgets.CreateProminentMenuText(parent, "Volkaris", layout.TitleFont, layout.Title.Centre, layout.Title.Size, TextAlignment.MiddleCentre, accentColor, bold: true);
        widgets.CreateProminentMenuText(parent, "穿越增益门，压制敌潮，冲向奖杯", layout.SubtitleFont, layout.Subtitle.Centre, layout.Subtitle.Size,
            TextAlignment.MiddleCentre, LightText, bold: false);
    }

    /// <summary>A bar across the whole width, less a small margin.</summary>
    private UiNode CreateMenuInfoBar(MenuLayout layout)
    {
        var bar = menuPanel!.CreateChild("InfoBar");
        bar.AnchorMin = V(0f, 0.5f);
        bar.AnchorMax = V(1f, 0.5f);
        bar.AnchoredPosition = V(0, layout.InfoBarY);
        bar.Size = V(-layout.InfoBarWidthLess, layout.InfoBarHeight);
        var (top, bottom) = UiWidgetBuilder.SoftShading(InfoBarColor);
        UiWidgetBuilder.AddImage(bar, UiGradientFactory.GetVerticalGradientSprite(top, bottom, 20), UiImageMode.Sliced, hits: false);
        bar.Node.AddComponent<UiShadow>(s => (s.Color, s.Distance) = (new Color(0.12f, 0.14f, 0.28f, 0.22f), V(0, -4)));
        return bar;
    }

    /// <summary>One upgrade card with its "升级" button, which the key 1, 2 or 3 also presses; returns the body text.</summary>
    private UiText CreateUpgradeCard(int index, string title, Vector2 position, UpgradeCardLayout layout, Func<bool> upgrade)
    {
        var card = UiWidgetBuilder.CreateSoftMenuPanel(menuPanel!, title, position, layout.Size, new Color(0.4f, 0.5f, 0.8f, 0.9f), layout.Radius);
        widgets.CreateProminentMenuText(card, title, layout.TitleFont, layout.Title.Centre, layout.Title.Size, TextAlignment.MiddleCentre, accentColor, bold: true);
        var body = widgets.CreateProminentMenuText(card, "", layout.BodyFont, layout.Body.Centre, layout.Body.Size, TextAlignment.MiddleCentre, LightText, bold: false);
        var button = upgradeButtons[index] = widgets.CreateButton(card, "升级", layout.Button.Centre, layout.Button.Size, buttonColor, () =>
        {
            if (TryUpgrade(upgrade)) Bought(index, title);
        });
        widgets.CreateKeyHint(card, "KeyBadge", (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
            layout.KeyBadge.Centre, layout.KeyBadge.Size, layout.KeyBadgeFont);
        upgradeCards[index] = new UpgradeCard(widgets, card, layout);
        return body;
    }

    /// <summary>The card flashes and the tip bar says what the purchase brought.</summary>
    private void Bought(int index, string title)
    {
        upgradeCards[index]?.Flash();
        if (gameManager is null) return;
        var progress = gameManager.Progress;
        string now = index switch
        {
            0 => WeaponCatalog.Get(progress.weaponLevel).displayName,
            1 => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{progress.squadBaseCount} 人"),
            _ => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"x{progress.CoinMultiplier:0.00}"),
        };
        ShowMenuMessage(MenuTexts.Bought(title, now));
    }

    private void BuildDifficultySelector(MenuLayout layout)
    {
        var label = widgets.CreateProminentMenuText(menuPanel!, "难度", layout.DifficultyLabelFont, layout.DifficultyLabel.Centre, layout.DifficultyLabel.Size,
            TextAlignment.MiddleCentre, accentColor, bold: true);
        // Its box reaches under the cards' buttons: a larger "难度" would run into their shadows.
        label.FollowsTextScale = false;
        // The keys that change it, on either side of the label.
        var hint = layout.DifficultyKeyHint;
        widgets.CreateKeyHint(menuPanel!, "DifficultyDown", "← LB", new Vector2(layout.DifficultyLabel.X - hint.X, layout.DifficultyLabel.Y), hint.Size, layout.KeyHintFont);
        widgets.CreateKeyHint(menuPanel!, "DifficultyUp", "RB →", new Vector2(layout.DifficultyLabel.X + hint.X, layout.DifficultyLabel.Y), hint.Size, layout.KeyHintFont);
        for (int i = 0; i < difficultyButtons.Length; i++)
        {
            var difficulty = (GameDifficulty)i;
            difficultyButtons[i] = widgets.CreateButton(menuPanel!, DifficultyLabels[i], V(layout.DifficultyXs[i], layout.DifficultyY), layout.DifficultySize,
                DifficultyButtonColor(difficulty, selected: false), () => gameManager?.SetDifficulty(difficulty));
        }
    }

    private UiText CreateMenuTipBar(MenuLayout layout)
    {
        var bar = UiWidgetBuilder.CreateSoftMenuPanel(menuPanel!, "MenuTipBar", layout.TipBar.Centre, layout.TipBar.Size, new Color(0.32f, 0.4f, 0.7f, 0.72f), 16);
        return widgets.CreateProminentMenuTextFill(bar, "", layout.TipFont, TextAlignment.MiddleCentre, new Color(0.94f, 0.97f, 1f, 1f), bold: false, V(20, 10));
    }

    /// <summary>The "185Hz" switch: a banner with a check box that glows yellow while the high rate is on.</summary>
    private UiToggle CreateFrameRateToggle(UiNode parent, FrameRateToggleLayout layout)
    {
        var banner = widgets.Create3DBanner(parent, "HighRefreshToggle", layout.Banner.Centre, layout.Banner.Size, new Color(0.16f, 0.24f, 0.46f, 1f));
        var face = UiWidgetBuilder.GetBannerFace(banner);

        var checkmark = UiWidgetBuilder.Placed(banner, "Checkmark", V(layout.CheckBoxX, 0), V(layout.CheckBoxSize, layout.CheckBoxSize));
        var glow = UiWidgetBuilder.Stretched(checkmark, "YellowGlow", V(-18, -18), V(18, 18));
        glow.MoveToFirstSibling();
        UiWidgetBuilder.AddImage(glow, UiGradientFactory.GetToggleYellowRingSprite(), UiImageMode.Simple, hits: false).Color = new Color(1f, 0.92f, 0.18f, 0.92f);
        UiWidgetBuilder.AddImage(checkmark, UiGradientFactory.GetButton3DFaceSprite(new Color(0.34f, 0.40f, 0.58f, 1f), 16), UiImageMode.Simple, hits: false);
        var fill = UiWidgetBuilder.Stretched(checkmark, "Fill", V(-8, -8), V(8, 8));
        var fillImage = UiWidgetBuilder.AddImage(fill, UiGradientFactory.GetToggleYellowRingSprite(), UiImageMode.Simple, hits: false);
        fillImage.Color = new Color(1f, 0.88f, 0.05f, 1f);
        fillImage.PreserveAspect = true;

        // An invisible rectangle over everything catches the clicks for the whole banner.
        var hitArea = UiWidgetBuilder.Stretched(banner, "HitArea", Vector2.Zero, Vector2.Zero);
        hitArea.MoveToLastSibling();
        UiWidgetBuilder.AddImage(hitArea, null, UiImageMode.Simple, hits: true).Color = Color.Clear;

        var visual = new FrameRateToggleVisual(glow, UiWidgetBuilder.ImageOf(face), Platform);
        var toggle = banner.Node.AddComponent<UiToggle>();
        toggle.CheckGraphic = fillImage;
        toggle.IsOn = FrameRateSettings.IsHighRefreshEnabled(Platform);
        toggle.Changed += visual.RefreshToggleVisual;
        visual.RefreshToggleVisual(toggle.IsOn);

        var labelArea = UiWidgetBuilder.CreateBannerContentArea(face, "ToggleLabelArea", V(layout.LabelX, 0), V(layout.LabelWidth, layout.LabelHeight));
        widgets.CreateStretchedText(labelArea, "185Hz", layout.LabelFont, TextAlignment.MiddleCentre, new Color(0.96f, 0.98f, 1f, 1f), bold: true);
        return toggle;
    }

    private void BuildHudPanel()
    {
        var layout = Pick(HudLayout.Landscape, HudLayout.Portrait);
        var panel = hudPanel = widgets.CreatePanel("LevelHud", Color.Clear);
        var top = widgets.Create3DBanner(panel, "TopHud", layout.TopBanner.Centre, layout.TopBanner.Size, hudBarColor);
        var textArea = UiWidgetBuilder.CreateBannerContentArea(UiWidgetBuilder.GetBannerFace(top), "HudTextArea", layout.TextArea.Centre, layout.TextArea.Size);
        hudText = widgets.CreateStretchedText(textArea, "", layout.TextFont, TextAlignment.MiddleCentre, Color.White, bold: true);
        // Its area reaches under "退出": a larger line would run into the button.
        hudText.FollowsTextScale = false;

        var back = widgets.Create3DBanner(top, "HealthBack", layout.HealthBar.Centre, layout.HealthBar.Size, new Color(0.10f, 0.16f, 0.34f, 0.96f));
        var bar = UiWidgetBuilder.CreateGradientCard(UiWidgetBuilder.GetBannerFace(back), "HealthFill", Vector2.Zero, layout.HealthBar.Size,
            layout.HealthTop, layout.HealthBottom, 16);
        healthFill = UiWidgetBuilder.ImageOf(bar);
        healthFill.Mode = UiImageMode.Filled;
        healthFill.FillAmount = 1f;
        // Named at its left end, over the fill, so the bar says what it measures.
        var healthLabelArea = UiWidgetBuilder.Stretched(UiWidgetBuilder.GetBannerFace(back), "HealthLabel", V(layout.HealthLabelInset, 0), V(-layout.HealthLabelInset, 0));
        var healthLabel = widgets.CreateStretchedText(healthLabelArea, MenuTexts.HealthLabel, layout.HealthLabelFont, TextAlignment.MiddleLeft, Color.White, bold: true);
        UiWidgetBuilder.AddOutline(healthLabel.UiNode, new Color(0.04f, 0.08f, 0.16f, 0.8f), V(1.5f, -1.5f));
        levelLabel = CreatePill(panel, "LevelLabel", layout.LevelLabel, layout.LevelFont);

        widgets.CreateButton(top, "退出", layout.Exit.Centre, layout.Exit.Size, hudExitButtonColor, () => gameManager?.ExitCurrentLevel());
    }

    /// <summary>A small dark rounded pill with one line of text, readable over the banner and over the road alike.</summary>
    private UiText CreatePill(UiNode parent, string name, UiBox box, int font)
    {
        var pill = UiWidgetBuilder.CreateSoftMenuPanel(parent, name, box.Centre, box.Size, hudBarColor.WithAlpha(0.9f), 14);
        return widgets.CreateStretchedText(pill, "", font, TextAlignment.MiddleCentre, Color.White, bold: true);
    }

    /// <summary>The note M gives, over every screen; the menu shows it in its tip bar instead.</summary>
    private void BuildNotice()
    {
        var layout = Pick(HudLayout.Landscape, HudLayout.Portrait);
        noticeText = CreatePill(canvas!.Root, "Notice", layout.Notice, layout.NoticeFont);
        notice = noticeText.UiNode.ParentNode;
        notice!.SetActive(false);
    }

    /// <summary>A strip standing on the bottom edge across the whole width, with the toast card in it.</summary>
    private void BuildGatePanel()
    {
        var layout = Pick(GateToastLayout.Landscape, GateToastLayout.Portrait);
        var strip = gatePanel = canvas!.Root.CreateChild("GateToast");
        strip.AnchorMin = V(0f, 0f);
        strip.AnchorMax = V(1f, 0f);
        strip.Pivot = V(0.5f, 0f);
        strip.AnchoredPosition = Vector2.Zero;
        strip.Size = V(0, layout.StripHeight);

        var card = widgets.Create3DBanner(strip, "GateToastCard", layout.Card.Centre, layout.Card.Size, toastBarColor);
        var area = UiWidgetBuilder.CreateBannerContentArea(UiWidgetBuilder.GetBannerFace(card), "GateTextArea", Vector2.Zero, layout.Card.Size - GateToastLayout.TextInset);
        gateInfoText = widgets.CreateStretchedText(area, "", layout.TextFont, TextAlignment.MiddleCentre, Color.White, bold: true);
        strip.SetActive(false);
    }

    private void BuildResultPanel()
    {
        var layout = Pick(ResultLayout.Landscape, ResultLayout.Portrait);
        var panel = resultPanel = widgets.CreatePanel("ResultPanel", backgroundColor);
        panel.Node.AddComponent<UiFocusScope>();
        var card = widgets.Create3DBanner(panel, "ResultCard", Vector2.Zero, layout.CardSize, panelColor);
        widgets.CreateAccentBar(card, layout.AccentBar.Centre, layout.AccentBar.Size);
        var face = UiWidgetBuilder.GetBannerFace(card);

        var titleArea = UiWidgetBuilder.CreateBannerContentArea(face, "ResultTitleArea", layout.TitleArea.Centre, layout.TitleArea.Size);
        resultTitle = widgets.CreateStretchedText(titleArea, "", layout.TitleFont, TextAlignment.MiddleCentre, accentColor, bold: true);
        UiWidgetBuilder.AddTitleRim(resultTitle);
        var infoArea = UiWidgetBuilder.CreateBannerContentArea(face, "ResultInfoArea", layout.InfoArea.Centre, layout.InfoArea.Size);
        resultInfo = widgets.CreateStretchedText(infoArea, "", layout.InfoFont, TextAlignment.MiddleCentre, Color.White, bold: false);

        widgets.CreateButton(card, "再试一次", layout.Retry.Centre, layout.Retry.Size, buttonColor, () => gameManager?.RetryLevel());
        widgets.CreateButton(card, "返回主菜单", layout.BackToMenu.Centre, layout.BackToMenu.Size, neutralButtonColor, () => gameManager?.EnterMenu());

        // Below the card: the level's figures, and the keys that work here.
        var figures = UiWidgetBuilder.CreateSoftMenuPanel(panel, "ResultFigures", layout.Figures.Centre, layout.Figures.Size, panelColor.WithAlpha(0.7f), 18);
        resultFigures = widgets.CreateStretchedText(figures, "", layout.FiguresFont, TextAlignment.MiddleCentre, Color.White, bold: false);
        // Two lines of figures, set a little apart so they read as two.
        resultFigures.LineSpacing = 1.25f;
        resultKeys = widgets.CreateText(panel, "", layout.KeysFont, layout.Keys.Centre, layout.Keys.Size, TextAlignment.MiddleCentre,
            new Color(1f, 0.95f, 0.6f, 1f), bold: true);
        panel.SetActive(false);
    }

    /// <summary>What the frame-rate toggle's change handler restyles, and how.</summary>
    private sealed class FrameRateToggleVisual(UiNode glowRing, UiImage? faceImage, Engine.Platform.PlatformServices platform)
    {
        private static readonly Color ToggleOnColor = new(0.30f, 0.36f, 0.62f, 1f);
        private static readonly Color ToggleOffColor = new(0.16f, 0.24f, 0.46f, 1f);
        private const int ToggleRadius = 24;

        /// <summary>Applies and stores the rate, then shows the glow and a lighter face while the high rate is on.</summary>
        public void RefreshToggleVisual(bool enabled)
        {
            FrameRateSettings.Apply(platform, enabled);
            glowRing.SetActive(enabled);
            if (faceImage is not null)
                faceImage.Sprite = UiGradientFactory.GetButton3DFaceSprite(enabled ? ToggleOnColor : ToggleOffColor, ToggleRadius);
        }
    }
}
