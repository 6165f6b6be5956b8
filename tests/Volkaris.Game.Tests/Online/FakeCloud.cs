using System.Net;
using System.Text;

namespace Volkaris.Game.Tests.Online;

/// <summary>
/// A service in memory behind the game's real web client: it records what reached it and answers as the
/// test says, or is down. No socket is opened, so a test is exact and fast.
/// </summary>
public sealed class FakeCloud : HttpMessageHandler
{
    public const string BaseUrl = "http://cloud.test/api";

    private readonly List<Received> received = new();

    public sealed record Received(string Method, string Url, string Path, string Body, string? ContentType, string? Authorization,
        string? IfMatch = null);

    public FakeCloud(Func<Received, HttpResponseMessage> respond) => Respond = respond;

    public FakeCloud(int status, string body) : this(_ => Answer(status, body))
    {
    }

    public Func<Received, HttpResponseMessage> Respond { get; set; }

    /// <summary>Answers wait for this, so a test can look at the game while a request is still out.</summary>
    public Task AnswerWhen { get; set; } = Task.CompletedTask;

    /// <summary>While set, every connection is refused and nothing is recorded.</summary>
    public bool Down { get; set; }

    public IReadOnlyList<Received> Requests
    {
        get
        {
            lock (received) return received.ToArray();
        }
    }

    public static HttpResponseMessage Answer(int status, string body) =>
        new((HttpStatusCode)status) { Content = new StringContent(body, Encoding.UTF8, "application/json") };

    public static HttpResponseMessage Redirect(int status, string location)
    {
        var answer = new HttpResponseMessage((HttpStatusCode)status);
        answer.Headers.Location = new Uri(location, UriKind.RelativeOrAbsolute);
        return answer;
    }

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        if (Down) throw new HttpRequestException(HttpRequestError.ConnectionError, "connection refused");
        var body = request.Content is null ? "" : await request.Content.ReadAsStringAsync(cancellationToken);
        var url = request.RequestUri!;
        var entry = new Received(request.Method.Method, url.AbsoluteUri, url.AbsolutePath, body,
            request.Content?.Headers.ContentType?.MediaType, request.Headers.Authorization?.ToString(),
            request.Headers.TryGetValues("If-Match", out var ifMatch) ? string.Join(",", ifMatch) : null);
        lock (received) received.Add(entry);
        await AnswerWhen.WaitAsync(cancellationToken);
        return Respond(entry);
    }
}
