using System.Globalization;
using System.Numerics;
using Volkaris.Engine;
using Volkaris.Engine.Platform;
using Volkaris.Engine.Text;
using Volkaris.Engine.Ui;

namespace Volkaris.Game;

/// <summary>
/// The main menu: title block, progress info bar, three upgrade cards, difficulty selector, start button,
/// update, reset and quit buttons, tip bar and frame-rate switch.
/// </summary>
public sealed class MenuScreen
{
    private static readonly Color LightText = new(0.98f, 0.99f, 1f, 1f);
    private static readonly Color InfoBarColor = new(0.30f, 0.40f, 0.74f, 0.94f);
    private static readonly string[] DifficultyLabels = ["简单", "中等", "困难", "地狱"];

    private readonly UiWidgetBuilder widgets;
    private readonly UiController theme;
    private readonly GameManager? game;
    private readonly UpgradeManager? upgrades;
    private readonly UiButton?[] difficultyButtons = new UiButton?[4];
    private readonly UiButton?[] upgradeButtons = new UiButton?[3];
    private readonly UpgradeCard?[] upgradeCards = new UpgradeCard?[3];

    /// <param name="askReset">What "重置游戏" does: it asks first.</param>
    internal MenuScreen(UiWidgetBuilder widgets, UiController theme, GameManager? game, UpgradeManager? upgrades,
        PlatformServices platform, Action askReset)
    {
        var layout = widgets.Pick(MenuLayout.Landscape, MenuLayout.Portrait);
        (this.widgets, this.theme, this.game, this.upgrades) = (widgets, theme, game, upgrades);
        var panel = Panel = widgets.CreatePanel("MainMenu", theme.backgroundColor);
        var menuScope = panel.Node.AddComponent<UiFocusScope>();
        CreateDecorativeHeader(layout);
        CreateTitleBlock(layout);

        var infoBar = CreateInfoBar(layout);
        InfoText = widgets.CreateProminentMenuTextFill(infoBar, "", layout.InfoFont, TextAlignment.MiddleCentre, Color.White, bold: true, layout.InfoPadding);

        var cards = layout.Cards;
        WeaponCardText = CreateUpgradeCard(0, "武器升级", cards.Weapon, cards, () => upgrades?.TryUpgradeWeapon() ?? false);
        SquadCardText = CreateUpgradeCard(1, "小队人数", cards.Squad, cards, () => upgrades?.TryUpgradeSquad() ?? false);
        CoinCardText = CreateUpgradeCard(2, "金币倍率", cards.Coin, cards, () => upgrades?.TryUpgradeCoinMultiplier() ?? false);

        BuildDifficultySelector(layout);

        StartButton = widgets.CreateButton(panel, "开始下一关", layout.Start.Centre, layout.Start.Size, theme.startColor, () => game?.StartNextLevel());
        menuScope.First = StartButton.Node.GetComponent<UiNode>();
        widgets.CreateButton(panel, "检查更新", layout.CheckUpdate.Centre, layout.CheckUpdate.Size, theme.neutralButtonColor, () => game?.CheckForAppUpdate());
        widgets.CreateButton(panel, "下载更新", layout.Download.Centre, layout.Download.Size, theme.buttonColor, () => game?.DownloadAppUpdate());
        // Nothing is lost to one click: the button asks first.
        widgets.CreateButton(panel, "重置游戏", layout.Reset.Centre, layout.Reset.Size, theme.dangerButtonColor, askReset);
        widgets.CreateButton(panel, "退出游戏", layout.Quit.Centre, layout.Quit.Size, theme.neutralButtonColor, () => game?.QuitGame());

        TipText = CreateTipBar(layout);
        HighRefreshToggle = CreateFrameRateToggle(layout.Toggle, platform);
    }

    public UiNode Panel { get; }
    public UiText InfoText { get; }
    public UiText WeaponCardText { get; }
    public UiText SquadCardText { get; }
    public UiText CoinCardText { get; }

    /// <summary>The tip bar, which is also the menu's message line.</summary>
    public UiText TipText { get; }

    /// <summary>"开始下一关"; Return, Space and the gamepad's A on the menu press it too.</summary>
    public UiButton StartButton { get; }

    /// <summary>The "185Hz" switch.</summary>
    public UiToggle HighRefreshToggle { get; }

    /// <summary>Slot i holds the button of difficulty i.</summary>
    public IReadOnlyList<UiButton?> DifficultyButtons => difficultyButtons;

    /// <summary>The three "升级" buttons: weapon, squad, coin multiplier.</summary>
    public IReadOnlyList<UiButton?> UpgradeButtons => upgradeButtons;

    /// <summary>The three upgrade cards: weapon, squad, coin multiplier.</summary>
    public IReadOnlyList<UpgradeCard?> UpgradeCards => upgradeCards;

