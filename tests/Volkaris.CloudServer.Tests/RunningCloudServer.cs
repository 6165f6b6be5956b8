using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Volkaris.CloudLoad;

namespace Volkaris.CloudServer.Tests;

/// <summary>An answer of the service: status, headers, raw text and, when it is JSON, the parsed body.</summary>
public sealed record ApiAnswer(HttpStatusCode Status, HttpResponseHeaders Headers, string Text, JsonElement Json)
{
    public string? Member(string name) =>
        Json.ValueKind == JsonValueKind.Object && Json.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String
            ? value.GetString()
            : null;

    public string? Message => Member("message");

    public string? ProgressJson =>
        Json.ValueKind == JsonValueKind.Object && Json.TryGetProperty("progress", out var progress) ? progress.GetRawText() : null;
}

/// <summary>The real service listening on a free loopback port, with a client for its routes.</summary>
public sealed class RunningCloudServer : IAsyncDisposable
{
    public const string Password = "secret1";

    readonly WebApplication? app;
    readonly HttpClient client;

    RunningCloudServer(WebApplication? app, Uri root, IPAddress? clientAddress = null)
    {
        this.app = app;
        Root = root;
        client = new HttpClient(LoopbackHttp.Handler(clientAddress)) { BaseAddress = root, Timeout = TimeSpan.FromSeconds(15) };
    }

    /// <summary>The listening address, without the route prefix.</summary>
    public Uri Root { get; }

    /// <summary>The address of the metrics listener, or null while metrics are off.</summary>
    public Uri? MetricsRoot => app?.Services.GetRequiredService<MetricsListener>().Addresses.SingleOrDefault() is { } address ? new Uri(address) : null;

    public static async Task<RunningCloudServer> StartAsync(CloudServerOptions options, TimeProvider? clock = null)
    {
        var app = await CloudServerApp.CreateAsync(options, clock);
        try
        {
            await app.StartAsync();
            return new RunningCloudServer(app, new Uri(CloudServerApp.ListeningAddresses(app).Single()));
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
    }

    /// <summary>
    /// A client of the same service that calls from another loopback address (127.0.0.2, …), as a
    /// different machine would. Disposing it leaves the service running.
    /// </summary>
    public RunningCloudServer From(IPAddress clientAddress) => new(null, Root, clientAddress);

    /// <summary>Sends one request to a path of the service, the body as raw text.</summary>
    public Task<ApiAnswer> SendAsync(HttpMethod method, string path, string? body = null, string? authorization = null, bool chunked = false,
        string? contentType = "application/json", string? ifMatch = null)
    {
        var request = new HttpRequestMessage(method, path);
        if (body is not null)
        {
            request.Content = chunked
                ? new StreamContent(new MemoryStream(Encoding.UTF8.GetBytes(body)))
                : new ByteArrayContent(Encoding.UTF8.GetBytes(body));
            if (contentType is not null)
                request.Content.Headers.TryAddWithoutValidation("Content-Type", contentType);
            request.Headers.TransferEncodingChunked = chunked;
        }
        if (authorization is not null)
            request.Headers.TryAddWithoutValidation("Authorization", authorization);
        if (ifMatch is not null)
            request.Headers.TryAddWithoutValidation("If-Match", ifMatch);
        return SendAsync(request);
    }

    public Task<ApiAnswer> PostAsync(string path, string body) => SendAsync(HttpMethod.Post, path, body);

    public Task<ApiAnswer> LoadAsync(string token) => SendAsync(HttpMethod.Get, "/api/progress", authorization: $"Bearer {token}");

    public Task<ApiAnswer> SaveAsync(string token, string progressJson) =>
        SendAsync(HttpMethod.Put, "/api/progress", progressJson, $"Bearer {token}");

    public Task<ApiAnswer> LogoutAsync(string token) => SendAsync(HttpMethod.Post, "/api/auth/logout", authorization: $"Bearer {token}");

    public Task<ApiAnswer> RegisterAsync(string username, string password = Password) =>
        PostAsync("/api/auth/register", Credentials(username, password));

    public Task<ApiAnswer> LoginAsync(string username, string password = Password, string? forwardedFor = null)
    {
        if (forwardedFor is null)
            return PostAsync("/api/auth/login", Credentials(username, password));
        var request = new HttpRequestMessage(HttpMethod.Post, "/api/auth/login")
        {
            Content = new StringContent(Credentials(username, password), Encoding.UTF8, "application/json"),
        };
        request.Headers.TryAddWithoutValidation("X-Forwarded-For", forwardedFor);
        return SendAsync(request);
    }

    /// <summary>Registers a new account and gives its token.</summary>
    public async Task<string> NewAccountAsync(string username)
    {
        var answer = await RegisterAsync(username);
        Assert.Equal(HttpStatusCode.OK, answer.Status);
        return answer.Member("token")!;
    }

    public static string Credentials(string username, string password) =>
        JsonSerializer.Serialize(new { username, password });

    /// <summary>A user name no other test uses, so runs against a shared database never collide.</summary>
    public static string UniqueName() => "p" + Guid.NewGuid().ToString("N")[..16];

    async Task<ApiAnswer> SendAsync(HttpRequestMessage request)
    {
        using (request)
        using (var response = await client.SendAsync(request))
        {
            var text = await response.Content.ReadAsStringAsync();
            return new ApiAnswer(response.StatusCode, response.Headers, text, Parse(text));
        }
    }

    static JsonElement Parse(string text)
    {
        try
        {
            using var document = JsonDocument.Parse(text);
            return document.RootElement.Clone();
        }
        catch (JsonException)
        {
            return default;
        }
    }

    /// <summary>Several services at once, each disposed when any of them fails to start.</summary>
    public static async Task<RunningCloudServer[]> StartAllAsync(CloudServerOptions options, int count)
    {
        var starts = Enumerable.Range(0, count).Select(_ => StartAsync(options)).ToArray();
        try
        {
            return await Task.WhenAll(starts);
        }
        catch
        {
            foreach (var start in starts.Where(start => start.IsCompletedSuccessfully))
                await start.Result.DisposeAsync();
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        client.Dispose();
        if (app is null)
            return;
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
