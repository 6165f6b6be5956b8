using Volkaris.Engine.Text;

namespace Volkaris.Engine.Platform;

/// <summary>The platform facilities a scene's components may use.</summary>
public sealed record PlatformServices(
    IPreferenceStore Preferences,
    IProtectedStore ProtectedStore,
    ILogger Log,
    IApplicationServices Application)
{
    private FontLibrary? fonts;

    public IWebClient Web { get; init; } = new WebClient();

    /// <summary>The run's one font library: every text shares its faces and glyph atlas.</summary>
    public FontLibrary Fonts
    {
        get => fonts ??= new FontLibrary(DesktopPlatform.Current.CreateFontLocator(), Log);
        init => fonts = value;
    }
}