    public string Info => InfoText.Text;
    public string Tip => TipText.Text;

    /// <summary>Fills every text from the progress, puts the default tip back and marks the selected difficulty.</summary>
    public void Show(PlayerProgress progress)
    {
        InfoText.Text = MenuTexts.Info(progress);
        WeaponCardText.Text = MenuTexts.WeaponCard(WeaponCatalog.Get(progress.weaponLevel), upgrades?.WeaponCost(progress) ?? -1);
        SquadCardText.Text = MenuTexts.SquadCard(progress, upgrades?.SquadCost(progress) ?? 0);
        CoinCardText.Text = MenuTexts.CoinCard(progress, upgrades?.CoinCost(progress) ?? 0);
        TipText.Text = UiController.DefaultMenuTip;
        ShowDifficulty(progress.Difficulty);
        ShowPricesOutOfReach(progress);
    }

    /// <summary>A message longer than the tip bar holds (a release's notes, say) ends in "…".</summary>
    public void ShowMessage(string message) => TipText.SetTextShortenedToFit(message);

    /// <summary>Recolours, rescales and outlines the four difficulty buttons for the selection.</summary>
    public void ShowDifficulty(GameDifficulty selected)
    {
        for (int i = 0; i < difficultyButtons.Length; i++)
        {
            if (difficultyButtons[i] is not { } button) continue;
            bool isSelected = i == (int)selected;
            button.GetComponent<SoftUiButton>()?.SetFaceColor(UiController.DifficultyButtonColor((GameDifficulty)i, isSelected));
            button.Node.GetComponent<UiNode>()!.Scale = new Vector2(isSelected ? 1.1f : 1f);
            UiController.ApplyDifficultySelectionOutline(button.Node, isSelected);
        }
    }

    /// <summary>The cards' flashes run on real time, so they end under a pause too.</summary>
    public void Tick(float realSeconds)
    {
        foreach (var card in upgradeCards) card?.Tick(realSeconds);
    }

    /// <summary>A card whose price is more than the coins says so on a tag; its button keeps its look.</summary>
    private void ShowPricesOutOfReach(PlayerProgress progress)
    {
        if (upgrades is null) return;
        int[] costs = [upgrades.WeaponCost(progress), upgrades.SquadCost(progress), upgrades.CoinCost(progress)];
        bool[] open = [costs[0] >= 0, ProgressLimits.CanRaiseSquad(progress), ProgressLimits.CanRaiseCoinMultiplier(progress)];
        for (int i = 0; i < upgradeCards.Length; i++)
            upgradeCards[i]?.ShowOutOfReach(open[i] && costs[i] > progress.coins);
    }

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>The thin accent stripe across the top and the faint glow behind the title.</summary>
    private void CreateDecorativeHeader(MenuLayout layout)
    {
        var stripe = UiWidgetBuilder.CreateCard(Panel, "HeaderStripe", layout.HeaderStripe.Centre, layout.HeaderStripe.Size, theme.accentColor, 4);
        UiWidgetBuilder.ImageOf(stripe).ReceivesPointerHits = false;
        var glow = UiWidgetBuilder.CreateGradientCard(Panel, "TitleGlow", layout.TitleGlow.Centre, layout.TitleGlow.Size,
            theme.accentColor.WithAlpha(0.12f), theme.accentColor.WithAlpha(0.02f), 36);
        UiWidgetBuilder.ImageOf(glow).ReceivesPointerHits = false;
    }

    private void CreateTitleBlock(MenuLayout layout)
    {
        widgets.CreateProminentMenuText(Panel, "Volkaris", layout.TitleFont, layout.Title.Centre, layout.Title.Size, TextAlignment.MiddleCentre, theme.accentColor, bold: true);
        widgets.CreateProminentMenuText(Panel, "穿越增益门，压制敌潮，冲向奖杯", layout.SubtitleFont, layout.Subtitle.Centre, layout.Subtitle.Size,
            TextAlignment.MiddleCentre, LightText, bold: false);
    }

    /// <summary>A bar across the whole width, less a small margin.</summary>
    private UiNode CreateInfoBar(MenuLayout layout)
    {
        var bar = Panel.CreateChild("InfoBar");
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
        var card = UiWidgetBuilder.CreateSoftMenuPanel(Panel, title, position, layout.Size, new Color(0.4f, 0.5f, 0.8f, 0.9f), layout.Radius);
        widgets.CreateProminentMenuText(card, title, layout.TitleFont, layout.Title.Centre, layout.Title.Size, TextAlignment.MiddleCentre, theme.accentColor, bold: true);
        var body = widgets.CreateProminentMenuText(card, "", layout.BodyFont, layout.Body.Centre, layout.Body.Size, TextAlignment.MiddleCentre, LightText, bold: false);
        upgradeButtons[index] = widgets.CreateButton(card, "升级", layout.Button.Centre, layout.Button.Size, theme.buttonColor, () =>
        {
            if (theme.TryUpgrade(upgrade)) Bought(index, title);
        });
        widgets.CreateKeyHint(card, "KeyBadge", (index + 1).ToString(CultureInfo.InvariantCulture),
            layout.KeyBadge.Centre, layout.KeyBadge.Size, layout.KeyBadgeFont);
        upgradeCards[index] = new UpgradeCard(widgets, card, layout);
        return body;
    }

