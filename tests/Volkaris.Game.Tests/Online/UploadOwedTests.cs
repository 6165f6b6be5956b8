/*
 * Follows the owed-upload flag through runs of a signed-in game while a FakeCloud is down, busy or
 * slow. The preferences and the cloud are fields, so a second Start within a test acts as the same
 * device restarted against the same service. Start steps a game until its menu shows, and Settle
 * then runs long enough for failing uploads to use up their retries. A start with the flag set and
 * a readable record uploads that record instead of loading the cloud's.
 */
using Volkaris.Engine.Platform;
using Volkaris.Game.Tests.Level;

namespace Volkaris.Game.Tests.Online;

/// <summary>Progress made while the service is out of reach reaches it at the next start, and is never replaced by the older cloud copy.</summary>
public sealed class UploadOwedTests
{
    private const string OlderCloudRecord = """{"coins":165,"weaponLevel":0,"squadBaseCount":3,"coinMultiplierLevel":0,"completedLevels":2,"difficulty":0}""";

    private readonly CountingPreferences preferences = new();
    /// <summary>
    /// GET returns the older record, so any load that should not have happened shows up as 165
    /// coins.
    /// </summary>
    private readonly FakeCloud cloud = new(r => r.Method == "GET"
        ? FakeCloud.Answer(200, $$"""{"progress":{{OlderCloudRecord}}}""")
        : FakeCloud.Answer(200, "{}"));

    /// <summary>One run of a signed-in cloud build on this device's stores, stepped until the menu shows.</summary>
    private (GameStage Game, AwaitableWeb Web) Start(PlayerProgress? stored = null)
    {
        var web = new AwaitableWeb(cloud);
        // When no stored record is given, the run uses what the preferences already hold, which is
        // how a restart finds the earlier run's progress.
        var game = new GameStage(g =>
        {
            g.Game.localOnlyMode = false;
            g.Get<ApiClient>().baseUrl = FakeCloud.BaseUrl;
        }, stored: stored, storedToken: "tok", preferences: preferences, web: web);
        // With the service down the cloud load is tried again for a few seconds before the menu shows.
        for (var frame = 0; frame < OnlineFixture.FramesForEveryRetry && game.State != GameState.Menu; frame++)
        {
            web.WaitForAnswers();
            game.Step();
        }
        // The loop also ends when its frames run out, so this tells a shown menu from a start that
        // never got there.
        Assert.Equal(GameState.Menu, game.State);
        return (game, web);
    }

    /// <summary>Steps until uploads that keep failing have made all their tries.</summary>
    private static void Settle(GameStage game, AwaitableWeb web)
    {
        // Does not stop early: the waits between tries pass as frames are stepped, so a shorter
        // run could end between two tries.
        for (var frame = 0; frame < OnlineFixture.FramesForEveryRetry; frame++)
        {
            web.WaitForAnswers();
            game.Step();
        }
    }

    private IEnumerable<FakeCloud.Received> Uploads => cloud.Requests.Where(r => r.Method == "PUT");

    [Fact]
    public void APurchaseMadeWhileTheServiceIsDownIsUploadedAtTheNextStart()
    {
        cloud.Down = true;
        // Starts from the same record the cloud has, so the purchase is the sole difference
        // between the two.
        var (offline, offlineWeb) = Start(JsonMapper.FromJson<PlayerProgress>(OlderCloudRecord));
        Assert.True(offline.Upgrades.TryUpgradeCoinMultiplier());
        Settle(offline, offlineWeb);
        Assert.True(preferences.HasKey(LocalSaveCache.UploadOwedKey));

        cloud.Down = false;
        var (online, onlineWeb) = Start();
        Settle(online, onlineWeb);

        // The record began with 165 coins and the upgrade took 120, leaving 45 and multiplier
        // level 1.
        Assert.Equal((45, 1), (online.Manager.Progress.coins, online.Manager.Progress.coinMultiplierLevel));
        // The fake records nothing while it is down, so the first run's failed load does not count
        // here; the second run went straight to its upload.
        Assert.DoesNotContain(cloud.Requests, r => r.Method == "GET" && r.Path == "/api/progress");
        var upload = Assert.Single(Uploads);
        Assert.Equal(JsonMapper.ToJson(online.Manager.Progress), upload.Body);
        Assert.Equal("Bearer tok", upload.Authorization);
        Assert.False(preferences.HasKey(LocalSaveCache.UploadOwedKey));
        Assert.Contains("x1.25", online.Ui.MenuScreen.Info);
    }

