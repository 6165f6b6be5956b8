namespace Volkaris.Engine.Ui;

/// <summary>The colours a button lays over its target graphic in each state.</summary>
public readonly record struct UiButtonTints(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
{
    public static readonly UiButtonTints Default = new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));
}
