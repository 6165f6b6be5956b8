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

/// <summary>
/// One HTTP exchange with a buffered text answer. The transfer runs in the background; a routine
/// yields the request and is resumed on the main thread once <see cref="IsDone"/> holds.
/// </summary>
public sealed class WebRequest : IRoutineRequest
{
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
    public IReadOnlyDictionary<string, string> Headers => headers;

    public bool IsDone => done;
    public WebResult Result { get; private set; } = WebResult.InProgress;
    public int StatusCode { get; private set; }
    public string ResponseText { get; private set; } = "";

    /// <summary>What went wrong, in words a player can read; empty on success.</summary>
    public string Error { get; private set; } = "";

    public void SetHeader(string name, string value) => headers[name] = value;

    public void SetJsonBody(string json)
    {
        Body = Encoding.UTF8.GetBytes(json);
        ContentType = "application/json";
    }

    /// <summary>Starts the transfer on the given client; completes in the background.</summary>
    public WebRequest Send(HttpClient client)
    {
        _ = RunAsync(client);
        return this;
    }

    private async Task RunAsync(HttpClient client)
    {
        using var timeout = new CancellationTokenSource(Timeout);
        try
        {
            using var message = new HttpRequestMessage(new HttpMethod(Method), Url);
            foreach (var (name, value) in headers)
                if (!name.Equals("Authorization", StringComparison.OrdinalIgnoreCase)) message.Headers.TryAddWithoutValidation(name, value);
            if (headers.TryGetValue("Authorization", out var authorization))
                message.Headers.Authorization = AuthenticationHeaderValue.Parse(authorization);
            if (Body is not null)
            {
                message.Content = new ByteArrayContent(Body);
                message.Content.Headers.ContentType = new MediaTypeHeaderValue(ContentType ?? "application/octet-stream");
            }

            using var response = await client.SendAsync(message, HttpCompletionOption.ResponseContentRead, timeout.Token).ConfigureAwait(false);
            StatusCode = (int)response.StatusCode;
            ResponseText = await response.Content.ReadAsStringAsync(timeout.Token).ConfigureAwait(false);
            if (StatusCode >= 400)
            {
                Result = WebResult.ProtocolError;
                Error = $"服务器返回错误 {StatusCode}";
            }
            else
            {
                Result = WebResult.Success;
            }
        }
        catch (OperationCanceledException)
        {
            Result = WebResult.ConnectionError;
            Error = "请求超时";
        }
        catch (HttpRequestException e)
        {
            Result = WebResult.ConnectionError;
            Error = e.HttpRequestError is HttpRequestError.ConnectionError or HttpRequestError.NameResolutionError
                or HttpRequestError.SecureConnectionError or HttpRequestError.ProxyTunnelError
                ? "无法连接到服务器"
                : "接收服务器响应失败";
        }
        catch (IOException)
        {
            Result = WebResult.ConnectionError;
            Error = "接收服务器响应失败";
        }
        // A malformed or relative address, or a scheme other than http and https.
        catch (Exception e) when (e is UriFormatException or InvalidOperationException or FormatException or NotSupportedException)
        {
            Result = WebResult.ConnectionError;
            Error = "请求地址无效";
        }
        finally
        {
            done = true;
        }
    }
}

/// <summary>The shared HTTP client; per-request time-outs come from each <see cref="WebRequest"/>.</summary>
public sealed class WebClient : IDisposable
{
    private readonly HttpClient client = new(new SocketsHttpHandler { AllowAutoRedirect = true, UseCookies = false })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    public WebRequest Send(WebRequest request) => request.Send(client);

    public void Dispose() => client.Dispose();
}