    [Fact]
    public void WithNothingOwedTheCloudRecordIsAdoptedAsBefore()
    {
        // With no debt the device's 999 coins give way to the cloud's 165, and nothing is sent up.
        var (game, web) = Start(new PlayerProgress { coins = 999 });
        Settle(game, web);
        Assert.Equal(165, game.Manager.Progress.coins);
        Assert.Empty(Uploads);
    }

    [Fact]
    public void AnUploadThatFailsAgainStaysOwed()
    {
        cloud.Respond = r => r.Method == "PUT" ? FakeCloud.Answer(503, "{\"message\":\"busy\"}") : FakeCloud.Answer(200, "{}");
        // Set by hand to act as the debt left by an earlier run.
        preferences.SetInt(LocalSaveCache.UploadOwedKey, 1);
        var (game, web) = Start(new PlayerProgress { coins = 45 });
        Settle(game, web);

        // The first try and the client's three further ones, each of them a 503.
        Assert.Equal(4, Uploads.Count());
        Assert.True(preferences.HasKey(LocalSaveCache.UploadOwedKey));
        // The failed upload did not make the game fall back on a cloud record.
        Assert.Equal(45, game.Manager.Progress.coins);
    }

    [Fact]
    public void AnOwedUploadOfARecordThatCouldNotBeReadGivesWayToTheCloud()
    {
        preferences.SetInt(LocalSaveCache.UploadOwedKey, 1);
        // JSON cut off in the middle, so the flag is set but there is no progress to send.
        // Uploading anyway would put a fresh record over the cloud's, so the load goes ahead
        // instead.
        preferences.SetString(LocalSaveCache.ProgressKey, "{\"coins\":");
        var (game, web) = Start();
        Settle(game, web);

        Assert.Equal(165, game.Manager.Progress.coins);
        Assert.Empty(Uploads);
    }

    [Fact]
    public void SigningOutLeavesNothingOwed()
    {
        // Stays down to the end, so the flag below is cleared by the sign-out and not by an upload
        // that got through.
        cloud.Down = true;
        var (game, web) = Start();
        game.Manager.SetDifficulty(GameDifficulty.Hard);
        Settle(game, web);
        Assert.True(preferences.HasKey(LocalSaveCache.UploadOwedKey));

        // Takes effect within the call, with no frame stepped before the check.
        game.Manager.UseOfflineMode();
        Assert.False(preferences.HasKey(LocalSaveCache.UploadOwedKey));
    }

    [Fact]
    public void AHeldBackSaveKeepsTheDebtUntilTheNewestRecordIsUp()
    {
        var answer = new TaskCompletionSource();
        var (game, web) = Start(new PlayerProgress { coins = 900 });
        // Set after Start, so the start-up load is answered freely and just the uploads below are
        // held.
        cloud.AnswerWhen = answer.Task;
        game.Manager.SetDifficulty(GameDifficulty.Medium);
        // The Medium upload is still waiting for its answer, so this save is held back instead of
        // being sent alongside it.
        game.Manager.SetDifficulty(GameDifficulty.Hard);
        answer.SetResult();
        web.WaitForAnswers();
        // Exactly one step: it handles the success of the Medium upload while Hard has not been
        // confirmed. Clearing the flag here would lose Hard if the game were closed now. More
        // steps would let the second upload finish and hide that.
        game.Step();
        Assert.True(preferences.HasKey(LocalSaveCache.UploadOwedKey));

        Settle(game, web);
        // One PUT for Medium and one for Hard; the debt ends with the second, whose body is the
        // current record.
        Assert.Equal(2, Uploads.Count());
        Assert.False(preferences.HasKey(LocalSaveCache.UploadOwedKey));
        Assert.Equal(JsonMapper.ToJson(game.Manager.Progress), Uploads.Last().Body);
    }
}
