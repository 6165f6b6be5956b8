namespace Volkaris.Engine.Platform;

/// <summary>A network that never answers: every request stays in progress. A replay runs on it, so its
/// outcome cannot depend on when (or whether) a server replied.</summary>
public sealed class OfflineWebClient : IWebClient
{
    public WebRequest Send(WebRequest request) => request;
}
