using System.Collections;
using System.Globalization;
using Volkaris.Engine.Platform;
using Volkaris.Engine.Routines;
using Volkaris.Engine.Scene;

namespace Volkaris.Game;

/// <summary>The cloud save service's client: four JSON exchanges, each one resumable routine.</summary>
public sealed class ApiClient : Component
{
    public const string NetworkFailure = "网络请求失败";
    public const string ParseFailurePrefix = "解析服务器响应失败：";
    public const string TimedOut = "请求超时";
    public const string CannotConnect = "无法连接到服务器";
    public const string ReceiveFailed = "接收服务器响应失败";
    public const string InvalidAddress = "请求地址无效";

    /// <summary>
    /// A progress answer is a few hundred bytes and an error page a few kilobytes; anything past this is
    /// no answer of the service and is dropped while it arrives, before it costs memory or a frame.
    /// </summary>
    public const int MaxAnswerBytes = 64 * 1024;

    public string baseUrl = "http://127.0.0.1:3000/api";

    /// <summary>Seconds before an exchange gives up.</summary>
    public float timeoutSeconds = 10f;

    /// <summary>Further tries of a progress load or save that failed for a passing reason (see <see cref="RetryDelay"/>).</summary>
    public int retryLimit = 3;

    /// <summary>Seconds before the first further try; each next one waits twice as long, up to <see cref="retryLongestDelaySeconds"/>.</summary>
    public float retryFirstDelaySeconds = 0.5f;

    public float retryLongestDelaySeconds = 4f;

    /// <summary>A service that asks for a longer wait than this is not tried again: the failure is reported instead.</summary>
    public float retryAfterLimitSeconds = 30f;

    /// <summary>Spreads the waits of many players whose saves failed at the same moment; apart from the game's own random source.</summary>
    public Random RetryJitter { get; set; } = new();

    /// <summary>The bearer token of the signed-in account; empty when nobody is signed in.</summary>
    public string Token { get; set; } = "";

    public IEnumerator Register(string username, string password, Action<AuthResponseDto>? onSuccess, Action<string>? onError) =>
        SendJson("POST", "/auth/register", JsonMapper.ToJson(new CredentialsDto { username = username, password = password }), onSuccess, onError);

    public IEnumerator Login(string username, string password, Action<AuthResponseDto>? onSuccess, Action<string>? onError) =>
        SendJson("POST", "/auth/login", JsonMapper.ToJson(new CredentialsDto { username = username, password = password }), onSuccess, onError);

    /// <summary>The service's answer to a token it no longer accepts (expired or revoked).</summary>
    public const int TokenRefusedStatus = 401;

    /// <summary>Loading and saving the record are tried again when they fail for a passing reason: both may be repeated safely.</summary>
    public IEnumerator GetProgress(Action<ProgressResponseDto>? onSuccess, Action<string>? onError, Action<string>? onTokenRefused = null) =>
        SendJson("GET", "/progress", "", onSuccess, onError, onTokenRefused, retry: true);

    /// <summary>The service's answer to a save based on an older revision than the stored record's.</summary>
    public const int ConflictStatus = 409;

    /// <summary>
    /// Uploads the record. With <paramref name="basedOnRevision"/> the save names the revision of the
    /// cloud record it was made from (If-Match); a service holding a newer one refuses it, and its answer,
    /// which carries the record it holds, goes to <paramref name="onConflict"/>.
    /// </summary>
    public IEnumerator SaveProgress(PlayerProgress progress, Action<ProgressResponseDto>? onSuccess, Action<string>? onError,
        Action<string>? onTokenRefused = null, long? basedOnRevision = null, Action<ProgressResponseDto>? onConflict = null) =>
        SendJson("PUT", "/progress", JsonMapper.ToJson(progress), onSuccess, onError, onTokenRefused, retry: true,
            ifMatch: basedOnRevision is { } revision ? string.Create(CultureInfo.InvariantCulture, $"\"{revision}\"") : null, onConflict: onConflict);

