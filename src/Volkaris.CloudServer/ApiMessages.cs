/*
 * Holds the Chinese texts that go into the `Message` of the JSON answers, as constants and as two
 * throttle texts built from a wait. The endpoints place a constant in a response record or throw
 * it in an `ApiException`, whose message `AnswerFailuresAsJson` copies into the error body. The
 * throttle texts and the Retry-After header both take their number from `Seconds`, so the wait a
 * player reads matches the one the header gives.
 */
namespace Volkaris.CloudServer;

/// <summary>Every text the service answers with; the game shows the failure texts verbatim.</summary>
public static class ApiMessages
{
    public const string Registered = "注册成功。";
    public const string LoggedIn = "登录成功。";
    public const string ProgressLoaded = "已读取云存档。";
    public const string NoProgressYet = "云端暂无存档。";
    public const string ProgressSaved = "存档已保存。";
    public const string LoggedOut = "已退出登录。";

    public const string InvalidJson = "请求内容不是有效的 JSON。";
    public const string BodyTooLarge = "请求内容过大。";
    public const string BodyTooSlow = "请求内容发送过慢，请重试。";
    public const string MissingCredentials = "请输入用户名和密码。";
    public const string CredentialsNotText = "用户名和密码必须是文本。";
    public const string PasswordTooShort = "密码至少 6 位。";
    /// <summary>
    /// The limit is spelled out in the text rather than taken from
    /// `Credentials.MaximumUsernameLength`, so a change of that constant has to be repeated here.
    /// </summary>
    public const string UsernameTooLong = "用户名最多 32 个字符。";
    public const string UsernameHasControlCharacters = "用户名不能包含控制字符。";
    public const string UsernameHasInvisibleCharacters = "用户名不能包含不可见字符。";
    public const string PasswordHasControlCharacters = "密码不能包含控制字符。";
    public const string InvalidText = "用户名或密码含有无效的字符。";
    public const string NotJson = "请求内容必须是 JSON（Content-Type: application/json）。";
    public const string UsernameTaken = "该用户名已被注册。";
    /// <summary>
    /// Login answers this for an unknown name, a wrong password and an overlong name alike; a more
    /// specific text would reveal which names exist.
    /// </summary>
    public const string WrongCredentials = "用户名或密码错误。";
    public const string NotLoggedIn = "未登录或登录已失效，请重新登录。";
    public const string InvalidProgress =
        "存档格式错误：需要 coins、weaponLevel、squadBaseCount、coinMultiplierLevel、completedLevels、difficulty 六个整数。";
    public const string ProgressOutOfRange = "存档数值超出游戏可能达到的范围。";
    public const string InvalidRevision = "存档版本号无效：应为本服务给出的非负整数。";
    public const string ProgressChangedElsewhere = "云端存档已在另一台设备上更新，请以云端存档为准重新保存。";
    public const string UnknownPath = "接口不存在。";
    public const string MethodNotAllowed = "不支持该请求方法。";
    /// <summary>
    /// Fallback of `WriteErrorAsync` for a status below 500 that is neither 404 nor 405.
    /// </summary>
    public const string RequestFailed = "请求无效。";
    public const string ServerError = "服务器内部错误，请稍后再试。";
    public const string ServerBusy = "服务器繁忙，请稍后再试。";
    public const string StoreUnavailable = "服务器暂时无法保存数据，请稍后再试。";

    /// <summary>
    /// A wait of 2.1 seconds reads as 3 here, because `Seconds` rounds up; rounding down would
    /// invite a retry while the bucket is still full.
    /// </summary>
    public static string TooManyLoginFailures(TimeSpan wait) => $"登录失败次数过多，请 {Seconds(wait)} 秒后再试。";

    public static string TooManyRegistrations(TimeSpan wait) => $"注册次数过多，请 {Seconds(wait)} 秒后再试。";

    /// <summary>A wait in whole seconds, rounded up, as Retry-After and the texts give it.</summary>
    public static int Seconds(TimeSpan wait) => (int)Math.Ceiling(wait.TotalSeconds);
}
