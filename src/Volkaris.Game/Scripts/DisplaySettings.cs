using Volkaris.Engine.Scene;

namespace Volkaris.Game;

/// <summary>
/// The player's display settings, kept in the preference store under keys of their own and read back
/// at start: full screen, the frame statistics, the interface's text size and reduced flashing. Full
/// screen follows the window too, so a change made with the window's own key is remembered.
/// </summary>
public sealed class DisplaySettings : Component
{
    public const string FullScreenKey = "vkr_full_screen";
    public const string FrameStatisticsKey = "vkr_frame_statistics";
    public const string TextSizeKey = "vkr_text_size";
    public const string ReducedFlashingKey = "vkr_reduced_flashing";

    /// <summary>The text sizes offered, in percent of the layouts' own.</summary>
    public static readonly IReadOnlyList<int> TextSizes = [100, 125, 150];

    private bool fullScreen;
    private bool frameStatistics;
    private int textSize = 100;
    private bool reducedFlashing;

    public bool FullScreen => fullScreen;
    public bool FrameStatistics => frameStatistics;
    public int TextSize => textSize;
    public bool ReducedFlashing => reducedFlashing;

    /// <summary>Raised after any setting changed, whoever changed it.</summary>
    public event Action? Changed;

    /// <summary>Raised with the new state when the frame statistics are switched; the desktop program shows them.</summary>
    public event Action<bool>? FrameStatisticsChanged;

    protected override void Created()
    {
        var preferences = Platform.Preferences;
        fullScreen = preferences.GetInt(FullScreenKey, 0) == 1;
        frameStatistics = preferences.GetInt(FrameStatisticsKey, 0) == 1;
        var stored = preferences.GetInt(TextSizeKey, 100);
        textSize = TextSizes.Contains(stored) ? stored : 100;
        reducedFlashing = preferences.GetInt(ReducedFlashingKey, 0) == 1;
        // The command line may already have asked for full screen; a stored choice adds to it.
        if (fullScreen) Platform.Application.FullScreen = true;
        fullScreen = Platform.Application.FullScreen;
        ApplyTextSize();
        ApplyReducedFlashing();
    }

    protected override void Update()
    {
        // The window's own key (F11) switches full screen behind the game's back.
        if (Platform.Application.FullScreen != fullScreen) Store(ref fullScreen, !fullScreen, FullScreenKey);
    }

    public void SetFullScreen(bool value)
    {
        Platform.Application.FullScreen = value;
        Store(ref fullScreen, Platform.Application.FullScreen, FullScreenKey);
    }

    public void SetFrameStatistics(bool value)
    {
        if (Store(ref frameStatistics, value, FrameStatisticsKey)) FrameStatisticsChanged?.Invoke(value);
    }

    public void ToggleFrameStatistics() => SetFrameStatistics(!frameStatistics);

    /// <summary>A size that is not offered is ignored.</summary>
    public void SetTextSize(int percent)
    {
        if (percent == textSize || !TextSizes.Contains(percent)) return;
        textSize = percent;
        Platform.Preferences.SetInt(TextSizeKey, percent);
        Platform.Preferences.Save();
        ApplyTextSize();
        Changed?.Invoke();
    }

    public void SetReducedFlashing(bool value)
    {
        if (Store(ref reducedFlashing, value, ReducedFlashingKey)) ApplyReducedFlashing();
    }

    /// <summary>The hits soften here; the victory burst reads the setting when it starts.</summary>
    private void ApplyReducedFlashing()
    {
        if (GetComponent<SimpleEffects>() is { } effects) effects.ReducedFlashing = reducedFlashing;
    }

    /// <summary>The interface's texts grow by the chosen size as far as their boxes have room.</summary>
    private void ApplyTextSize()
    {
        if (GetComponent<UiController>()?.Canvas is { } canvas) canvas.TextScale = textSize / 100f;
    }

    private bool Store(ref bool field, bool value, string key)
    {
        if (field == value) return false;
        field = value;
        Platform.Preferences.SetInt(key, value ? 1 : 0);
        Platform.Preferences.Save();
        Changed?.Invoke();
        return true;
    }
}