    /// <summary>The card flashes and the tip bar says what the purchase brought.</summary>
    private void Bought(int index, string title)
    {
        upgradeCards[index]?.Flash();
        if (game is null) return;
        var progress = game.Progress;
        string now = index switch
        {
            0 => WeaponCatalog.Get(progress.weaponLevel).displayName,
            1 => string.Create(CultureInfo.InvariantCulture, $"{progress.squadBaseCount} 人"),
            _ => string.Create(CultureInfo.InvariantCulture, $"x{progress.CoinMultiplier:0.00}"),
        };
        ShowMessage(MenuTexts.Bought(title, now));
    }

    private void BuildDifficultySelector(MenuLayout layout)
    {
        var label = widgets.CreateProminentMenuText(Panel, "难度", layout.DifficultyLabelFont, layout.DifficultyLabel.Centre, layout.DifficultyLabel.Size,
            TextAlignment.MiddleCentre, theme.accentColor, bold: true);
        // Its box reaches under the cards' buttons: a larger "难度" would run into their shadows.
        label.FollowsTextScale = false;
        // The keys that change it, on either side of the label.
        var hint = layout.DifficultyKeyHint;
        widgets.CreateKeyHint(Panel, "DifficultyDown", "← LB", new Vector2(layout.DifficultyLabel.X - hint.X, layout.DifficultyLabel.Y), hint.Size, layout.KeyHintFont);
        widgets.CreateKeyHint(Panel, "DifficultyUp", "RB →", new Vector2(layout.DifficultyLabel.X + hint.X, layout.DifficultyLabel.Y), hint.Size, layout.KeyHintFont);
        for (int i = 0; i < difficultyButtons.Length; i++)
        {
            var difficulty = (GameDifficulty)i;
            difficultyButtons[i] = widgets.CreateButton(Panel, DifficultyLabels[i], V(layout.DifficultyXs[i], layout.DifficultyY), layout.DifficultySize,
                UiController.DifficultyButtonColor(difficulty, selected: false), () => game?.SetDifficulty(difficulty));
        }
    }

    private UiText CreateTipBar(MenuLayout layout)
    {
        var bar = UiWidgetBuilder.CreateSoftMenuPanel(Panel, "MenuTipBar", layout.TipBar.Centre, layout.TipBar.Size, new Color(0.32f, 0.4f, 0.7f, 0.72f), 16);
        return widgets.CreateProminentMenuTextFill(bar, "", layout.TipFont, TextAlignment.MiddleCentre, new Color(0.94f, 0.97f, 1f, 1f), bold: false, V(20, 10));
    }

    /// <summary>The "185Hz" switch: a banner with a check box that glows yellow while the high rate is on.</summary>
    private UiToggle CreateFrameRateToggle(FrameRateToggleLayout layout, PlatformServices platform)
    {
        var banner = widgets.Create3DBanner(Panel, "HighRefreshToggle", layout.Banner.Centre, layout.Banner.Size, new Color(0.16f, 0.24f, 0.46f, 1f));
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

        var visual = new FrameRateToggleVisual(glow, UiWidgetBuilder.ImageOf(face), platform);
        var toggle = banner.Node.AddComponent<UiToggle>();
        toggle.CheckGraphic = fillImage;
        toggle.IsOn = FrameRateSettings.IsHighRefreshEnabled(platform);
        toggle.Changed += visual.RefreshToggleVisual;
        visual.RefreshToggleVisual(toggle.IsOn);

        var labelArea = UiWidgetBuilder.CreateBannerContentArea(face, "ToggleLabelArea", V(layout.LabelX, 0), V(layout.LabelWidth, layout.LabelHeight));
        widgets.CreateStretchedText(labelArea, "185Hz", layout.LabelFont, TextAlignment.MiddleCentre, new Color(0.96f, 0.98f, 1f, 1f), bold: true);
        return toggle;
    }

    /// <summary>What the frame-rate switch's change handler restyles, and how.</summary>
    private sealed class FrameRateToggleVisual(UiNode glowRing, UiImage? faceImage, PlatformServices platform)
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
