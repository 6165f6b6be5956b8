using Volkaris.Engine.Scene;
using Volkaris.Engine.Ui;

namespace Volkaris.Game;

/// <summary>
/// The keys and pad buttons that reach every control: arrows, Tab and Shift+Tab and the d-pad move the
/// focus over the shown screen, E and the pad's X press the focused control, and left and right move
/// a focused slider. On the menu itself ← → and the shoulder buttons change the difficulty, 1, 2 and 3
/// buy the upgrades and O opens the settings. Return, Space, Escape, A and B keep their own meanings.
/// </summary>
public sealed class ScreenNavigation : Component
{
    private GameManager game = null!;
    private UiController ui = null!;
    private UiFocusNavigator navigator = null!;
    private UiEventSystem events = null!;

    protected override void BeforeFirstFrame()
    {
        game = GetComponent<GameManager>()!;
        ui = GetComponent<UiController>()!;
        navigator = UiFocusNavigator.Install(Scene);
        events = UiEventSystem.Install(Scene);
    }

    protected override void Update()
    {
        var input = Input;
        // Letters and digits typed into a name or a password belong to the text.
        bool typing = events.FocusedField is not null;
        bool onMenu = ui.Screen == UiScreen.Menu && !ui.MenuCovered;

        switch (ControlBindings.FocusStep(input))
        {
            case > 0: navigator.Next(); break;
            case < 0: navigator.Previous(); break;
        }
        if (ControlBindings.FocusDirection(input) is { } direction)
        {
            bool sideways = direction is UiDirection.Left or UiDirection.Right;
            bool used = sideways && navigator.Nudge(direction == UiDirection.Left ? -1 : +1);
            // The menu's arrow keys choose the difficulty; the d-pad moves the focus there as anywhere.
            bool difficultyKey = onMenu && sideways && ControlBindings.SidewaysByArrowKey(input);
            if (!used && !difficultyKey) navigator.Move(direction);
        }
        if (onMenu)
        {
            if (ControlBindings.DifficultyStep(input) is var step and not 0) StepDifficulty(step);
            if (!typing && ControlBindings.UpgradeShortcut(input) is var upgrade and >= 0) ui.MenuScreen.UpgradeButtons[upgrade]?.Click();
            if (!typing && ControlBindings.SettingsPressed(input)) ui.OpenSettings();
        }
        if (!typing && ControlBindings.PressFocusedPressed(input)) navigator.Press();
    }

    private void StepDifficulty(int step)
    {
        var next = Math.Clamp((int)game.Progress.Difficulty + step, 0, 3);
        if (next != (int)game.Progress.Difficulty) game.SetDifficulty((GameDifficulty)next);
    }
}
