using Volkaris.Engine.Scene;

namespace Volkaris.Engine.Ui;

/// <summary>
/// Fires <see cref="Clicked"/> when pressed and released over its node, and tints its target graphic
/// for the state it is in (normal, under the pointer, pressed, disabled), fading between tints.
/// </summary>
public sealed class UiButton : Component, IPointerHandler, IUiFocusable
{
    private bool hovered;
    private bool pressed;
    private Color fadeFrom = Color.White;
    private Color fadeTo = Color.White;
    private float fadeElapsed;

    /// <summary>The graphic tinted for the state; usually the image the pointer hits.</summary>
    public UiGraphic? TargetGraphic { get; set; }

    public UiButtonTints Tints { get; set; } = UiButtonTints.Default;

    /// <summary>Multiplies every tint, clamped to 0..1 per channel.</summary>
    public float ColorMultiplier { get; set; } = 1f;

    /// <summary>Seconds a change of tint takes; 0 changes at once.</summary>
    public float FadeDuration { get; set; } = 0.1f;

    /// <summary>A button that is not interactable ignores the pointer and shows the disabled tint.</summary>
    public bool Interactable { get; set; } = true;

    public event Action? Clicked;

    /// <summary>Runs the click listeners, as a pointer click does; nothing when not interactable.</summary>
    public void Click()
    {
        if (Interactable) Clicked?.Invoke();
    }

    public bool CanFocus => Interactable;

    public void Press() => Click();

    public void OnPointerEnter(UiPointer pointer) => hovered = true;

    public void OnPointerExit(UiPointer pointer) => hovered = false;

    public void OnPointerDown(UiPointer pointer) => pressed = Interactable;

    public void OnPointerUp(UiPointer pointer) => pressed = false;

    public void OnPointerClick(UiPointer pointer) => Click();

    protected internal override void BeforeFirstFrame()
    {
        fadeFrom = fadeTo = StateColor();
        Apply();
    }

    protected internal override void Update()
    {
        var target = StateColor();
        if (target != fadeTo)
        {
            fadeFrom = CurrentTint;
            fadeTo = target;
            fadeElapsed = 0f;
        }
        else
        {
            fadeElapsed += Time.RealDeltaTime;
        }
        Apply();
    }

    private Color CurrentTint => Color.Lerp(fadeFrom, fadeTo, FadeDuration <= 0f ? 1f : fadeElapsed / FadeDuration);

    private void Apply()
    {
        if (TargetGraphic is not null) TargetGraphic.StateTint = CurrentTint;
    }

    private Color StateColor()
    {
        var tint = !Interactable ? Tints.Disabled
            : pressed && hovered ? Tints.Pressed
            : hovered ? Tints.Highlighted
            : Tints.Normal;
        var m = ColorMultiplier;
        return new Color(GameMath.Clamp01(tint.R * m), GameMath.Clamp01(tint.G * m), GameMath.Clamp01(tint.B * m), GameMath.Clamp01(tint.A * m));
    }
}
