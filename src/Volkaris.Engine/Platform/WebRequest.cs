using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Volkaris.Engine.Routines;

namespace Volkaris.Engine.Platform;

public enum WebResult
{
    InProgress,
    Success,
    ConnectionError,
    ProtocolError,
}

/// <summary>Why an exchange failed; the game turns each kind into words for the player.</summary>
public enum WebFailure
{
    None,
    TimedOut,
    CannotConnect,
    ReceiveFailed,
    InvalidAddress,

    /// <summary>The server answered with a status of 400 or above.</summary>
    ErrorStatus,

    /// <summary>The answer passed <see cref="WebRequest.MaxResponseBytes"/>; nothing of it is kept.</summary>
    TooLarge,

    /// <summary>The server sent the request on to another origin (or round in circles); it was not followed.</summary>
    RedirectRefused,
}

/// <summary>
/// One HTTP exchange with a buffered text answer. The transfer runs in the background; a routine
/// yields the request and is resumed on the main thread once <see cref="IsDone"/> holds.
/// Redirects are followed only within the origin of <see cref="Url"/>, so the headers and the body
/// (a login token, a save) never reach another host.
/// </summary>
public sealed class WebRequest : IRoutineRequest
{
    public const int MaxRedirects = 5;

    private readonly Dictionary<string, string> headers = new(StringComparer.OrdinalIgnoreCase);
    private volatile bool done;

    public WebRequest(string method, string url)
    {
        Method = method;
        Url = url;
    }

    public string Method { get; }
    public string Url { get; }
    public byte[]? Body { get; private set; }
    public string? ContentType { get; private set; }
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>The longest answer read; a longer one fails as <see cref="WebFailure.TooLarge"/> while it arrives.</summary>
    public int MaxResponseBytes { get; set; } = 1 << 20;

    public IReadOnlyDictionary<string, string> Headers => headers;

    public bool IsDone => done;
    public WebResult Result { get; private set; } = WebResult.InProgress;
    public WebFailure Failure { get; private set; }
    public int StatusCode { get; private set; }

    /// <summary>How long the server asked the client to wait before trying again (its Retry-After), when it said so.</summary>
    public TimeSpan? RetryAfter { get; private set; }
    public string ResponseText { get; private set; } = "";

    /// <summary>Completes when the exchange has ended, whatever its result.</summary>
    public Task Completion { get; private set; } = Task.CompletedTask;

    public void SetHeader(string name, string value) => headers[name] = value;

    public void SetJsonBody(string json)
    {
        Body = Encoding.UTF8.GetBytes(json);
        ContentType = "application/json";
    }

    /// <summary>Starts the transfer on the given client; nothing of it runs on the caller's thread.</summary>
    public WebRequest Send(HttpClient client)
    {
        Completion = Task.Run(() => RunAsync(client));
        return this;
    }

    private async Task RunAsync(HttpClient client)
    {
        using var timeout = new CancellationTokenSource(Timeout);
        try
        {
            var url = new Uri(Url, UriKind.Absolute);
            var method = new HttpMethod(Method);
            var body = Body;
            for (var hop = 0; ; hop++)
            {
                using var message = Message(method, url, body);
                using var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
                StatusCode = (int)response.StatusCode;
                RetryAfter = WaitAsked(response.Headers.RetryAfter);
                if (RedirectTarget(response, url) is { } target)
                {
                    if (hop >= MaxRedirects || !SameOrigin(target, url))
                    {
                        Fail(WebFailure.RedirectRefused);
                        return;
                    }
                    if (BecomesGet(StatusCode, method)) (method, body) = (HttpMethod.Get, null);
                    url = target;
                    continue;
                }

                if (await ReadCappedAsync(response.Content, timeout.Token).ConfigureAwait(false) is not { } text)
                {
                    Fail(WebFailure.TooLarge);
                    return;
                }
                ResponseText = text;
                if (StatusCode >= 400)
                {
                    Result = WebResult.ProtocolError;
                    Failure = WebFailure.ErrorStatus;
                }
                else
                {
                    Result = WebResult.Success;
                }
                return;
            }
        }
        catch (OperationCanceledException)
        {
            Fail(WebFailure.TimedOut);
        }
        catch (HttpRequestException e)
        {
            Fail(e.HttpRequestError is HttpRequestError.ConnectionError or HttpRequestError.NameResolutionError
                or HttpRequestError.SecureConnectionError or HttpRequestError.ProxyTunnelError
                ? WebFailure.CannotConnect
                : WebFailure.ReceiveFailed);
        }
        catch (IOException)
        {
            Fail(WebFailure.ReceiveFailed);
        }
        // A malformed or relative address, or a scheme other than http and https.
        catch (Exception e) when (e is UriFormatException or InvalidOperationException or FormatException or NotSupportedException or ArgumentException)
        {
            Fail(WebFailure.InvalidAddress);
        }
        finally
        {
            done = true;
        }
    }

