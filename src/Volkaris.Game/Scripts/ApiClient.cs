using System.Collections;
using System.Globalization;
using Volkaris.Engine.Platform;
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

    /// <summary>The bearer token of the signed-in account; empty when nobody is signed in.</summary>
    public string Token { get; set; } = "";

    public IEnumerator Register(string username, string password, Action<AuthResponseDto>? onSuccess, Action<string>? onError) =>
        SendJson("POST", "/auth/register", JsonMapper.ToJson(new CredentialsDto { username = username, password = password }), onSuccess, onError);

    public IEnumerator Login(string username, string password, Action<AuthResponseDto>? onSuccess, Action<string>? onError) =>
        SendJson("POST", "/auth/login", JsonMapper.ToJson(new CredentialsDto { username = username, password = password }), onSuccess, onError);

    /// <summary>The service's answer to a token it no longer accepts (expired or revoked).</summary>
    public const int TokenRefusedStatus = 401;

    public IEnumerator GetProgress(Action<ProgressResponseDto>? onSuccess, Action<string>? onError, Action<string>? onTokenRefused = null) =>
        SendJson("GET", "/progress", "", onSuccess, onError, onTokenRefused);

    public IEnumerator SaveProgress(PlayerProgress progress, Action<ProgressResponseDto>? onSuccess, Action<string>? onError,
        Action<string>? onTokenRefused = null) =>
        SendJson("PUT", "/progress", JsonMapper.ToJson(progress), onSuccess, onError, onTokenRefused);

    /// <summary>
    /// One exchange: builds the request at its first step, waits, then calls exactly one callback. A
    /// <see cref="TokenRefusedStatus"/> answer to a request that carried a token goes to
    /// <paramref name="onTokenRefused"/>, with that token, when one is given; to the error callback otherwise.
    /// </summary>
    public IEnumerator SendJson<T>(string method, string path, string json, Action<T>? onSuccess, Action<string>? onError,
        Action<string>? onTokenRefused = null)
        where T : class
    {
        var token = Token;
        var request = new WebRequest(method, JoinUrl(baseUrl, path))
        {
            Timeout = TimeSpan.FromSeconds(timeoutSeconds),
            MaxResponseBytes = MaxAnswerBytes,
        };
        if (!string.IsNullOrEmpty(json)) request.SetJsonBody(json);
        if (!string.IsNullOrEmpty(token)) request.SetHeader("Authorization", "Bearer " + token);
        yield return Platform.Web.Send(request);

        if (request.Result != WebResult.Success)
        {
            if (onTokenRefused is not null && !string.IsNullOrEmpty(token) && request.StatusCode == TokenRefusedStatus)
            {
                onTokenRefused(token);
                yield break;
            }
            onError?.Invoke(ParseError(request.ResponseText, FailureText(request)));
            yield break;
        }
        try
        {
            var response = JsonMapper.FromJson<T>(request.ResponseText);
            onSuccess?.Invoke(response!);
        }
        catch (Exception e)
        {
            onError?.Invoke(ParseFailurePrefix + e.Message);
        }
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
