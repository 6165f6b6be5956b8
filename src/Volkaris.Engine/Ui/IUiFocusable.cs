namespace Volkaris.Engine.Ui;

/// <summary>
/// A control the keyboard and the gamepad can reach: <see cref="UiFocusNavigator"/> moves the focus
/// between the controls of the shown screen and presses the focused one.
/// </summary>
public interface IUiFocusable
{
    /// <summary>Whether the focus may rest here now (a disabled control is passed over).</summary>
    bool CanFocus { get; }

    /// <summary>What a click does.</summary>
    void Press();

    /// <summary>
    /// Left (−1) or right (+1) while focused; true when the control used it (a slider moves), false
    /// when the focus should move on instead.
    /// </summary>
    bool Nudge(int direction) => false;
}
