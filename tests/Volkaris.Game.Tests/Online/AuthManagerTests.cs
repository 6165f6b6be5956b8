/*
 * Exercises AuthManager on an OnlineFixture: the check of credentials, the answers to login and
 * registration, and how progress moves between the game, the device cache and the cloud. A test
 * sets Api.baseUrl and, where needed, Api.Token first, because without a token a load fails at
 * once and a save stays on the device. The callbacks only set flags or fill errors, and frames are
 * stepped until they have run. Where the order of events matters, the service's answer is held
 * back until the test has made its next change.
 */
using Volkaris.Engine.Platform;

namespace Volkaris.Game.Tests.Online;

public sealed class AuthManagerTests
{
    private readonly OnlineFixture game = new();
    private readonly List<string> errors = new();

    /// <summary>
    /// Five characters are one too few and six are enough, but six spaces count as a missing
    /// password, not as a long enough one.
    /// </summary>
    [Theory]
    [InlineData("ann", "123456", null)]
    [InlineData("ann", "12345", "密码至少 6 位。")]
    [InlineData("ann", "      ", "请输入用户名和密码。")]
    [InlineData("", "123456", "请输入用户名和密码。")]
    [InlineData(null, "123456", "请输入用户名和密码。")]
    [InlineData("ann", null, "请输入用户名和密码。")]
    public void CredentialsAreCheckedBeforeAnythingIsSent(string? username, string? password, string? expected)
    {
        var valid = AuthManager.ValidateCredentials(username, password, errors.Add);
        Assert.Equal(expected is null, valid);
        Assert.Equal(expected is null ? Array.Empty<string>() : new[] { expected }, errors);
    }

    [Fact]
    public void AnInvalidLoginSendsNothing()
    {
        using var server = new LoopbackServer(_ => (200, "{}"));
        game.Api.baseUrl = server.BaseUrl;
        game.Auth.Login("ann", "12345", () => errors.Add("success?"), errors.Add);
        // The error arrives without any frame; the twenty frames are there so that a request sent
        // by mistake would show up at the server.
        game.Settle(20);
        Assert.Equal(new[] { "密码至少 6 位。" }, errors);
        Assert.Empty(server.Received);
    }

    [Fact]
    public void ALoginAnswerWithProgressAdoptsTokenAndRecord()
    {
        using var server = new LoopbackServer(_ => (200, "{\"token\":\"tok\",\"progress\":{\"coins\":999,\"completedLevels\":4}}"));
        game.Api.baseUrl = server.BaseUrl;
        var succeeded = false;
        game.Auth.Login("ann", "secret1", () => succeeded = true, errors.Add);
        game.StepUntil(() => succeeded);

        Assert.Equal("tok", game.Api.Token);
        // The token must be in the cache as well as in the Api, and the same holds for the record
        // below, as the cache is what LoadToken and LoadProgress read back.
        Assert.Equal("tok", game.Cache.LoadToken());
        Assert.Equal(999, game.Progress.coins);
        Assert.Equal(999, game.Cache.LoadProgress().coins);
    }

    [Fact]
    public void AnAnswerWithoutTokenOrProgressSignsOutAndKeepsTheRecord()
    {
        using var server = new LoopbackServer(_ => (200, "{\"message\":\"ok\"}"));
        game.Api.baseUrl = server.BaseUrl;
        // A token is set beforehand to show that an answer without one replaces it by the empty
        // string. With no progress in the answer, Replacements stays 0 and the 5 coins remain.
        game.Api.Token = "stale";
        game.Progress.coins = 5;
        var succeeded = false;
        game.Auth.Register("ann", "secret1", () => succeeded = true, errors.Add);
        game.StepUntil(() => succeeded);

        Assert.Equal("", game.Api.Token);
        Assert.Equal(0, game.Replacements);
        Assert.Equal(5, game.Progress.coins);
    }

    [Fact]
    public void LoadingTheCloudProgressNeedsAToken()
    {
        // No frame is stepped before the assertion: the refusal must come within the call itself.
        game.Auth.TryLoadCloudProgress(_ => errors.Add("success?"), errors.Add);
        Assert.Equal(new[] { "未登录" }, errors);
    }

