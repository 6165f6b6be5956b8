using Volkaris.Engine.Platform;

namespace Volkaris.Game.Tests.Online;

/// <summary>
/// The real web client, keeping every request it sent, so a test can wait for the answers that are on
/// their way before it steps the next frame: no sleeping, no polling of the wall clock.
/// </summary>
public sealed class AwaitableWeb : IWebClient
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);

    private readonly WebClient client;
    private readonly List<WebRequest> sent = new();

    public AwaitableWeb(HttpMessageHandler? handler = null) => client = new WebClient(handler);

    public IReadOnlyList<WebRequest> Sent
    {
        get
        {
            lock (sent) return sent.ToArray();
        }
    }

    public WebRequest Send(WebRequest request)
    {
        client.Send(request);
        lock (sent) sent.Add(request);
        return request;
    }

    /// <summary>Blocks until every request sent so far has its answer; fails instead of hanging.</summary>
    public void WaitForAnswers()
    {
        var pending = Sent.Where(r => !r.IsDone).Select(r => r.Completion).ToArray();
        Assert.True(Task.WaitAll(pending, Limit), "a request did not complete");
    }
}
