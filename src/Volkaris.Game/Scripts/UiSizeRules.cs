using System.Numerics;
using Volkaris.Engine;
using Volkaris.Engine.Ui;

namespace Volkaris.Game;

/// <summary>
/// How big buttons and texts are: upright layouts grow button heights to suit a thumb, and label and
/// menu font sizes follow from the button sizes, so every text scales with the start button.
/// </summary>
public static class UiSizeRules
{
    private static readonly Vector2 LandscapeReferenceButton = new(900f, 92f);
    private static readonly Vector2 PortraitReferenceButton = new(1040f, 189f);

    /// <summary>Upright, a button is at least 132 high (156 when wider than 700) and at most 196; landscape keeps the size.</summary>
    public static Vector2 ScaleButtonSize(Vector2 size, bool landscape)
    {
        if (landscape) return size;
        float minimum = size.X > 700f ? 156f : 132f;
        float height = 1.75f * size.Y;
        return size with { Y = height < minimum ? minimum : MathF.Min(height, 196f) };
    }

    public static int ButtonLabelFontSize(Vector2 buttonSize) => Math.Clamp(GameMath.RoundToInt(0.56f * buttonSize.Y), 28, 108);

    /// <summary>The label size of the start button, which the menu's texts are measured against: 52 landscape, 106 upright.</summary>
    public static int ReferenceButtonFontSize(bool landscape) =>
        ButtonLabelFontSize(landscape ? LandscapeReferenceButton : PortraitReferenceButton);

    public static int MenuFontSize(float ratio, bool landscape)
    {
        int reference = ReferenceButtonFontSize(landscape);
        return Math.Clamp(GameMath.RoundToInt(reference * ratio), GameMath.RoundToInt(reference * 0.52f), 108);
    }

    /// <summary>Wide shapes stretch one whole sprite; the others keep their rounded corners by nine-slicing.</summary>
    public static UiImageMode DrawModeFor(Vector2 size) => size.X > 2.6f * size.Y ? UiImageMode.Simple : UiImageMode.Sliced;
}
