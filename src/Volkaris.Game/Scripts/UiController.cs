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
/// then switches between its five screens (<see cref="Game.LoginScreen"/>, <see cref="Game.MenuScreen"/>,
/// <see cref="Game.HudScreen"/>, <see cref="Game.GateToast"/>, <see cref="Game.ResultScreen"/>), each of which
/// owns its nodes and texts. The buttons call back into <see cref="GameManager"/> and
/// <see cref="UpgradeManager"/>; any sound comes from those.
/// </summary>
public sealed class UiController : Component, IMenuMessages
{
    public const string DefaultMenuTip = MenuTexts.DefaultTip;
    public const string UpgradeRefusedTip = MenuTexts.UpgradeRefused;

    /// <summary>How long a short note (M's) stays up.</summary>
    public const float NoticeSeconds = 1.6f;
    public const int CanvasSortOrder = 100;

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
    private LoginScreen? login;
    private MenuScreen? menu;
    private HudScreen? hud;
    private GateToast? gateToast;
    private ResultScreen? result;
    private bool useLandscapeLayout;
    private UiWidgetBuilder widgets = null!;
    private ControlsOverlay? pauseScreen, keyGuide;
    private MenuQuickSettings? quickSettings;
    private SettingsScreen? settings;
    private ConfirmCard? resetQuestion;
    private UiButton? settingsButton;
    private UiText? noticeText;
    private UiNode? notice;
    private float noticeTimer;

    /// <summary>Where full-screen overlays made later (the victory light) are parented.</summary>
    public SceneNode OverlayRoot => canvas?.Node ?? Node;

    public UiScreen Screen { get; private set; }
    public bool UseLandscapeLayout => useLandscapeLayout;

    public UiCanvas? Canvas => canvas;
    public LoginScreen LoginScreen => login ?? throw NotBuilt();
    public MenuScreen MenuScreen => menu ?? throw NotBuilt();
    public HudScreen HudScreen => hud ?? throw NotBuilt();
    public GateToast GateToast => gateToast ?? throw NotBuilt();
    public ResultScreen ResultScreen => result ?? throw NotBuilt();

    /// <summary>The short note over the screen (M's), while it shows; empty otherwise.</summary>
    public string Notice => notice is { Node.ActiveSelf: true } ? noticeText?.Text ?? "" : "";

    /// <summary>The last light burst asked for: its length and the world point it centres on.</summary>
    public (float Duration, Vector3? WorldPosition)? LastVictoryLight { get; private set; }

    /// <summary>The veil over a paused level; its button resumes.</summary>
    public ControlsOverlay? PauseScreen => pauseScreen;

    /// <summary>The menu's list of keys, where there is a keyboard.</summary>
    public ControlsOverlay? KeyGuide => keyGuide;

    public MenuQuickSettings? QuickSettings => quickSettings;

    /// <summary>The settings card over the menu.</summary>
    public SettingsScreen? Settings => settings;

    /// <summary>The question "重置游戏" asks before anything is lost.</summary>
    public ConfirmCard? ResetQuestion => resetQuestion;

    /// <summary>Whether a card (the key guide, the settings, the reset question) lies over the menu.</summary>
    public bool MenuCovered => keyGuide is { Visible: true } || settings is { Visible: true } || resetQuestion is { Visible: true };

    private static InvalidOperationException NotBuilt() => new("The interface is built by Init.");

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

    public void ShowLogin(string status)
    {
        SetOnly(login?.Panel, UiScreen.Login);
        login?.ShowStatus(status);
    }

    public void ShowMenu(PlayerProgress progress)
    {
        SetOnly(menu?.Panel, UiScreen.Menu);
        menu?.Show(progress);
    }

    /// <summary>The number of the level just started, on the HUD.</summary>
    public void ShowLevelNumber(int level) => hud?.ShowLevelNumber(level);

    /// <summary>The figures of the level just ended, under the result card.</summary>
    public void ShowResultFigures(LevelFigures figures) => result?.ShowFigures(figures);

    /// <summary>A short note: in the menu's tip bar, elsewhere on a small pill over the screen for a moment.</summary>
    public void ShowNotice(string message)
    {
        if (Screen == UiScreen.Menu)
        {
            ShowMenuMessage(message);
            return;
        }
        if (noticeText is not null) noticeText.Text = message;
        notice?.SetActive(true);
        noticeTimer = NoticeSeconds;
    }

    public void ShowMenuMessage(string message) => menu?.ShowMessage(message);

    public void ShowHud()
    {
        SetOnly(hud?.Panel, UiScreen.Hud);
        gateToast?.StopCountdown();
    }

    public void UpdateHud(int members, int clearedWaves, int targetWaves, int coins, float currentHealth, float maxHealth) =>
        hud?.Update(members, clearedWaves, targetWaves, coins, currentHealth, maxHealth);

    /// <summary>A new wall is coming: the toast of the previous gate goes away; the effects are not shown here.</summary>
    public void ShowGateChoice(IReadOnlyList<GateEffect> effects) => gateToast?.Hide();

    public void ShowGateResolved(int index, GateEffect effect) => gateToast?.Show(effect);

    public void HideGateChoice()
    {
        gateToast?.StopCountdown();
        gateToast?.Hide();
    }

