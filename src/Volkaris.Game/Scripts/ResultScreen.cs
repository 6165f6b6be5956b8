using System.Numerics;
using Volkaris.Engine;
using Volkaris.Engine.Text;
using Volkaris.Engine.Ui;

namespace Volkaris.Game;

/// <summary>The result: a card with the title, a line, "再试一次" and "返回主菜单", and below it the level's figures and the keys.</summary>
public sealed class ResultScreen
{
    internal ResultScreen(UiWidgetBuilder widgets, UiController theme, GameManager? game)
    {
        var layout = widgets.Pick(ResultLayout.Landscape, ResultLayout.Portrait);
        var panel = Panel = widgets.CreatePanel("ResultPanel", theme.backgroundColor);
        panel.Node.AddComponent<UiFocusScope>();
        var card = widgets.Create3DBanner(panel, "ResultCard", Vector2.Zero, layout.CardSize, theme.panelColor);
        widgets.CreateAccentBar(card, layout.AccentBar.Centre, layout.AccentBar.Size);
        var face = UiWidgetBuilder.GetBannerFace(card);

        var titleArea = UiWidgetBuilder.CreateBannerContentArea(face, "ResultTitleArea", layout.TitleArea.Centre, layout.TitleArea.Size);
        TitleText = widgets.CreateStretchedText(titleArea, "", layout.TitleFont, TextAlignment.MiddleCentre, theme.accentColor, bold: true);
        UiWidgetBuilder.AddTitleRim(TitleText);
        var infoArea = UiWidgetBuilder.CreateBannerContentArea(face, "ResultInfoArea", layout.InfoArea.Centre, layout.InfoArea.Size);
        InfoText = widgets.CreateStretchedText(infoArea, "", layout.InfoFont, TextAlignment.MiddleCentre, Color.White, bold: false);

        widgets.CreateButton(card, "再试一次", layout.Retry.Centre, layout.Retry.Size, theme.buttonColor, () => game?.RetryLevel());
        widgets.CreateButton(card, "返回主菜单", layout.BackToMenu.Centre, layout.BackToMenu.Size, theme.neutralButtonColor, () => game?.EnterMenu());

        // Below the card: the level's figures, and the keys that work here.
        var figures = UiWidgetBuilder.CreateSoftMenuPanel(panel, "ResultFigures", layout.Figures.Centre, layout.Figures.Size, theme.panelColor.WithAlpha(0.7f), 18);
        FiguresText = widgets.CreateStretchedText(figures, "", layout.FiguresFont, TextAlignment.MiddleCentre, Color.White, bold: false);
        // Two lines of figures, set a little apart so they read as two.
        FiguresText.LineSpacing = 1.25f;
        KeysText = widgets.CreateText(panel, "", layout.KeysFont, layout.Keys.Centre, layout.Keys.Size, TextAlignment.MiddleCentre,
            new Color(1f, 0.95f, 0.6f, 1f), bold: true);
        panel.SetActive(false);
    }

    public UiNode Panel { get; }
    public UiText TitleText { get; }
    public UiText InfoText { get; }
    public UiText FiguresText { get; }
    public UiText KeysText { get; }

    public string Title => TitleText.Text;
    public string Info => InfoText.Text;
    public string Figures => FiguresText.Text;
    public string Keys => KeysText.Text;

    /// <summary>The title, line and keys of a won or lost level; its figures come after, once they are counted.</summary>
    public void Show(bool victory, int reward)
    {
        TitleText.Text = victory ? MenuTexts.VictoryTitle : MenuTexts.DefeatTitle;
        InfoText.Text = victory ? MenuTexts.VictoryInfo(reward) : MenuTexts.DefeatInfo;
        KeysText.Text = victory ? MenuTexts.ResultKeysAfterVictory : MenuTexts.ResultKeysAfterDefeat;
        FiguresText.Text = "";
    }

    public void ShowFigures(LevelFigures figures) => FiguresText.Text = MenuTexts.ResultFigures(figures);
}
