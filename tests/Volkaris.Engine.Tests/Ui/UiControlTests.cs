/*
 * Each test builds a control on a UiStage, sends it input and reads its value, its events or what
 * it draws. Button, Toggle and Field create the graphics first and then hand them to the control
 * in the AddComponent callback. Pointer input goes through the stage's Click, Press, Release and
 * Hover, while keys and text go through Type, which steps the host itself. A field must be clicked
 * before Type reaches it.
 */
using System.Numerics;
using Volkaris.Engine.Input;
using Volkaris.Engine.Ui;

namespace Volkaris.Engine.Tests.Ui;

/// <summary>Buttons, toggles and input fields driven through the event system.</summary>
public class UiControlTests
{
    private readonly UiStage stage = new();
    private static readonly Vector2 Centre = UiStage.Screen(0, 0);
    /// <summary>
    /// 500 units to the right is beyond the widest control here, a field reaching 360 from its
    /// centre.
    /// </summary>
    private static readonly Vector2 Outside = UiStage.Screen(500, 0);

    private UiButton Button(out UiImage face)
    {
        var root = UiStage.Box(stage.Root, "Button", Vector2.Zero, new Vector2(300, 100));
        face = UiStage.Panel(root, "Face", Vector2.Zero, new Vector2(300, 100));
        // A lambda cannot capture an out parameter, so the callback uses a local copy.
        var target = face;
        return root.Node.AddComponent<UiButton>(b =>
        {
            b.TargetGraphic = target;
            // With no fade the tint is complete at once, so tests can check a colour straight
            // after one input.
            b.FadeDuration = 0f;
            // The order is normal, hovered, pressed, disabled.
            b.Tints = new UiButtonTints(Color.White, new Color(0.9f, 0.9f, 0.9f), new Color(0.5f, 0.5f, 0.5f), Color.White.WithAlpha(0.45f));
        });
    }

