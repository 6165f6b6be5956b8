using Volkaris.Engine.Scene;

namespace Volkaris.Game;

/// <summary>
/// Pauses a running level on P or the gamepad's Start, and when the window loses the focus: game
/// time, routines and sound hold while the pause screen shows. P, Return, A or "继续" resume;
/// leaving the level (Escape) ends the pause as well.
/// </summary>
public sealed class LevelPause : Component
{
    private GameManager game = null!;
    private UiController ui = null!;
    private RuntimeAudio audioSystem = null!;
    private bool wasFocused = true;

    /// <summary>The scene's own pause, which only this component sets.</summary>
    public bool IsPaused => Scene.Paused;

    protected override void BeforeFirstFrame()
    {
        game = GetComponent<GameManager>()!;
        ui = GetComponent<UiController>()!;
        audioSystem = GetComponent<RuntimeAudio>()!;
        ui.PauseScreen?.Button.Clicked += Resume;
    }

    protected override void Update()
    {
        var input = Input;
        bool focusLost = wasFocused && !input.WindowFocused;
        wasFocused = input.WindowFocused;

        if (!game.IsLevelRunning)
        {
            // The level ended under the pause (Escape): nothing is left to hold.
            if (IsPaused) SetPaused(false);
            return;
        }
        if (!IsPaused)
        {
            if (ControlBindings.PausePressed(input) || focusLost) Pause();
        }
        else if (ControlBindings.PausePressed(input) || ControlBindings.ConfirmPressed(input))
        {
            Resume();
        }
    }

    public void Pause()
    {
        if (IsPaused || !game.IsLevelRunning) return;
        SetPaused(true);
    }

    /// <summary>Back to the level, with the click a button gives; the sound is heard as the mix runs again.</summary>
    public void Resume()
    {
        if (!IsPaused) return;
        SetPaused(false);
        audioSystem.PlayButton();
    }

    private void SetPaused(bool value)
    {
        Scene.Paused = value;
        if (value) ui.PauseScreen?.Show();
        else ui.PauseScreen?.Hide();
    }
}
