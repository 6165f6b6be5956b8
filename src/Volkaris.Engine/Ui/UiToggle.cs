using Volkaris.Engine.Scene;

namespace Volkaris.Engine.Ui;

/// <summary>
/// An on/off switch: a click flips <see cref="IsOn"/>; its check graphic is shown exactly while on.
/// <see cref="Changed"/> hears every change of the value, not the value it had before it listened.
/// </summary>
public sealed class UiToggle : Component, IPointerHandler, IUiFocusable
{
    private bool isOn;
    private UiGraphic? checkGraphic;

    /// <summary>Shown while on, hidden while off.</summary>
    public UiGraphic? CheckGraphic
    {
        get => checkGraphic;
        set
        {
            checkGraphic = value;
            ShowCheck();
        }
    }

    public bool Interactable { get; set; } = true;

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) return;
            isOn = value;
            ShowCheck();
            Changed?.Invoke(value);
        }
    }

    public event Action<bool>? Changed;

    public bool CanFocus => Interactable;

    public void OnPointerClick(UiPointer pointer) => Press();

    /// <summary>Flips the value, as a click does; nothing when not interactable.</summary>
    public void Press()
    {
        if (Interactable) IsOn = !IsOn;
    }

    private void ShowCheck()
    {
        if (checkGraphic is not null) checkGraphic.Visible = isOn;
    }
}
