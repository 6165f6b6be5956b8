/*
 * Runs the whole game against a FakeCloud to pin what happens when the service answers 401 to the
 * stored token. Each test gets one game, built in the constructor with a device record of 900
 * coins, and shares its cloud, preferences and web client through the fields. A test chooses the
 * answers through cloud.Respond, acts through game.Manager, calls Settle so the answers arrive and
 * are handled, then checks the screen, the stores and the recorded requests. AnswerTheStartUpLoad
 * has to come before the first Settle, because the start-up load goes out once the game is
 * stepped.
 */
using Volkaris.Engine.Platform;
using Volkaris.Game.Tests.Level;

namespace Volkaris.Game.Tests.Online;

/// <summary>
/// A token the service no longer accepts (expired, revoked): the device signs out, keeps its record and
/// the upload owed, asks for a new sign-in, and after it sends the device record before anything else.
/// </summary>
public sealed class SignInLostTests
{
    private const string Refusal = """{"message":"未登录或登录已失效，请重新登录。"}""";
    private const string CloudRecord = """{"coins":165,"weaponLevel":0,"squadBaseCount":3,"coinMultiplierLevel":0,"completedLevels":2,"difficulty":0}""";

    /// <summary>
    /// Kept as a field so that a test can seed the account name before the first step and look for
    /// the owed-upload key afterwards.
    /// </summary>
    private readonly CountingPreferences preferences = new();
    private readonly FakeCloud cloud = new(_ => FakeCloud.Answer(401, Refusal));
    private readonly AwaitableWeb web;
    private readonly GameStage game;

    public SignInLostTests()
    {
        web = new AwaitableWeb(cloud);
        game = new GameStage(g =>
        {
            // Without this the game would stay on the device's own record and send the service
            // nothing. The base URL ends in /api, which is what ServiceRequests filters on.
            g.Game.localOnlyMode = false;
            g.Get<ApiClient>().baseUrl = FakeCloud.BaseUrl;
        }, stored: new PlayerProgress { coins = 900, completedLevels = 4 }, storedToken: "old", preferences: preferences, web: web);
    }

    /// <summary>What reached the service, without the release check that the same fake answers.</summary>
    private List<FakeCloud.Received> ServiceRequests => cloud.Requests.Where(r => r.Path.StartsWith("/api/")).ToList();

    private void Settle(int frames = 5)
    {
        // A request sent during one step is answered by the wait of the next pass and handled in
        // that pass's step, so a login followed by an upload needs several frames.
        for (var frame = 0; frame < frames; frame++)
        {
            web.WaitForAnswers();
            game.Step();
        }
    }

    /// <summary>
    /// The token is held in two places, the device's token store and the running ApiClient, and
    /// signing out has to reach both.
    /// </summary>
    private void AssertAskedToSignInAgain()
    {
        Assert.Equal(GameState.Login, game.State);
        Assert.Equal(UiScreen.Login, game.Ui.Screen);
        Assert.Equal(AuthManager.SignInExpired, game.Ui.LoginScreen.Status);
        Assert.Equal("", game.Tokens.Get(LocalSaveCache.TokenKey));
        Assert.Equal("", game.Game.Get<ApiClient>().Token);
    }

    /// <summary>
    /// Accepts GET and refuses the rest, so the token works for the load and fails at the first
    /// upload. The load replaces the device's 900 coins with the 165 of CloudRecord.
    /// </summary>
    private void AnswerTheStartUpLoad() =>
        cloud.Respond = r => r.Method == "GET" ? FakeCloud.Answer(200, $$"""{"progress":{{CloudRecord}}}""") : FakeCloud.Answer(401, Refusal);

    [Fact]
    public void ARefusedStartUpLoadAsksForASignInAndKeepsTheDeviceRecord()
    {
        Settle();

        AssertAskedToSignInAgain();
        Assert.Equal((900, 4), (game.Manager.Progress.coins, game.Manager.Progress.completedLevels));
        Assert.Contains("\"coins\":900", game.StoredProgress);
        // A 401 is final: the load is sent once and not tried again, unlike a 503.
        Assert.Single(ServiceRequests);
    }

    [Fact]
    public void ARefusedUploadKeepsThePurchaseOwedAndTheNextSignInSendsItFirst()
    {
        AnswerTheStartUpLoad();
        Settle();
        Assert.Equal(GameState.Menu, game.State);
        Assert.Equal(165, game.Manager.Progress.coins);

        Assert.True(game.Upgrades.TryUpgradeWeapon());
        // Taken before the refusal arrives, so the comparisons below show that neither the refusal
        // nor the later sign-in changed the bought record.
        var bought = JsonMapper.ToJson(game.Manager.Progress);
        Settle();

        AssertAskedToSignInAgain();
        Assert.Equal(bought, game.StoredProgress);
        Assert.True(preferences.HasKey(LocalSaveCache.UploadOwedKey));
        // Nothing goes out while signed out, however often the game saves.
        game.Manager.SaveProgress();
        Settle();
        // The two are the start-up GET and the refused PUT; the extra save added none.
        Assert.Equal(2, ServiceRequests.Count);

        // The login answer carries the record from before the purchase. Adopting it would undo the
        // purchase, so this shows that the owed device record wins.
        cloud.Respond = r => r.Path.EndsWith("/auth/login")
            ? FakeCloud.Answer(200, $$"""{"token":"new","progress":{{CloudRecord}}}""")
            : FakeCloud.Answer(200, "{}");
        game.Manager.Login("ann", "secret1");
        Settle();

        Assert.Equal(GameState.Menu, game.State);
        Assert.Equal(bought, JsonMapper.ToJson(game.Manager.Progress));
        // Skips the load, the refused PUT and the login, which leaves what the game sent once
        // signed in.
        var afterLogin = ServiceRequests.Skip(3).ToList();
        var upload = Assert.Single(afterLogin);
        Assert.Equal(("PUT", bought, "Bearer new"), (upload.Method, upload.Body, upload.Authorization));
        Assert.False(preferences.HasKey(LocalSaveCache.UploadOwedKey));
        Assert.Equal("new", game.Tokens.Get(LocalSaveCache.TokenKey));
    }