    /// <summary>
    /// Hides every other screen, the menu too: a won level's result may come up after the player has
    /// left to the menu, and the menu's buttons must not take clicks through the result's background.
    /// </summary>
    public void ShowResult(bool victory, int reward)
    {
        SetOnly(result?.Panel, UiScreen.Result);
        result?.Show(victory, reward);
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
    public void RefreshDifficultyButtons(GameDifficulty selected) => menu?.ShowDifficulty(selected);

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
        if (!bought && menu is not null) menu.TipText.Text = UpgradeRefusedTip;
        return bought;
    }

    protected override void Update()
    {
        // Return or Space (or the gamepad's A) on the menu is the start button, without its pressed look;
        // under the settings or the reset question they start nothing.
        if (Screen == UiScreen.Menu && gameManager is not null && menu is not null && ControlBindings.ConfirmPressed(Input)
            && settings is not { Visible: true } && resetQuestion is not { Visible: true })
            menu.StartButton.Click();

        gateToast?.Tick(Time.DeltaTime);

        // The notes and flashes run on real time, so they end under a pause too.
        if (noticeTimer > 0f && (noticeTimer -= Time.RealDeltaTime) <= 0f) notice?.SetActive(false);
        menu?.Tick(Time.RealDeltaTime);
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
        foreach (var panel in new[] { login?.Panel, menu?.Panel, hud?.Panel, result?.Panel })
            panel?.SetActive(panel == activePanel);
        gateToast?.Hide();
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

        login = new LoginScreen(widgets, this, gameManager);
        menu = new MenuScreen(widgets, this, gameManager, upgradeManager, Platform, () => resetQuestion?.Show());
        hud = new HudScreen(widgets, this, gameManager);
        gateToast = new GateToast(widgets, this, canvas.Root);
        result = new ResultScreen(widgets, this, gameManager);
        BuildPlayAids();
        BuildNotice();
        ScreenShapeFit.Attach(canvas, new ScreenShapeFit.Tables(Pick(EdgeHold.Landscape, EdgeHold.Portrait),
            Pick(SideFit.Landscape, SideFit.Portrait), WidenToText.PriceTags, Pick(ClearOf.Landscape, ClearOf.Portrait)));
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
        var menuPanel = menu!.Panel;
        var overlayLayout = Pick(ControlsOverlayLayout.Landscape, ControlsOverlayLayout.Portrait);
        pauseScreen = new ControlsOverlay(widgets, canvas!.Root, "PauseScreen", "已暂停", ControlBindings.InLevelHelp, "继续",
            startColor, panelColor, accentColor, overlayLayout);
        if (Platform.Application.Platform == Engine.Platform.PlatformKind.Desktop)
            keyGuide = new ControlsOverlay(widgets, menuPanel, "KeyGuide", "按键说明", ControlBindings.FullHelp, "关闭",
                neutralButtonColor, panelColor, accentColor, Pick(ControlsOverlayLayout.KeyGuideLandscape, ControlsOverlayLayout.KeyGuidePortrait));
        var menuLayout = Pick(MenuLayout.Landscape, MenuLayout.Portrait);
        if (GetComponent<SoundSettings>() is { } sound)
            quickSettings = new MenuQuickSettings(widgets, menuPanel, sound, keyGuide, neutralButtonColor, menuLayout.SoundSwitch, menuLayout.KeyGuideButton);
        BuildSettingsAndResetQuestion(menuPanel, menuLayout);
        if (keyGuide is null) return;
        keyGuide.Button.Clicked += keyGuide.Hide;
        // Over the menu's every button, the new ones too.
        keyGuide.Root.MoveToLastSibling();
    }

    /// <summary>The "设置" button and its card, and the question "重置游戏" asks first.</summary>
    private void BuildSettingsAndResetQuestion(UiNode menuPanel, MenuLayout menuLayout)
    {
        resetQuestion = new ConfirmCard(widgets, menuPanel, "ResetQuestion", MenuTexts.ResetQuestion, ConfirmReset,
            dangerButtonColor, neutralButtonColor, panelColor, Pick(ConfirmCardLayout.Landscape, ConfirmCardLayout.Portrait));
        if (GetComponent<SoundSettings>() is not { } sound || GetComponent<DisplaySettings>() is not { } display) return;
        settings = new SettingsScreen(widgets, menuPanel, sound, display, menu!.HighRefreshToggle, startColor, neutralButtonColor, panelColor, accentColor,
            Pick(SettingsLayout.Landscape, SettingsLayout.Portrait));
        // The label names its key; the node keeps the screen's name.
        settingsButton = widgets.CreateSmallButton(menuPanel, SettingsScreen.ButtonLabel, menuLayout.Settings.Centre, menuLayout.Settings.Size, neutralButtonColor, OpenSettings);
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

    private T Pick<T>(T landscape, T portrait) => widgets.Pick(landscape, portrait);

    /// <summary>The note M gives, over every screen; the menu shows it in its tip bar instead.</summary>
    private void BuildNotice()
    {
        var layout = Pick(HudLayout.Landscape, HudLayout.Portrait);
        noticeText = HudScreen.CreatePill(widgets, canvas!.Root, "Notice", layout.Notice, layout.NoticeFont, hudBarColor);
        notice = noticeText.UiNode.ParentNode;
        notice!.SetActive(false);
    }
}
