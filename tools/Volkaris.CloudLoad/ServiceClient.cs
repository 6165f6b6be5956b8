using System.Diagnostics;
using System.Net;
using System.Text;
using System.Text.Json;

namespace Volkaris.CloudLoad;

/// <summary>One answer: status (0 when the exchange failed, and whether for want of an answer in time), body and how long it took.</summary>
public sealed record Answer(int Status, string Body, TimeSpan Elapsed, string? RetryAfter, bool TimedOut = false)
{
    public string? Member(string name)
    {
        try
        {
            using var json = JsonDocument.Parse(Body);
            return json.RootElement.ValueKind == JsonValueKind.Object && json.RootElement.TryGetProperty(name, out var value)
                ? value.ValueKind == JsonValueKind.String ? value.GetString() : value.GetRawText()
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}

/// <summary>The calls the game makes, sent as the game sends them, from one client address.</summary>
public sealed class ServiceClient(Uri api, IPAddress? from = null) : IDisposable
{
    public const string Password = "load-test-1";
    readonly HttpClient http = new(LoopbackHttp.Handler(from)) { BaseAddress = api, Timeout = TimeSpan.FromSeconds(10) };

    public static string Credentials(string username, string password) => JsonSerializer.Serialize(new { username, password });

    public static string Progress(int coins) =>
        $$"""{"coins":{{coins}},"weaponLevel":1,"squadBaseCount":4,"coinMultiplierLevel":1,"completedLevels":3,"difficulty":1}""";

    public Task<Answer> RegisterAsync(string name, string password = Password) => PostJsonAsync("auth/register", Credentials(name, password));

    public Task<Answer> LoginAsync(string name, string password = Password, string? forwardedFor = null) =>
        SendAsync(HttpMethod.Post, "auth/login", Credentials(name, password), "application/json", forwardedFor: forwardedFor);

    public Task<Answer> SaveAsync(string token, string progress, string? ifMatch = null) =>
        SendAsync(HttpMethod.Put, "progress", progress, "application/json", token, ifMatch: ifMatch);

    public Task<Answer> LoadAsync(string token) => SendAsync(HttpMethod.Get, "progress", null, null, token);

    public Task<Answer> PostJsonAsync(string path, string body, string? token = null) => SendAsync(HttpMethod.Post, path, body, "application/json", token);

    /// <summary>Registers, waiting out a busy answer the way a patient client would, and gives the token.</summary>
    public async Task<string> NewAccountAsync(string name)
    {
        for (var attempt = 0; attempt < 100; attempt++)
        {
            var answer = await RegisterAsync(name);
            if (answer.Status == 200)
                return answer.Member("token")!;
            if (answer.Status != 503)
                throw new InvalidOperationException($"registration answered {answer.Status}: {answer.Body}");
            await Task.Delay(TimeSpan.FromSeconds(int.TryParse(answer.RetryAfter, out var wait) ? wait : 1));
        }
        throw new InvalidOperationException("registration stayed busy");
    }

    public async Task<Answer> SendAsync(HttpMethod method, string path, string? body, string? contentType, string? token = null,
        string? forwardedFor = null, string? ifMatch = null)
    {
        using var request = new HttpRequestMessage(method, path);
        if (body is not null)
        {
            request.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
            if (contentType is not null)
                request.Content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        }
        if (token is not null)
            request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + token);
        if (forwardedFor is not null)
            request.Headers.TryAddWithoutValidation("X-Forwarded-For", forwardedFor);
        if (ifMatch is not null)
            request.Headers.TryAddWithoutValidation("If-Match", ifMatch);
        var clock = Stopwatch.StartNew();
        try
        {
            using var response = await http.SendAsync(request);
            var text = await response.Content.ReadAsStringAsync();
            return new((int)response.StatusCode, text, clock.Elapsed, response.Headers.RetryAfter?.ToString());
        }
        catch (Exception failure) when (failure is HttpRequestException or TaskCanceledException or IOException)
        {
            return new(0, failure.Message, clock.Elapsed, null, failure is TaskCanceledException);
        }
    }

    public static string UniqueName() => "l" + Guid.NewGuid().ToString("N")[..16];

    public void Dispose() => http.Dispose();
}
