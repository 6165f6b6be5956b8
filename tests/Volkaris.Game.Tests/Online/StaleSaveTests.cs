/*
 * Checks how a signed-in game settles an upload that the service refuses with 409 because its
 * record has moved on. StartOwing seeds the preferences with a known revision and an owed upload,
 * runs the game for a fixed number of frames and hands it back. By then the exchange is over, so
 * the tests mostly read the outcome from the recorded PUTs and their If-Match values, the game's
 * progress and the preferences. Completed levels decide the winner: the device has 5, Ahead has 40
 * and Behind has 2.
 */
using Volkaris.Engine.Platform;
using Volkaris.Game.Tests.Level;

namespace Volkaris.Game.Tests.Online;

/// <summary>
/// An upload names the revision of the cloud record the device had; when the service holds a newer
/// one it refuses with that record, and the record with more completed levels wins.
/// </summary>
public sealed class StaleSaveTests
{
    /// <summary>
    /// Written just as JsonMapper writes a PlayerProgress, field order included, because the tests
    /// compare it as text.
    /// </summary>
    private const string Ahead = """{"coins":90000,"weaponLevel":5,"squadBaseCount":3,"coinMultiplierLevel":0,"completedLevels":40,"difficulty":0}""";
    private const string Behind = """{"coins":40,"weaponLevel":0,"squadBaseCount":3,"coinMultiplierLevel":0,"completedLevels":2,"difficulty":0}""";

    private readonly CountingPreferences preferences = new();

    /// <summary>A signed-in device whose record (5 completed levels) was made from cloud revision 3 and still owes its upload.</summary>
    private (GameStage Game, AwaitableWeb Web) StartOwing(FakeCloud cloud)
    {
        // Both keys must be there before the game starts: the owed flag makes it upload at
        // start-up, and the revision goes out with that upload.
        preferences.SetString(LocalSaveCache.CloudRevisionKey, "3");
        preferences.SetInt(LocalSaveCache.UploadOwedKey, 1);
        var web = new AwaitableWeb(cloud);
        var game = new GameStage(g =>
        {
            g.Game.localOnlyMode = false;
            g.Get<ApiClient>().baseUrl = FakeCloud.BaseUrl;
        }, stored: new PlayerProgress { coins = 700, completedLevels = 5 }, storedToken: "tok", preferences: preferences, web: web);
        // Runs the full count with no early exit, so a surplus upload would be recorded and fail
        // the counts.
        for (var frame = 0; frame < 100; frame++)
        {
            web.WaitForAnswers();
            game.Step();
        }
        return (game, web);
    }

    private static IEnumerable<FakeCloud.Received> Uploads(FakeCloud cloud) => cloud.Requests.Where(r => r.Method == "PUT");

    [Fact]
    public void ARefusalWithMoreCompletedLevelsInTheCloudTakesTheCloudRecord()
    {
        var cloud = new FakeCloud(409, $$"""{"message":"changed","progress":{{Ahead}},"revision":7}""");

        var (game, _) = StartOwing(cloud);

        // Revision 3 travels in quotes, as an entity tag. A single PUT shows that taking the cloud
        // record ends the exchange, since 40 levels beat 5.
        Assert.Equal(["\"3\""], Uploads(cloud).Select(upload => upload.IfMatch));
        Assert.Equal(Ahead, JsonMapper.ToJson(game.Manager.Progress));
        Assert.Equal(Ahead, game.StoredProgress);
        // The revision is taken over together with the record, so the next upload will name 7.
        Assert.Equal("7", preferences.GetString(LocalSaveCache.CloudRevisionKey));
        Assert.False(preferences.HasKey(LocalSaveCache.UploadOwedKey));
        Assert.Equal(GameManager.CloudRecordAdoptedMessage, game.Ui.MenuScreen.Tip);
        Assert.Contains("90000", game.Ui.MenuScreen.Info);
    }

    /// <summary>
    /// Neither row has more than the device's 5 completed levels: one has 2, the other ties at 5.
    /// The tie stays with the device even though the cloud holds 90000 coins against 700.
    /// </summary>
    public static TheoryData<string> NotAhead => new()
    {
        Behind,
        // As many completed levels as the device: the device's own record, the newer one here, stays.
        """{"coins":90000,"weaponLevel":5,"squadBaseCount":3,"coinMultiplierLevel":0,"completedLevels":5,"difficulty":0}""",
    };

    [Theory, MemberData(nameof(NotAhead))]
    public void ARefusalWithNoMoreCompletedLevelsInTheCloudUploadsTheDeviceRecordOnTheNewerRevision(string cloudRecord)
    {
        // Accepts an upload only when it names revision 7, which the device can learn only from
        // the refusal. The exchange runs "3", 409 with 7, "7", 200 with 8, and 8 is then stored.
        var cloud = new FakeCloud(r => r.IfMatch == "\"7\""
            ? FakeCloud.Answer(200, """{"message":"saved","revision":8}""")
            : FakeCloud.Answer(409, $$"""{"message":"changed","progress":{{cloudRecord}},"revision":7}"""));

        var (game, _) = StartOwing(cloud);

        var device = JsonMapper.ToJson(new PlayerProgress { coins = 700, completedLevels = 5 });
        Assert.Equal(["\"3\"", "\"7\""], Uploads(cloud).Select(upload => upload.IfMatch));
        Assert.All(Uploads(cloud), upload => Assert.Equal(device, upload.Body));
        Assert.Equal(device, JsonMapper.ToJson(game.Manager.Progress));
        Assert.Equal("8", preferences.GetString(LocalSaveCache.CloudRevisionKey));
        Assert.False(preferences.HasKey(LocalSaveCache.UploadOwedKey));
    }

    [Fact]
    public void AServiceThatRefusesEveryUploadIsNotAskedForeverAndTheUploadStaysOwed()
    {
        // Refuses even an upload that names revision 7, so each retry meets the same conflict
        // again.
        var cloud = new FakeCloud(409, $$"""{"message":"changed","progress":{{Behind}},"revision":7}""");

        var (game, _) = StartOwing(cloud);

        // One first try plus the allowed retries; without the limit the two sides would go round
        // without end.
        Assert.Equal(AuthManager.ConflictRetryLimit + 1, Uploads(cloud).Count());
        Assert.True(preferences.HasKey(LocalSaveCache.UploadOwedKey));
        Assert.Equal(700, game.Manager.Progress.coins);
    }

    [Fact]
    public void SigningOutForgetsTheRevision()
    {
        var cloud = new FakeCloud(200, """{"message":"saved","revision":8}""");
        var (game, _) = StartOwing(cloud);
        Assert.Equal("8", preferences.GetString(LocalSaveCache.CloudRevisionKey));

        // A revision belongs to one account's record, so it goes with the token; a later sign-in
        // must not name it for another record.
        game.Game.Get<LocalSaveCache>().SaveToken("");

        Assert.False(preferences.HasKey(LocalSaveCache.CloudRevisionKey));
    }
}
