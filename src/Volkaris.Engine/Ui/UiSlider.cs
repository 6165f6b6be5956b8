using System.Numerics;
using Volkaris.Engine.Scene;

namespace Volkaris.Engine.Ui;

/// <summary>
/// A whole number from <see cref="Min"/> to <see cref="Max"/> along the node's width: a press puts
/// it where the pointer is and dragging follows the pointer; with the focus, left and right move it by
/// <see cref="KeyStep"/>. The fill image shows the chosen part of the track and the handle sits at its end.
/// </summary>
public sealed class UiSlider : Component, IPointerHandler, IUiFocusable
{
    private int min;
    private int max = 100;
    private int value;
    private UiImage? fill;
    private UiNode? handle;

    public int Min
    {
        get => min;
        set => SetRange(value, Math.Max(value, max));
    }

    public int Max
    {
        get => max;
        set => SetRange(Math.Min(min, value), value);
    }

    /// <summary>How far one key press moves the value.</summary>
    public int KeyStep { get; set; } = 5;

    public bool Interactable { get; set; } = true;

    /// <summary>Set from code, it is clamped into the range and heard by <see cref="Changed"/> like a drag.</summary>
    public int Value
    {
        get => value;
        set
        {
            var clamped = Math.Clamp(value, min, max);
            if (clamped == this.value) return;
            this.value = clamped;
            Show();
            Changed?.Invoke(clamped);
        }
    }

    /// <summary>The value as a fraction of the track, 0 at the left end.</summary>
    public float Fraction => max == min ? 0f : (value - min) / (float)(max - min);

    /// <summary>Drawn filled from the left up to the value.</summary>
    public UiImage? Fill
    {
        get => fill;
        set
        {
            fill = value;
            Show();
        }
    }

    /// <summary>Its centre is kept at the end of the fill.</summary>
    public UiNode? Handle
    {
        get => handle;
        set
        {
            handle = value;
            Show();
        }
    }

    public event Action<int>? Changed;

    public bool CanFocus => Interactable;

    /// <summary>A slider has nothing to press; left and right move it.</summary>
    public void Press() { }

    public bool Nudge(int direction)
    {
        if (!Interactable) return false;
        Value = value + Math.Sign(direction) * KeyStep;
        return true;
    }

    public void OnPointerDown(UiPointer pointer) => Follow(pointer);

    public void OnPointerDrag(UiPointer pointer) => Follow(pointer);

    /// <summary>Sets the value without telling <see cref="Changed"/>, to show a setting read elsewhere.</summary>
    public void ShowValue(int shown)
    {
        value = Math.Clamp(shown, min, max);
        Show();
    }

    private void Follow(UiPointer pointer)
    {
        if (!Interactable || GetComponent<UiNode>() is not { } node || !node.TryScreenToLocal(pointer.ScreenPosition, out var local)) return;
        var rect = node.Rect;
        float t = rect.Size.X <= 0f ? 0f : Math.Clamp((local.X - rect.Min.X) / rect.Size.X, 0f, 1f);
        Value = min + (int)MathF.Round(t * (max - min), MidpointRounding.ToEven);
    }

    private void SetRange(int newMin, int newMax)
    {
        (min, max) = (newMin, newMax);
        value = Math.Clamp(value, min, max);
        Show();
    }

    private void Show()
    {
        if (fill is not null) fill.FillAmount = Fraction;
        if (handle is null) return;
        handle.AnchorMin = handle.AnchorMax = new Vector2(Fraction, 0.5f);
    }
}
