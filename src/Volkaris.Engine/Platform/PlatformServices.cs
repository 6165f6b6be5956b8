namespace Volkaris.Engine.Platform;

/// <summary>The platform facilities a scene's components may use.</summary>
public sealed record PlatformServices(
    IPreferenceStore Preferences,
    IProtectedStore ProtectedStore,
    ILogger Log,
    IApplicationServices Application)
{
    public WebClient Web { get; init; } = new();
}
