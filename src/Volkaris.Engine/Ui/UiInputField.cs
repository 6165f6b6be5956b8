using Volkaris.Engine.Input;
using Volkaris.Engine.Scene;

namespace Volkaris.Engine.Ui;

/// <summary>
/// A one-line text field. A press on it focuses it (the event system does that); while focused it
/// takes typed characters, Backspace and pasted text, and shows a blinking caret at the end.
/// Return does nothing: the field keeps the focus and submits nothing. It handles no pointer event
/// itself; being a handler makes its node the one a press on its graphics lands on.
/// </summary>
public sealed class UiInputField : Component, IPointerHandler, IUiFocusable
{
    /// <summary>Seconds of one caret blink: visible for the first half.</summary>
    public const float CaretBlinkPeriod = 1f;

    private string text = "";
    private UiInputContentType contentType;
    private float caretSince;
    private UiGraphic? placeholder;
    private UiText? textElement;

    /// <summary>What the player typed (never masked).</summary>
    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (value == text) return;
            text = value;
            Refresh();
        }
    }

    public UiInputContentType ContentType
    {
        get => contentType;
        set
        {
            if (contentType == value) return;
            contentType = value;
            Refresh();
        }
    }

    public const char MaskCharacter = '*';

    /// <summary>The text as shown: masked for a password.</summary>
    public string DisplayText { get; private set; } = "";

    /// <summary>The text element that shows <see cref="DisplayText"/>.</summary>
    public UiText? TextElement
    {
        get => textElement;
        set
        {
            textElement = value;
            Refresh();
        }
    }

    /// <summary>Shown only while the field is empty.</summary>
    public UiGraphic? Placeholder
    {
        get => placeholder;
        set
        {
            placeholder = value;
            Refresh();
        }
    }

    public bool IsFocused { get; private set; }

    /// <summary>The focus reaching the field gives it the keyboard already; pressing adds nothing.</summary>
    public bool CanFocus => true;

    public void Press() { }

    /// <summary>On while focused, blinking; every edit shows it again at once.</summary>
    public bool CaretVisible => IsFocused && (Time.RealSinceStart - caretSince) % CaretBlinkPeriod < CaretBlinkPeriod / 2f;

    protected internal override void Created() => Refresh();

    internal void SetFocused(bool focused)
    {
        IsFocused = focused;
        caretSince = Time.RealSinceStart;
    }

    internal void ApplyKeys(InputSnapshot input)
    {
        var edited = text;
        edited += input.TypedText;
        if (input.WasPressed(Key.Backspace) && edited.Length > 0)
            edited = edited[..(edited.Length - (edited.Length > 1 && char.IsLowSurrogate(edited[^1]) ? 2 : 1))];
        edited += SingleLine(input.PastedText);
        if (edited == text) return;
        Text = edited;
        caretSince = Time.RealSinceStart;
    }

    /// <summary>A paste keeps its printable characters; line breaks and tabs would not fit one line.</summary>
    private static string SingleLine(string pasted)
    {
        if (pasted.Length == 0) return pasted;
        var kept = new System.Text.StringBuilder(pasted.Length);
        foreach (var c in pasted)
            if (!char.IsControl(c)) kept.Append(c);
        return kept.ToString();
    }

    private void Refresh()
    {
        DisplayText = contentType == UiInputContentType.Password ? new string(MaskCharacter, text.EnumerateRunes().Count()) : text;
        if (textElement is not null) textElement.Text = DisplayText;
        if (placeholder is not null) placeholder.Visible = text.Length == 0;
    }
}