    /// <summary>
    /// Names match regardless of case and surrounding blanks, so "ann" and " ANN" are one account.
    /// With no account recorded, the debt goes to whoever signs in. When "bob" follows "ann", the
    /// device record is dropped and bob's cloud record is taken.
    /// </summary>
    [Theory]
    // name of the account the device owes, name of the next sign-in, whether the device record goes up first
    [InlineData("ann", "ann", true)]
    [InlineData("ann", " ANN", true)]
    [InlineData("", "bob", true)]
    [InlineData("ann", "bob", false)]
    public void AnUploadOwedGoesOnlyToTheAccountItIsOwedTo(string owedTo, string signsInAs, bool uploadsFirst)
    {
        if (owedTo.Length > 0) preferences.SetString(LocalSaveCache.AccountKey, owedTo);
        AnswerTheStartUpLoad();
        Settle();
        game.Manager.SetDifficulty(GameDifficulty.Hell);
        Settle();
        AssertAskedToSignInAgain();
        var device = JsonMapper.ToJson(game.Manager.Progress);
        // The refused PUT is already in the list, so uploads are counted from here on.
        var requestsBefore = ServiceRequests.Count;

        // Has 11 completed levels against the device's 2, yet for the same account the owed device
        // record still goes up first: completed levels are not compared at sign-in.
        const string otherRecord = """{"coins":42,"weaponLevel":3,"squadBaseCount":6,"coinMultiplierLevel":2,"completedLevels":11,"difficulty":1}""";
        cloud.Respond = r => r.Path.EndsWith("/auth/login")
            ? FakeCloud.Answer(200, $$"""{"token":"new","progress":{{otherRecord}}}""")
            : FakeCloud.Answer(200, "{}");
        game.Manager.Login(signsInAs, "secret1");
        Settle();

        Assert.Equal(GameState.Menu, game.State);
        var uploads = ServiceRequests.Skip(requestsBefore).Where(r => r.Method == "PUT").ToList();
        Assert.Equal(uploadsFirst ? device : otherRecord, JsonMapper.ToJson(game.Manager.Progress));
        Assert.Equal(uploadsFirst ? [device] : Array.Empty<string>(), uploads.Select(u => u.Body));
        // Cleared in both outcomes, whether the record was uploaded or given up for another
        // account's.
        Assert.False(preferences.HasKey(LocalSaveCache.UploadOwedKey));
        // The name is stored as typed, blanks and case included, so the tolerance lies in the
        // comparison.
        Assert.Equal(signsInAs, preferences.GetString(LocalSaveCache.AccountKey));
    }

    [Fact]
    public void ARefusalDuringALevelWaitsForTheMenuInsteadOfCoveringTheResult()
    {
        AnswerTheStartUpLoad();
        Settle();
        game.StartLevel();
        // Completing the level saves, and that upload meets the 401 while the result is on its way
        // to the screen.
        game.Manager.CompleteLevel();
        game.RunUntil(() => game.Ui.Screen == UiScreen.Result, 6 * 120);
        Settle();

        Assert.Equal(UiScreen.Result, game.Ui.Screen);
        // The sign-out itself is not put off; the token is already gone while the result still
        // shows.
        Assert.Equal("", game.Game.Get<ApiClient>().Token);

        game.Manager.ExitCurrentLevel();
        // No Settle comes before this check: leaving the level has to bring up the sign-in within
        // the same call.
        AssertAskedToSignInAgain();
        // The loaded record had 2 completed levels and this one makes 3, kept although its upload
        // was refused.
        Assert.Equal(3, game.Manager.Progress.completedLevels);
        Assert.True(preferences.HasKey(LocalSaveCache.UploadOwedKey));
    }

    [Fact]
    public void PlayingOnTheDeviceInsteadLeavesNothingOwed()
    {
        AnswerTheStartUpLoad();
        Settle();
        game.Manager.SetDifficulty(GameDifficulty.Hard);
        Settle();
        AssertAskedToSignInAgain();

        // Gives up the debt but keeps the change: the difficulty stays Hard, and no frame is
        // needed for either.
        game.Manager.UseOfflineMode();
        Assert.Equal(GameState.Menu, game.State);
        Assert.Equal(GameDifficulty.Hard, game.Manager.Progress.Difficulty);
        Assert.False(preferences.HasKey(LocalSaveCache.UploadOwedKey));
    }
}