    /// <summary>
    /// One exchange: builds the request at its first step, waits, then calls exactly one callback. A
    /// <see cref="TokenRefusedStatus"/> answer to a request that carried a token goes to
    /// <paramref name="onTokenRefused"/>, with that token, when one is given; to the error callback otherwise.
    /// With <paramref name="retry"/>, a failure worth another try sends the same request again after a
    /// wait, up to <see cref="retryLimit"/> times, while the sign-in it was sent with holds; only the
    /// last answer reaches a callback. A <see cref="ConflictStatus"/> answer goes, read as a record, to
    /// <paramref name="onConflict"/> when one is given.
    /// </summary>
    public IEnumerator SendJson<T>(string method, string path, string json, Action<T>? onSuccess, Action<string>? onError,
        Action<string>? onTokenRefused = null, bool retry = false, string? ifMatch = null, Action<T>? onConflict = null)
        where T : class
    {
        var token = Token;
        WebRequest request;
        for (var retries = 0; ; retries++)
        {
            request = new WebRequest(method, JoinUrl(baseUrl, path))
            {
                Timeout = TimeSpan.FromSeconds(timeoutSeconds),
                MaxResponseBytes = MaxAnswerBytes,
            };
            if (!string.IsNullOrEmpty(json)) request.SetJsonBody(json);
            if (!string.IsNullOrEmpty(token)) request.SetHeader("Authorization", "Bearer " + token);
            if (ifMatch is not null) request.SetHeader("If-Match", ifMatch);
            yield return Platform.Web.Send(request);
            if (!retry || RetryDelay(request, retries) is not { } wait) break;
            yield return new WaitSeconds(wait);
            if (Token != token) break;
        }

        if (request.Result != WebResult.Success)
        {
            if (onTokenRefused is not null && !string.IsNullOrEmpty(token) && request.StatusCode == TokenRefusedStatus)
            {
                onTokenRefused(token);
                yield break;
            }
            if (onConflict is null || request.StatusCode != ConflictStatus)
            {
                onError?.Invoke(ParseError(request.ResponseText, FailureText(request)));
                yield break;
            }
        }
        try
        {
            var response = JsonMapper.FromJson<T>(request.ResponseText);
            (request.Result == WebResult.Success ? onSuccess : onConflict)?.Invoke(response!);
        }
        catch (Exception e)
        {
            onError?.Invoke(ParseFailurePrefix + e.Message);
        }
    }

    /// <summary>
    /// Seconds to wait before trying a failed exchange again, or null when it is not worth another try.
    /// A refused or dropped connection and a 502, 503 or 504 (a service restarting or out of reach
    /// behind its balancer) back off, doubling from <see cref="retryFirstDelaySeconds"/>, each wait
    /// drawn between half and all of its step so that many players do not come back at once; a 429 or
    /// 503 with Retry-After waits what it asks, unless that is past <see cref="retryAfterLimitSeconds"/>.
    /// Every other failure would get the same answer again (a 4xx) or has already cost the player a
    /// whole time-out, and is reported at once.
    /// </summary>
    public float? RetryDelay(WebRequest failed, int retriesDone)
    {
        if (failed.Result == WebResult.Success || retriesDone >= retryLimit) return null;
        var passing = failed.Failure is WebFailure.CannotConnect or WebFailure.ReceiveFailed
            || failed.Failure == WebFailure.ErrorStatus && failed.StatusCode is 429 or 502 or 503 or 504;
        if (!passing) return null;
        var step = Math.Min(retryLongestDelaySeconds, retryFirstDelaySeconds * MathF.Pow(2, retriesDone));
        var backOff = step * (0.5f + 0.5f * RetryJitter.NextSingle());
        if (failed.RetryAfter is not { } asked) return failed.StatusCode == 429 ? null : backOff;
        return asked.TotalSeconds > retryAfterLimitSeconds ? null : (float)asked.TotalSeconds + backOff;
    }

    /// <summary>The text to show for a failed exchange.</summary>
    public static string ParseError(string? responseText, string? fallback)
    {
        if (!string.IsNullOrEmpty(responseText))
        {
            ApiErrorDto? error;
            try
            {
                error = JsonMapper.FromJson<ApiErrorDto>(responseText);
            }
            catch (Exception)
            {
                return responseText;
            }
            if (error is null) return responseText;
            if (!string.IsNullOrEmpty(error.message)) return error.message;
        }
        return string.IsNullOrEmpty(fallback) ? NetworkFailure : fallback;
    }

    /// <summary>The player's words for how the exchange failed; empty when it did not.</summary>
    public static string FailureText(WebRequest request) => request.Failure switch
    {
        WebFailure.TimedOut => TimedOut,
        WebFailure.CannotConnect => CannotConnect,
        WebFailure.ReceiveFailed or WebFailure.TooLarge => ReceiveFailed,
        WebFailure.InvalidAddress => InvalidAddress,
        WebFailure.ErrorStatus or WebFailure.RedirectRefused => string.Create(CultureInfo.InvariantCulture, $"服务器返回错误 {request.StatusCode}"),
        _ => "",
    };

    public static string JoinUrl(string baseUrl, string path) => baseUrl.TrimEnd('/') + path;
}
