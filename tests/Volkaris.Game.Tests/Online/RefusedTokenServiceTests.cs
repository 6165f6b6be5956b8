using System.Net.Http.Headers;
using Microsoft.AspNetCore.Builder;
using Volkaris.CloudServer;
using Volkaris.Engine.Platform;
using Volkaris.Game.Tests.Level;

namespace Volkaris.Game.Tests.Online;

/// <summary>
/// The whole game against the real service, on each of its databases, when the service stops accepting
/// the game's token: left unused past its lifetime, or revoked by a logout. Whether the refusal answers
/// the load at start-up or an upload during play, the player is asked to sign in again, nothing of the
/// device record is lost, and after the sign-in the cloud holds the device record.
/// </summary>
public sealed class RefusedTokenServiceTests : IAsyncLifetime
{
    private const string Password = "secret1";

    private readonly string dataDirectory = Directory.CreateTempSubdirectory("volkaris-refused-token-").FullName;
    private readonly ManualClock clock = new();
    private readonly CountingPreferences preferences = new();
    private readonly string name = "refused" + Guid.NewGuid().ToString("N")[..12];
    private WebApplication? service;
    private string root = "";

    public enum Refusal { Expired, Revoked }

    public enum Moment { StartUpLoad, Upload }

    public static IEnumerable<object?[]> Cases => TestStores.Cross(
        from refusal in new[] { Refusal.Expired, Refusal.Revoked }
        from moment in new[] { Moment.StartUpLoad, Moment.Upload }
        select new object?[] { refusal, moment });

    [Theory, MemberData(nameof(Cases))]
    public async Task ARefusedTokenAsksForASignInAndTheDeviceRecordReachesTheCloudAfterIt(string store, Refusal refusal, Moment moment)
    {
        await StartServiceAsync(store);
        var (first, firstWeb) = Start(storedToken: null);
        Assert.Equal(GameState.Login, first.State);
        first.Manager.Register(name, Password);
        Settle(first, firstWeb, () => first.State == GameState.Menu);
        Assert.True(first.Upgrades.TryUpgradeWeapon());
        Settle(first, firstWeb, () => !first.Game.Get<AuthManager>().IsUploading);
        var token = first.Tokens.Get(LocalSaveCache.TokenKey);
        Assert.Equal(1, (await CloudRecordAsync()).weaponLevel);

        await RefuseAsync(refusal, token);

        // At start-up the refusal answers the cloud load; in play, the upload of the next change.
        var (game, web) = moment == Moment.StartUpLoad ? Start(storedToken: token) : (first, firstWeb);
        if (moment == Moment.Upload) game.Manager.SetDifficulty(GameDifficulty.Hard);
        Settle(game, web, () => game.State == GameState.Login);
        Assert.Equal(AuthManager.SignInExpired, game.Ui.LoginStatus);
        Assert.Equal("", game.Tokens.Get(LocalSaveCache.TokenKey));
        var device = JsonMapper.ToJson(game.Manager.Progress);
        Assert.Equal(device, game.StoredProgress);
        Assert.Equal((1, moment == Moment.Upload ? 2 : 0), (game.Manager.Progress.weaponLevel, game.Manager.Progress.difficulty));

        game.Manager.Login(name, Password);
        Settle(game, web, () => game.State == GameState.Menu && !game.Game.Get<AuthManager>().IsUploading);

        Assert.Equal(device, JsonMapper.ToJson(game.Manager.Progress));
        Assert.Equal(device, JsonMapper.ToJson(await CloudRecordAsync()));
        Assert.False(preferences.HasKey(LocalSaveCache.UploadOwedKey));
    }

    private async Task RefuseAsync(Refusal refusal, string token)
    {
        if (refusal == Refusal.Expired)
        {
            clock.Now += TokenSessions.Lifetime + TimeSpan.FromDays(1);
            return;
        }
        using var client = new HttpClient();
        using var logout = new HttpRequestMessage(HttpMethod.Post, root + "/api/auth/logout");
        logout.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        Assert.True((await client.SendAsync(logout)).IsSuccessStatusCode);
    }

    /// <summary>The account's record as the cloud keeps it, read by a login of its own.</summary>
    private async Task<PlayerProgress> CloudRecordAsync()
    {
        using var client = new HttpClient();
        using var login = new StringContent(JsonMapper.ToJson(new CredentialsDto { username = name, password = Password }),
            System.Text.Encoding.UTF8, "application/json");
        var answer = await client.PostAsync(root + "/api/auth/login", login);
        var text = await answer.Content.ReadAsStringAsync();
        Assert.True(answer.IsSuccessStatusCode, text);
        return JsonMapper.FromJson<AuthResponseDto>(text)!.progress!;
    }

    /// <summary>One run of a cloud build on this device's preferences, stepped through its first frame.</summary>
    private (GameStage Game, AwaitableWeb Web) Start(string? storedToken)
    {
        var web = new AwaitableWeb();
        var game = new GameStage(g =>
        {
            g.Game.localOnlyMode = false;
            g.Get<ApiClient>().baseUrl = root + "/api";
        }, storedToken: storedToken, preferences: preferences, web: web);
        game.Step();
        return (game, web);
    }

    private static void Settle(GameStage game, AwaitableWeb web, Func<bool> until)
    {
        for (var frame = 0; frame < 50 && !until(); frame++)
        {
            web.WaitForAnswers();
            game.Step();
        }
        Assert.True(until(), $"not reached; the game is in {game.State} showing \"{game.Ui.LoginStatus}\"");
    }

    private async Task StartServiceAsync(string store)
    {
        service = await CloudServerApp.CreateAsync(TestStores.Options(store, dataDirectory), clock);
        await service.StartAsync();
        root = CloudServerApp.ListeningAddresses(service).Single();
    }

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        if (service is not null)
        {
            await service.StopAsync();
            await service.DisposeAsync();
        }
        Directory.Delete(dataDirectory, recursive: true);
    }
}
