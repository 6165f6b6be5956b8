using Volkaris.Engine.Platform;

namespace Volkaris.Game;

/// <summary>The player's frame-rate choice, kept in the preference store and applied with vertical sync off.</summary>
public static class FrameRateSettings
{
    public const int StandardFps = 120;
    public const int HighFps = 185;
    public const string PrefKey = "volkaris_high_refresh";

    /// <summary>Applies the choice and stores it at once, so it survives a restart.</summary>
    public static void Apply(PlatformServices platform, bool highRefresh)
    {
        platform.Application.VSyncCount = 0;
        platform.Application.TargetFrameRate = highRefresh ? HighFps : StandardFps;
        platform.Preferences.SetInt(PrefKey, highRefresh ? 1 : 0);
        platform.Preferences.Save();
    }

    /// <summary>Only a stored 1 means the high rate; anything else, or nothing, is the standard one.</summary>
    public static bool IsHighRefreshEnabled(PlatformServices platform) => platform.Preferences.GetInt(PrefKey, 0) == 1;

    public static void ApplySaved(PlatformServices platform) => Apply(platform, IsHighRefreshEnabled(platform));
}
