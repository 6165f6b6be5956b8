using System.Numerics;
using Volkaris.Engine;
using Volkaris.Engine.Text;
using Volkaris.Engine.Ui;

namespace Volkaris.Game;

/// <summary>The level's HUD: the top banner with the status line, the squad's health bar and "退出", and the level's number.</summary>
public sealed class HudScreen
{
    private static readonly Color EmptyHealthTint = new(0.95f, 0.22f, 0.16f, 1f);
    private static readonly Color FullHealthTint = new(0.12f, 0.86f, 0.45f, 1f);

    // The status line is rebuilt only when one of its numbers changes.
    private (int Members, int Cleared, int Target, int Coins)? shownNumbers;

    internal HudScreen(UiWidgetBuilder widgets, UiController theme, GameManager? game)
    {
        var layout = widgets.Pick(HudLayout.Landscape, HudLayout.Portrait);
        var panel = Panel = widgets.CreatePanel("LevelHud", Color.Clear);
        var top = widgets.Create3DBanner(panel, "TopHud", layout.TopBanner.Centre, layout.TopBanner.Size, theme.hudBarColor);
        var textArea = UiWidgetBuilder.CreateBannerContentArea(UiWidgetBuilder.GetBannerFace(top), "HudTextArea", layout.TextArea.Centre, layout.TextArea.Size);
        StatusText = widgets.CreateStretchedText(textArea, "", layout.TextFont, TextAlignment.MiddleCentre, Color.White, bold: true);
        // Its area reaches under "退出": a larger line would run into the button.
        StatusText.FollowsTextScale = false;

        var back = widgets.Create3DBanner(top, "HealthBack", layout.HealthBar.Centre, layout.HealthBar.Size, new Color(0.10f, 0.16f, 0.34f, 0.96f));
        var bar = UiWidgetBuilder.CreateGradientCard(UiWidgetBuilder.GetBannerFace(back), "HealthFill", Vector2.Zero, layout.HealthBar.Size,
            layout.HealthTop, layout.HealthBottom, 16);
        HealthBar = UiWidgetBuilder.ImageOf(bar);
        HealthBar.Mode = UiImageMode.Filled;
        HealthBar.FillAmount = 1f;
        // Named at its left end, over the fill, so the bar says what it measures.
        var healthLabelArea = UiWidgetBuilder.Stretched(UiWidgetBuilder.GetBannerFace(back), "HealthLabel",
            new Vector2(layout.HealthLabelInset, 0), new Vector2(-layout.HealthLabelInset, 0));
        var healthLabel = widgets.CreateStretchedText(healthLabelArea, MenuTexts.HealthLabel, layout.HealthLabelFont, TextAlignment.MiddleLeft, Color.White, bold: true);
        UiWidgetBuilder.AddOutline(healthLabel.UiNode, new Color(0.04f, 0.08f, 0.16f, 0.8f), new Vector2(1.5f, -1.5f));
        LevelText = CreatePill(widgets, panel, "LevelLabel", layout.LevelLabel, layout.LevelFont, theme.hudBarColor);

        widgets.CreateButton(top, "退出", layout.Exit.Centre, layout.Exit.Size, theme.hudExitButtonColor, () => game?.ExitCurrentLevel());
    }

    public UiNode Panel { get; }
    public UiText StatusText { get; }

    /// <summary>The squad's health bar, filled from the left and tinted from red to green.</summary>
    public UiImage HealthBar { get; }
    public UiText LevelText { get; }

    public string Status => StatusText.Text;
    public float HealthFill => HealthBar.FillAmount;
    public Color HealthTint => HealthBar.Color;
    public string LevelLabel => LevelText.Text;

    public void ShowLevelNumber(int level) => LevelText.Text = MenuTexts.LevelLabel(level);

    public void Update(int members, int clearedWaves, int targetWaves, int coins, float currentHealth, float maxHealth)
    {
        var numbers = (members, clearedWaves, targetWaves, coins);
        if (shownNumbers != numbers)
        {
            shownNumbers = numbers;
            StatusText.Text = MenuTexts.Hud(members, clearedWaves, targetWaves, coins);
        }
        float t = GameMath.Clamp01(currentHealth / MathF.Max(maxHealth, 1f));
        HealthBar.FillAmount = t;
        // Multiplied into the bar's own green gradient.
        HealthBar.Color = Color.Lerp(EmptyHealthTint, FullHealthTint, t);
    }

    /// <summary>A small dark rounded pill with one line of text, readable over the banner and over the road alike.</summary>
    internal static UiText CreatePill(UiWidgetBuilder widgets, UiNode parent, string name, UiBox box, int font, Color barColor)
    {
        var pill = UiWidgetBuilder.CreateSoftMenuPanel(parent, name, box.Centre, box.Size, barColor.WithAlpha(0.9f), 14);
        return widgets.CreateStretchedText(pill, "", font, TextAlignment.MiddleCentre, Color.White, bold: true);
    }
}
