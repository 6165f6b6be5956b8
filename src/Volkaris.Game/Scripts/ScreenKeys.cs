using Volkaris.Engine.Scene;

namespace Volkaris.Game;

/// <summary>
/// The keys of the result screen and the menu's key guide: on the result, N or A go on (the next
/// level after a win, the same level again after a defeat) and Backspace or B go to the menu, as its
/// button does; on the menu, H opens and closes the key guide and Escape or B close it.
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
            case UiScreen.Menu when ui.KeyGuide is { } guide:
                if (ControlBindings.HelpPressed(input)) guide.Toggle();
                else if (guide.Visible && ControlBindings.BackPressed(input)) guide.Hide();
                break;
        }
    }
}