    [Theory]
    [InlineData("{\"progress\":{\"coins\":31}}", 31)]
    [InlineData("{\"message\":\"empty\"}", null)]
    public void ALoadedCloudRecordIsWrittenToTheDevice(string body, int? expectedCoins)
    {
        using var server = new LoopbackServer(_ => (200, body));
        game.Api.baseUrl = server.BaseUrl;
        game.Api.Token = "tok";
        var answered = false;
        PlayerProgress? loaded = null;
        game.Auth.TryLoadCloudProgress(p => { loaded = p; answered = true; }, errors.Add);
        game.StepUntil(() => answered);

        Assert.Equal(expectedCoins, loaded?.coins);
        // 200 is what a fresh record holds. An answer without progress writes nothing, so the
        // cache still gives that value.
        Assert.Equal(expectedCoins ?? 200, game.Cache.LoadProgress().coins);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ACloudRecordReplacesTheDeviceRecordAsItCame(bool login)
    {
        // Values no purchase reaches are kept as they came (they used to be clamped); the readers keep them in range.
        const string record = """{"coins":77,"weaponLevel":8,"squadBaseCount":1000000000,"coinMultiplierLevel":-2,"completedLevels":6,"difficulty":1}""";
        var device = new OnlineFixture(new FakeCloud(200, $$"""{"token":"tok","progress":{{record}}}"""));
        device.Api.Token = "tok";
        PlayerProgress? adopted = null;
        // The login callback reads device.Progress, so this path also shows that the record is in
        // place before success is reported. The load path gets the record as its argument.
        if (login) device.Auth.Login("ann", "secret1", () => adopted = device.Progress, errors.Add);
        else device.Auth.TryLoadCloudProgress(p => adopted = p, errors.Add);
        device.StepUntil(() => adopted is not null);

        // Comparing the JSON text covers all six fields at once, including the out-of-range ones,
        // both in memory and on the device.
        Assert.Equal(record, JsonMapper.ToJson(adopted));
        Assert.Equal(record, JsonMapper.ToJson(device.Cache.LoadProgress()));
        // Level 8 is kept in the field, yet WeaponName must still find a name for it.
        Assert.Equal("机枪", adopted!.WeaponName);
    }

    [Fact]
    public void ARefusalOfATokenThatIsNoLongerHeldChangesNothing()
    {
        var answer = new TaskCompletionSource();
        var cloud = new FakeCloud(401, "{\"message\":\"未登录或登录已失效，请重新登录。\"}") { AnswerWhen = answer.Task };
        var device = new OnlineFixture(cloud);
        var lost = 0;
        device.Auth.SignInLost += () => lost++;
        device.Api.Token = "old";
        // This upload starts under the token "old", and its 401 is held back until "new" is in
        // place. The refusal then concerns a token no longer held, so it must neither sign out nor
        // raise SignInLost, while the refused save stays owed.
        device.Auth.SaveCloudProgress(new PlayerProgress { coins = 12 });
        device.Api.Token = "new";
        device.Cache.SaveToken("new");

        answer.SetResult();
        device.StepUntil(() => !device.Auth.IsUploading);

        Assert.Equal(("new", "new", 0), (device.Api.Token, device.Cache.LoadToken(), lost));
        Assert.True(device.Cache.IsUploadOwed);
    }

    [Fact]
    public void SignedOutASaveOnlyWritesTheDevice()
    {
        using var server = new LoopbackServer(_ => (200, "{}"));
        game.Api.baseUrl = server.BaseUrl;
        game.Auth.SaveCloudProgress(new PlayerProgress { coins = 3 });
        // The frames give an upload sent by mistake time to arrive; without a token there must be
        // none.
        game.Settle(20);
        Assert.Empty(server.Received);
        Assert.Equal(3, game.Cache.LoadProgress().coins);
    }

    [Fact]
    public void ThreeQuickSavesGiveTwoUploadsTheSecondOfTheCurrentRecord()
    {
        // Holds the server's first answer, so that all three saves happen while one upload is
        // under way. The wait below is limited to five seconds so that a failing test does not
        // block the server's thread for good.
        var release = new ManualResetEventSlim(false);
        using var server = new LoopbackServer(_ =>
        {
            release.Wait(TimeSpan.FromSeconds(5));
            return (200, "{}");
        });
        game.Api.baseUrl = server.BaseUrl;
        game.Api.Token = "tok";

        foreach (var coins in new[] { 10, 20, 30 })
        {
            game.Progress = new PlayerProgress { coins = coins };
            game.Auth.SaveCloudProgress(game.Progress);
            Assert.Equal(coins, game.Cache.LoadProgress().coins);
        }
        // Changed after the last save on purpose. The first upload carries 10; 20 and 30 are held
        // back as one, and the second upload takes the record as it is when sent, which gives 40
        // and not 30.
        game.Progress.coins = 40;
        release.Set();
        game.StepUntil(() => server.Received.Count == 2 && !game.Auth.IsUploading);
        game.Settle(20);

        Assert.Equal(new[] { 10, 40 }, server.Received.Select(r => JsonMapper.FromJson<PlayerProgress>(r.Body)!.coins));
    }

    [Fact]
    public void AFailedUploadKeepsTheHeldBackSaveForTheNextSuccess()
    {
        // The first upload gets the 500, which is not retried, and the two after it succeed.
        var answers = new Queue<int>(new[] { 500, 200, 200 });
        var release = new ManualResetEventSlim(false);
        using var server = new LoopbackServer(_ =>
        {
            release.Wait(TimeSpan.FromSeconds(5));
            lock (answers) return (answers.Dequeue(), "{}");
        });
        game.Api.baseUrl = server.BaseUrl;
        game.Api.Token = "tok";

        game.Auth.SaveCloudProgress(new PlayerProgress { coins = 1 });
        game.Auth.SaveCloudProgress(new PlayerProgress { coins = 2 });
        release.Set();
        game.StepUntil(() => !game.Auth.IsUploading);
        game.Settle(30);
        // The save of 2 was held back behind the failed upload and must not be sent by itself, so
        // the server has seen one request only.
        Assert.Single(server.Received);

        game.Progress = new PlayerProgress { coins = 3 };
        game.Auth.SaveCloudProgress(game.Progress);
        game.StepUntil(() => server.Received.Count == 3 && !game.Auth.IsUploading);
        // The 3 appears twice: once for the new save, and once for the save held back since the
        // failure, which follows the success and sends the current record instead of the old 2.
        Assert.Equal(new[] { 1, 3, 3 }, server.Received.Select(r => JsonMapper.FromJson<PlayerProgress>(r.Body)!.coins));
    }
}
