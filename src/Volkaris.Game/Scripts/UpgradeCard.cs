using Volkaris.Engine;
using Volkaris.Engine.Rendering;
using Volkaris.Engine.Text;
using Volkaris.Engine.Ui;

namespace Volkaris.Game;

/// <summary>
/// What an upgrade card shows beside its texts and button: a flash of a lighter face when a purchase
/// goes through, and a tag while its price is more than the coins.
/// </summary>
public sealed class UpgradeCard
{
    public const string OutOfReachLabel = "金币不足";

    /// <summary>Seconds the lighter face stays after a purchase.</summary>
    public const float FlashSeconds = 0.4f;

    private static readonly Color TagColor = new(0.62f, 0.16f, 0.24f, 0.92f);

    private readonly UiImage face;
    private readonly Sprite restSprite;
    private readonly Sprite flashSprite;
    private readonly UiNode tag;
    private float flashLeft;

    internal UpgradeCard(UiWidgetBuilder widgets, UiNode card, UpgradeCardLayout layout)
    {
        face = UiWidgetBuilder.ImageOf(card);
        restSprite = face.Sprite!;
        var (top, bottom) = UiWidgetBuilder.SoftShading(new Color(0.72f, 0.80f, 1f, 0.96f));
        flashSprite = UiGradientFactory.GetVerticalGradientSprite(top, bottom, System.Math.Clamp(layout.Radius + 6, 12, 40));
        tag = UiWidgetBuilder.CreateSoftMenuPanel(card, "PriceTag", layout.PriceTag.Centre, layout.PriceTag.Size, TagColor, 12);
        widgets.CreateStretchedText(tag, OutOfReachLabel, layout.PriceTagFont, TextAlignment.MiddleCentre, Color.White, bold: true);
        tag.SetActive(false);
    }

    public bool Flashing => flashLeft > 0f;
    public bool OutOfReachShown => tag.Node.ActiveSelf;

    public void Flash()
    {
        flashLeft = FlashSeconds;
        face.Sprite = flashSprite;
    }

    public void ShowOutOfReach(bool shown) => tag.SetActive(shown);

    public void Tick(float seconds)
    {
        if (flashLeft <= 0f || (flashLeft -= seconds) > 0f) return;
        face.Sprite = restSprite;
    }
}
