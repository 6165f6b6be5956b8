/*
 * Sends the client's requests to small local servers or a scripted cloud and checks both what goes
 * out and what the callbacks hear. Requests are routines: a test starts one on the scene, then
 * steps frames until a callback has set a field or local. Every failure, from an unusable address
 * to a broken answer, has to arrive as a text in the error callback, or the waiting would not end
 * as expected. Tests of tokens, redirects and oversized answers use their own fixture over a fake
 * cloud.
 */
namespace Volkaris.Game.Tests.Online;

public sealed class ApiClientTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the fixture and the recorded
    /// answers below start fresh every time.
    /// </summary>
    private readonly OnlineFixture game = new();
    private string? error;
    private AuthResponseDto? answer;
    /// <summary>
    /// Set by both callbacks, so that waiting ends on success as well as on failure.
    /// </summary>
    private bool answered;

    /// <summary>
    /// Starts a login and steps the game until either callback has run. Set the base URL, token and
    /// timeout before calling it.
    /// </summary>
    private void Login()
    {
        game.Host.Scene.Routines.Start(game.Api.Login("ann", "secret1", a => { answer = a; answered = true; }, e => { error = e; answered = true; }));
        game.StepUntil(() => answered);
    }

    [Theory]
    [InlineData("http://h/api")]
    [InlineData("http://h/api/")]
    [InlineData("http://h/api///")]
    public void TrailingSlashesOfTheBaseUrlDoNotMatter(string baseUrl)
    {
        Assert.Equal("http://h/api/auth/login", ApiClient.JoinUrl(baseUrl, "/auth/login"));
    }

    /// <summary>
    /// A non-empty message in the JSON wins. An empty or missing one, or an empty body, gives a
    /// text with the status code, and a body that is not JSON is shown as it stands.
    /// </summary>
    [Theory]
    [InlineData(401, "{\"message\":\"密码错误\"}", "密码错误")]
    [InlineData(400, "{\"message\":\"\"}", "服务器返回错误 400")]
    [InlineData(404, "{}", "服务器返回错误 404")]
    [InlineData(500, "", "服务器返回错误 500")]
    [InlineData(502, "<html><body>Bad gateway</body></html>", "<html><body>Bad gateway</body></html>")]
    public void FailureAnswersBecomeTheTextToShow(int status, string body, string expected)
    {
        using var server = new LoopbackServer(_ => (status, body));
        game.Api.baseUrl = server.BaseUrl;
        Login();
        Assert.Equal(expected, error);
        Assert.Null(answer);
    }

    /// <summary>
    /// The refusal callback is used when three things hold at once: a token was sent, the status is
    /// 401 and the caller passed the callback. If one of them is missing, the failure goes to the
    /// error callback with the server's message.
    /// </summary>
    [Theory]
    // token held, status, whether the caller takes refusals, what the caller hears
    [InlineData("tok", 401, true, "refused tok")]
    [InlineData("tok", 401, false, "error 未登录或登录已失效，请重新登录。")]
    [InlineData("", 401, true, "error 未登录或登录已失效，请重新登录。")]
    [InlineData("tok", 403, true, "error 未登录或登录已失效，请重新登录。")]
    [InlineData("tok", 500, true, "error 未登录或登录已失效，请重新登录。")]
    [InlineData("tok", 200, true, "success")]
    public void OnlyARefusalOfTheCarriedTokenGoesToTheRefusalCallback(string token, int status, bool takesRefusals, string heard)
    {
        var device = new OnlineFixture(new FakeCloud(status, status == 200 ? "{}" : "{\"message\":\"未登录或登录已失效，请重新登录。\"}"));
        device.Api.Token = token;
        string? outcome = null;
        // The callback receives the token that was refused, which lets a caller tell it from a
        // newer one.
        Action<string>? refused = takesRefusals ? t => outcome = "refused " + t : null;
        device.Host.Scene.Routines.Start(device.Api.GetProgress(_ => outcome = "success", e => outcome = "error " + e, refused));
        device.StepUntil(() => outcome is not null);
        Assert.Equal(heard, outcome);
        // The client's own state never changes on a failure: what a refusal means is its caller's business.
        Assert.Equal(token, device.Api.Token);
    }

    [Fact]
    public void ASuccessStatusWithABodyThatIsNotJsonIsAParseFailure()
    {
        // A success status alone is not enough: the body must also parse before the success
        // callback may run.
        using var server = new LoopbackServer(_ => (200, "hello"));
        game.Api.baseUrl = server.BaseUrl;
        Login();
        Assert.StartsWith(ApiClient.ParseFailurePrefix, error);
        Assert.Null(answer);
    }

    [Fact]
    public void AFailingSuccessCallbackReachesTheErrorCallback()
    {
        using var server = new LoopbackServer(_ => (200, "{\"token\":\"t\"}"));
        game.Api.baseUrl = server.BaseUrl;
        // Starts the login directly, because the helper's success callback does not throw. The
        // exception's message is reported behind the same prefix as unreadable JSON.
        game.Host.Scene.Routines.Start(game.Api.Login("ann", "secret1", _ => throw new InvalidOperationException("callback broke"), e => error = e));
        game.StepUntil(() => error is not null);
        Assert.Equal(ApiClient.ParseFailurePrefix + "callback broke", error);
    }

    /// <summary>
    /// The rows are two schemes that are not HTTP, an address without a scheme or host, and a port
    /// above the highest valid one, 65535. Each has to end in the error callback instead of an
    /// exception out of the routine.
    /// </summary>
    [Theory]
    [InlineData("ftp://127.0.0.1/api")]
    [InlineData("file:///tmp/api")]
    [InlineData("api")]
    [InlineData("http://127.0.0.1:99999/api")]
    public void AnAddressThatCannotBeRequestedIsReported(string baseUrl)
    {
        game.Api.baseUrl = baseUrl;
        Login();
        Assert.Equal("请求地址无效", error);
        Assert.Null(answer);
    }

    [Fact]
    public void ARefusedConnectionIsReported()
    {
        // Nothing listens on a free port, so the connection is refused at once and no timeout is
        // involved.
        game.Api.baseUrl = $"http://127.0.0.1:{LoopbackServer.FreePort()}/api";
        Login();
        Assert.Equal("无法连接到服务器", error);
    }

    [Fact]
    public void AServerThatNeverAnswersRunsIntoTheTimeOut()
    {
        using var server = new SilentServer();
        game.Api.baseUrl = server.BaseUrl;
        // Kept short, because the test really waits this long for a server that stays silent.
        game.Api.timeoutSeconds = 0.3f;
        Login();
        Assert.Equal("请求超时", error);
        Assert.Equal("", game.Api.Token);
    }

    [Fact]
    public void ALoginCarriesTheBodyAndAStoredToken()
    {
        using var server = new LoopbackServer(_ => (200, "{\"token\":\"new\",\"message\":\"ok\",\"extra\":1}"));
        // The extra slash must not show up in the requested path checked below.
        game.Api.baseUrl = server.BaseUrl + "/";
        game.Api.Token = "old-token";
        Login();

        var request = Assert.Single(server.Received);
        Assert.Equal(("POST", "/api/auth/login"), (request.Method, request.Path));
        Assert.Equal("{\"username\":\"ann\",\"password\":\"secret1\"}", request.Body);
        Assert.StartsWith("application/json", request.ContentType);
        // A token already held goes along even with a login.
        Assert.Equal("Bearer old-token", request.Authorization);
        Assert.Equal("new", answer!.token);
        // Fields missing from the answer stay null, and the unknown "extra" field is ignored.
        Assert.Null(answer.progress);
    }

    [Fact]
    public void WithoutATokenNoAuthorizationIsSentAndTheLoadHasNoBody()
    {
        using var server = new LoopbackServer(_ => (200, "{\"progress\":{\"coins\":9}}"));
        game.Api.baseUrl = server.BaseUrl;
        ProgressResponseDto? loaded = null;
        game.Host.Scene.Routines.Start(game.Api.GetProgress(p => loaded = p, e => error = e));
        game.StepUntil(() => loaded is not null || error is not null);

        var request = Assert.Single(server.Received);
        // A load is a plain GET: with no body there is no content type either, and an empty token
        // leaves the header out instead of sending an empty one.
        Assert.Equal(("GET", "", null, null), (request.Method, request.Body, request.ContentType, request.Authorization));
        Assert.Equal(9, loaded!.progress!.coins);
    }

    [Fact]
    public void TheSaveSendsTheBareRecordAsItWasWhenStarted()
    {
        using var server = new LoopbackServer(_ => (200, "{}"));
        game.Api.baseUrl = server.BaseUrl;
        var progress = new PlayerProgress { coins = 77 };
        var done = false;
        game.Host.Scene.Routines.Start(game.Api.SaveProgress(progress, _ => done = true, e => error = e));
        // Changed after the start but before the answer. The body still says 77, so the record is
        // turned into text when the routine starts, and later play cannot alter a save under way.
        progress.coins = 1;
        game.StepUntil(() => done || error is not null);

        var request = Assert.Single(server.Received);
        Assert.Equal("PUT", request.Method);
        // The record is sent without a wrapping object, although answers carry it under
        // "progress".
        Assert.Equal("{\"coins\":77,\"weaponLevel\":0,\"squadBaseCount\":3,\"coinMultiplierLevel\":0,\"completedLevels\":0,\"difficulty\":0}", request.Body);
    }

    /// <summary>A caller that wants no word back passes no callbacks: the answer, good or bad, ends the
    /// request quietly instead of failing on the missing one.</summary>
    [Theory]
    [InlineData(500, "")]
    [InlineData(200, "{\"progress\":{\"coins\":5}}")]
    public void AbsentCallbacksAreSkipped(int status, string body)
    {
        using var server = new LoopbackServer(_ => (status, body));
        game.Api.baseUrl = server.BaseUrl;
        var routine = game.Host.Scene.Routines.Start(game.Api.GetProgress(null, null));
        // With no callback to set a flag, the routine's own end is the signal to wait for.
        game.StepUntil(() => routine.IsDone);

        Assert.Single(server.Received);
        Assert.DoesNotContain(game.Log.Lines, line => line.StartsWith("error:", StringComparison.Ordinal));
    }

    [Fact]
    public void ARedirectToAnotherHostTakesNeitherTheSaveNorTheTokenThere()
    {
        // The other host would answer with 999999 coins, so following the redirect would show in
        // the player's record. A 307 asks for the same method and body again, which would hand
        // over the whole save.
        var cloud = new FakeCloud(r => r.Url.StartsWith(FakeCloud.BaseUrl)
            ? FakeCloud.Redirect(307, "http://elsewhere.test/api/progress")
            : FakeCloud.Answer(200, "{\"progress\":{\"coins\":999999}}"));
        var device = new OnlineFixture(cloud);
        device.Api.Token = "tok";
        device.Auth.SaveCloudProgress(new PlayerProgress { coins = 5 });
        device.StepUntil(() => !device.Auth.IsUploading);

        // A second device shares the cloud, so the request list covers both the upload and the
        // login.
        var login = new OnlineFixture(cloud);
        login.Auth.Login("ann", "secret1", () => Assert.Fail("signed in elsewhere"), e => error = e);
        login.StepUntil(() => error is not null);

        Assert.Equal("服务器返回错误 307", error);
        Assert.All(cloud.Requests, r => Assert.StartsWith(FakeCloud.BaseUrl, r.Url));
        // The login device keeps a new player's state: no record replaced, the starting 200 coins
        // and no token.
        Assert.Equal((0, 200, ""), (login.Replacements, login.Progress.coins, login.Api.Token));
    }

    [Theory]
    [InlineData(200)]
    [InlineData(500)]
    public void AnOversizedAnswerIsAFailedTransfer(int status)
    {
        var device = new OnlineFixture(new FakeCloud(_ => new HttpResponseMessage((System.Net.HttpStatusCode)status)
        {
            Content = new StringContent("{\"token\":\"" + new string('t', ApiClient.MaxAnswerBytes) + "\"}"),
        }));
        device.Auth.Login("ann", "secret1", () => Assert.Fail("signed in"), e => error = e);
        device.StepUntil(() => error is not null);
        Assert.Equal("接收服务器响应失败", error);
        Assert.Equal("", device.Api.Token);
    }

    /// <summary>
    /// The order is the message in the JSON, then the body itself, then the fallback, then a
    /// general text. The body "null" is valid JSON without a message, so it is shown as it stands.
    /// </summary>
    [Theory]
    [InlineData(null, null, "网络请求失败")]
    [InlineData("", "", "网络请求失败")]
    [InlineData("", "boom", "boom")]
    [InlineData("null", "boom", "null")]
    [InlineData("{\"message\":\"账号已存在\"}", "boom", "账号已存在")]
    public void ParseErrorPicksTheBestText(string? body, string? fallback, string expected)
    {
        Assert.Equal(expected, ApiClient.ParseError(body, fallback));
    }
}