    [Fact]
    public void AButtonClicksOncePerPressAndReleaseOverIt()
    {
        var button = Button(out _);
        var clicks = 0;
        button.Clicked += () => clicks++;

        stage.Click(Centre);
        // This press begins on the button but ends outside it, so it must not add to the one click
        // before.
        stage.Press(Centre);
        stage.Release(Outside);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ADisabledButtonNeitherClicksNorPresses()
    {
        var button = Button(out var face);
        var clicks = 0;
        button.Clicked += () => clicks++;
        button.Interactable = false;

        stage.Press(Centre);
        Assert.Equal(Color.White.WithAlpha(0.45f), face.DrawColor);
        stage.Release(Centre);
        // A click made from code is ignored too while the button is not interactable.
        button.Click();

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void AButtonTintsItsTargetForItsState()
    {
        Button(out var face);
        face.Color = new Color(1f, 0.5f, 0f);

        stage.Hover(Outside);
        Assert.Equal(new Color(1f, 0.5f, 0f), face.DrawColor);
        // The tint multiplies the graphic's own colour: 0.9 * (1, 0.5, 0) = (0.9, 0.45, 0).
        stage.Hover(Centre);
        Assert.Equal(new Color(0.9f, 0.45f, 0f), face.DrawColor);
        stage.Press(Centre);
        Assert.Equal(new Color(0.5f, 0.25f, 0f), face.DrawColor);
        // No release is sent; leaving the button is enough to end its pressed tint.
        stage.Hover(Outside);
        Assert.Equal(new Color(1f, 0.5f, 0f), face.DrawColor);
    }

    [Fact]
    public void ATintFadesOverTheFadeDuration()
    {
        var button = Button(out var face);
        button.FadeDuration = 0.1f;
        stage.Host.FrameSeconds = 0.025f;
        stage.Hover(Outside);

        stage.Press(Centre); // the change of state starts the fade
        stage.Hover(Centre);
        stage.Hover(Centre);
        Assert.Equal(0.75f, face.DrawColor.R, 4); // half way from 1 to 0.5
        // These two frames bring the fade to 4 * 0.025 = 0.1 seconds, its full duration.
        stage.Host.Step(new InputSnapshot(mousePosition: Centre, mouseHeld: true));
        stage.Host.Step(new InputSnapshot(mousePosition: Centre, mouseHeld: true));
        Assert.Equal(0.5f, face.DrawColor.R, 4);
    }

    [Fact]
    public void TheColourMultiplierScalesTheTintWithinRange()
    {
        var button = Button(out var face);
        // The pressed tint of 0.5 doubles to exactly 1, while an opaque alpha would double to 2
        // and has to stay at 1.
        button.ColorMultiplier = 2f;
        stage.Press(Centre);
        Assert.Equal(new Color(1f, 1f, 1f), face.DrawColor);
    }

    /// <summary>
    /// The hit area takes the clicks for the whole toggle; the check graphic lets the pointer
    /// through and only shows the value.
    /// </summary>
    private UiToggle Toggle(out UiImage check)
    {
        var root = UiStage.Box(stage.Root, "Toggle", Vector2.Zero, new Vector2(300, 100));
        UiStage.Panel(root, "HitArea", Vector2.Zero, new Vector2(300, 100));
        check = UiStage.Panel(root, "Fill", new Vector2(-100, 0), new Vector2(40, 40), hits: false);
        var fill = check;
        return root.Node.AddComponent<UiToggle>(t => t.CheckGraphic = fill);
    }

    [Fact]
    public void SettingATogglesValueBeforeListeningCallsNothing()
    {
        var toggle = Toggle(out var check);
        toggle.IsOn = true;
        var heard = new List<bool>();
        toggle.Changed += heard.Add;

        // Setting the value it already has raises no event, so the clicks that follow are the
        // first changes heard: off, then on.
        toggle.IsOn = true;
        Assert.Empty(heard);
        Assert.True(check.Visible);

        stage.Click(Centre);
        stage.Click(Centre);

        Assert.Equal(new[] { false, true }, heard);
        Assert.True(check.Visible);
    }

    [Fact]
    public void TheCheckGraphicShowsTheValue()
    {
        var toggle = Toggle(out var check);
        Assert.False(check.Visible);

        stage.Click(Centre);

        Assert.True(toggle.IsOn);
        Assert.True(check.Visible);
    }

    private UiInputField Field(string name, Vector2 centre, UiInputContentType type = UiInputContentType.Standard)
    {
        var node = UiStage.Box(stage.Root, name, centre, new Vector2(720, 82));
        // Gives the field a graphic over its whole box for clicks to land on.
        node.Node.AddComponent<UiImage>();
        var text = UiStage.Box(node, "Text", Vector2.Zero, new Vector2(660, 60)).Node.AddComponent<UiText>();
        var placeholder = UiStage.Box(node, "Placeholder", Vector2.Zero, new Vector2(660, 60)).Node.AddComponent<UiText>();
        placeholder.Text = name;
        return node.Node.AddComponent<UiInputField>(f =>
        {
            f.ContentType = type;
            f.TextElement = text;
            f.Placeholder = placeholder;
        });
    }

    /// <summary>
    /// Runs one frame of keyboard input. The mouse rests outside the fields but is not pressed, so
    /// the focus stays where it is.
    /// </summary>
    private void Type(string typed = "", string pasted = "", params Key[] pressed) =>
        stage.Host.Step(new InputSnapshot(pressed: pressed, mousePosition: Outside, typedText: typed, pastedText: pasted));

    [Fact]
    public void AFocusedFieldTakesTypingBackspaceAndPaste()
    {
        var field = Field("用户名", Vector2.Zero);
        // Nothing has focus yet, so this text is dropped.
        Type("ignored");
        Assert.Equal("", field.Text);

        stage.Click(Centre);
        Type("ab");
        Type("c");
        Type(pressed: Key.Backspace);
        // The line break inside the pasted text is removed, which leaves 玩家01.
        Type(pasted: "玩家\r\n01");
        // The emoji is two UTF-16 units, and a single Backspace has to remove both, or half a
        // character would stay in the text.
        Type("😀");
        Type(pressed: Key.Backspace);
        Type(pressed: Key.Return);

        Assert.Equal("ab玩家01", field.Text);
        Assert.Equal("ab玩家01", field.TextElement!.Text);
        Assert.True(field.IsFocused);
    }

    [Fact]
    public void BackspaceOnAnEmptyFieldDoesNothing()
    {
        var field = Field("用户名", Vector2.Zero);
        stage.Click(Centre);
        Type(pressed: Key.Backspace);
        Assert.Equal("", field.Text);
    }

    [Fact]
    public void APasswordIsShownMasked()
    {
        var field = Field("密码", Vector2.Zero, UiInputContentType.Password);
        stage.Click(Centre);
        Type("秘密pw");

        Assert.Equal("秘密pw", field.Text);
        // One asterisk stands for each of the four characters, while Text keeps what was typed.
        Assert.Equal("****", field.TextElement!.Text);
    }

    [Fact]
    public void ThePlaceholderShowsOnlyWhileTheFieldIsEmpty()
    {
        var field = Field("用户名", Vector2.Zero);
        Assert.True(field.Placeholder!.Visible);
        // No frame runs between these lines, so the placeholder has to be right as soon as Text is
        // set.
        field.Text = "x";
        Assert.False(field.Placeholder.Visible);
        field.Text = "";
        Assert.True(field.Placeholder.Visible);
    }

    [Fact]
    public void FocusMovesWithThePressAndLeavesOnAPressElsewhere()
    {
        var name = Field("用户名", new Vector2(0, 100));
        var password = Field("密码", new Vector2(0, -100), UiInputContentType.Password);

        stage.Click(UiStage.Screen(0, 100));
        Type("a");
        stage.Click(UiStage.Screen(0, -100));
        Type("b");
        Assert.Equal(("a", "b"), (name.Text, password.Text));
        Assert.Same(password, stage.Events.FocusedField);

        // A press on empty space clears the focus, so the c typed next reaches neither field.
        stage.Click(Outside);
        Type("c");

        Assert.Null(stage.Events.FocusedField);
        Assert.False(password.IsFocused);
        Assert.Equal(("a", "b"), (name.Text, password.Text));
    }

    [Fact]
    public void TheCaretBlinksWhileFocusedAndShowsAgainOnEveryEdit()
    {
        var field = Field("用户名", Vector2.Zero);
        stage.Host.FrameSeconds = 0.1f;
        Assert.False(field.CaretVisible);

        stage.Click(Centre);
        Assert.True(field.CaretVisible);
        // Half a second after the click the caret is in its hidden phase.
        stage.Host.Step(5);
        Assert.False(field.CaretVisible);
        Type("a");
        Assert.True(field.CaretVisible);
        // 1.1 seconds after the edit the caret has been through its hidden phase and is back.
        stage.Host.Step(11);
        Assert.True(field.CaretVisible);
    }

    [Fact]
    public void HidingAFocusedFieldTakesItsFocus()
    {
        var field = Field("用户名", Vector2.Zero);
        stage.Click(Centre);
        // Deactivating the node must release the focus, or the hidden field would still take the
        // a.
        field.Node.SetActive(false);
        Type("a");

        Assert.Null(stage.Events.FocusedField);
        Assert.Equal("", field.Text);
    }
}
