using System.Numerics;
using Volkaris.Engine;
using Volkaris.Engine.Text;
using Volkaris.Engine.Ui;

namespace Volkaris.Game;

/// <summary>A strip standing on the bottom edge across the whole width, with a card naming the gate effect just taken.</summary>
public sealed class GateToast
{
    public const float ShownSeconds = 1.75f;

    // Time left before the toast hides itself; at or below 0 no countdown runs.
    private float timeLeft;

    internal GateToast(UiWidgetBuilder widgets, UiController theme, UiNode parent)
    {
        var layout = widgets.Pick(GateToastLayout.Landscape, GateToastLayout.Portrait);
        var strip = Panel = parent.CreateChild("GateToast");
        strip.AnchorMin = new Vector2(0f, 0f);
        strip.AnchorMax = new Vector2(1f, 0f);
        strip.Pivot = new Vector2(0.5f, 0f);
        strip.AnchoredPosition = Vector2.Zero;
        strip.Size = new Vector2(0, layout.StripHeight);

        var card = widgets.Create3DBanner(strip, "GateToastCard", layout.Card.Centre, layout.Card.Size, theme.toastBarColor);
        var area = UiWidgetBuilder.CreateBannerContentArea(UiWidgetBuilder.GetBannerFace(card), "GateTextArea", Vector2.Zero, layout.Card.Size - GateToastLayout.TextInset);
        InfoText = widgets.CreateStretchedText(area, "", layout.TextFont, TextAlignment.MiddleCentre, Color.White, bold: true);
        strip.SetActive(false);
    }

    public UiNode Panel { get; }
    public UiText InfoText { get; }
    public string Info => InfoText.Text;
    public bool Visible => Panel.Node.ActiveSelf;

    /// <summary>Names the effect and shows it for <see cref="ShownSeconds"/>, from now.</summary>
    public void Show(GateEffect effect)
    {
        Panel.SetActive(true);
        InfoText.Text = effect.label;
        timeLeft = ShownSeconds;
    }

    /// <summary>Hides the toast; a countdown still running ends without effect.</summary>
    public void Hide() => Panel.SetActive(false);

    public void StopCountdown() => timeLeft = 0f;

    public void Tick(float seconds)
    {
        if (timeLeft <= 0f) return;
        timeLeft -= seconds;
        if (timeLeft <= 0f) Hide();
    }
}
