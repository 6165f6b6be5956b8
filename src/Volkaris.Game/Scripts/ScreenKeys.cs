using Volkaris.Engine.Scene;

namespace Volkaris.Game;

/// <summary>
/// The keys of the result screen and the menu's key guide: on the result, N or A go on (the next
/// level after a win, the same level again after a defeat) and Backspace or B go to the menu, as its
/// button does; on the menu, H opens and closes the key guide, and Escape or B close the key guide, the
/// settings or the reset question (answering "取消").
/// </summary>
public sealed class ScreenKeys : Component
{
    private GameManager game = null!;
    private UiController ui = null!;

    protected override void BeforeFirstFrame()
    {
        game = GetComponent<GameManager>()!;
        ui = GetComponent<UiController>()!;
    }

    protected override void Update()
    {
        var input = Input;
        switch (ui.Screen)
        {
            case UiScreen.Result when ControlBindings.ResultContinuePressed(input):
                game.ContinueFromResult();
                break;
            case UiScreen.Result when ControlBindings.ResultMenuPressed(input):
                game.EnterMenu();
                break;
            // Escape and B close the card on top: the reset question over the settings over the key guide.
            case UiScreen.Menu when ui.ResetQuestion is { Visible: true } question:
                if (ControlBindings.BackPressed(input)) question.Hide();
                break;
            case UiScreen.Menu when ui.Settings is { Visible: true } settings:
                if (ControlBindings.BackPressed(input)) settings.Hide();
                break;
            case UiScreen.Menu when ui.KeyGuide is { } guide:
                if (ControlBindings.HelpPressed(input)) guide.Toggle();
                else if (guide.Visible && ControlBindings.BackPressed(input)) guide.Hide();
                break;
        }
    }
}