    private void Fail(WebFailure failure)
    {
        Result = WebResult.ConnectionError;
        Failure = failure;
        ResponseText = "";
    }

    private HttpRequestMessage Message(HttpMethod method, Uri url, byte[]? body)
    {
        var message = new HttpRequestMessage(method, url);
        foreach (var (name, value) in headers)
            if (!name.Equals("Authorization", StringComparison.OrdinalIgnoreCase)) message.Headers.TryAddWithoutValidation(name, value);
        if (headers.TryGetValue("Authorization", out var authorization))
            message.Headers.Authorization = AuthenticationHeaderValue.Parse(authorization);
        if (body is not null)
        {
            message.Content = new ByteArrayContent(body);
            message.Content.Headers.ContentType = new MediaTypeHeaderValue(ContentType ?? "application/octet-stream");
        }
        return message;
    }

    private static Uri? RedirectTarget(HttpResponseMessage response, Uri from) =>
        response.StatusCode is HttpStatusCode.MovedPermanently or HttpStatusCode.Found or HttpStatusCode.SeeOther
            or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect
        && response.Headers.Location is { } location
            ? location.IsAbsoluteUri ? location : new Uri(from, location)
            : null;

    private static TimeSpan? WaitAsked(RetryConditionHeaderValue? header) =>
        header?.Delta ?? (header?.Date is { } date ? TimeSpan.FromTicks(Math.Max(0, (date - DateTimeOffset.UtcNow).Ticks)) : null);

    private static bool SameOrigin(Uri a, Uri b) =>
        a.Scheme == b.Scheme && string.Equals(a.IdnHost, b.IdnHost, StringComparison.OrdinalIgnoreCase) && a.Port == b.Port;

    // As browsers do: a 303 fetches the answer with GET, and a 301 or 302 turns a POST into a GET.
    private static bool BecomesGet(int status, HttpMethod method) =>
        status == 303 ? method != HttpMethod.Head : status is 301 or 302 && method == HttpMethod.Post;

    /// <summary>The answer as text, or none once it passes the cap; a declared length over the cap fails before reading.</summary>
    private async Task<string?> ReadCappedAsync(HttpContent content, CancellationToken token)
    {
        if (content.Headers.ContentLength > MaxResponseBytes) return null;
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > MaxResponseBytes) return null;
            buffer.Write(chunk, 0, read);
        }
        var bytes = buffer.GetBuffer().AsSpan(0, (int)buffer.Length);
        if (bytes.StartsWith(Encoding.UTF8.Preamble)) bytes = bytes[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(bytes);
    }
}

/// <summary>Sends requests; the game's clients go through this so a test can put a fake service behind it.</summary>
public interface IWebClient
{
    WebRequest Send(WebRequest request);
}

/// <summary>The shared HTTP client; per-request time-outs come from each <see cref="WebRequest"/>.</summary>
public sealed class WebClient : IWebClient, IDisposable
{
    private readonly HttpClient client;

    /// <summary>Over the given handler (a test's fake), or over sockets; redirects are the request's own business.</summary>
    public WebClient(HttpMessageHandler? handler = null)
    {
        client = new HttpClient(handler ?? new SocketsHttpHandler { AllowAutoRedirect = false, UseCookies = false })
        {
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        };
    }

    public WebRequest Send(WebRequest request) => request.Send(client);

    public void Dispose() => client.Dispose();
}
