using System.Net.Http.Headers;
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
    private const string Password = ServiceGames.Password;

    private readonly ManualClock clock = new();
    private readonly CountingPreferences preferences = new();
    private readonly string name = "refused" + Guid.NewGuid().ToString("N")[..12];
    private ServiceGames? services;

    public enum Refusal { Expired, Revoked }

    public enum Moment { StartUpLoad, Upload }

    public static IEnumerable<object?[]> Cases => TestStores.Cross(
        from refusal in new[] { Refusal.Expired, Refusal.Revoked }
        from moment in new[] { Moment.StartUpLoad, Moment.Upload }
        select new object?[] { refusal, moment });

    [Theory, MemberData(nameof(Cases))]
    public async Task ARefusedTokenAsksForASignInAndTheDeviceRecordReachesTheCloudAfterIt(string store, Refusal refusal, Moment moment)
    {
        services = await ServiceGames.StartAsync(store, clock);
        var (first, firstWeb) = services.StartGame(preferences: preferences);
        Assert.Equal(GameState.Login, first.State);
        first.Manager.Register(name, Password);
        ServiceGames.Settle(first, firstWeb, () => first.State == GameState.Menu);
        Assert.True(first.Upgrades.TryUpgradeWeapon());
        ServiceGames.Settle(first, firstWeb, () => !first.Game.Get<AuthManager>().IsUploading);
        var token = first.Tokens.Get(LocalSaveCache.TokenKey);
        Assert.Equal(1, (await services.CloudRecordAsync(name)).weaponLevel);

        await RefuseAsync(refusal, token);

        // At start-up the refusal answers the cloud load; in play, the upload of the next change.
        var (game, web) = moment == Moment.StartUpLoad ? services.StartGame(token, preferences) : (first, firstWeb);
        if (moment == Moment.Upload) game.Manager.SetDifficulty(GameDifficulty.Hard);
        ServiceGames.Settle(game, web, () => game.State == GameState.Login);
        Assert.Equal(AuthManager.SignInExpired, game.Ui.LoginScreen.Status);
        Assert.Equal("", game.Tokens.Get(LocalSaveCache.TokenKey));
        var device = JsonMapper.ToJson(game.Manager.Progress);
        Assert.Equal(device, game.StoredProgress);
        Assert.Equal((1, moment == Moment.Upload ? 2 : 0), (game.Manager.Progress.weaponLevel, game.Manager.Progress.difficulty));

        game.Manager.Login(name, Password);
        ServiceGames.Settle(game, web, () => game.State == GameState.Menu && !game.Game.Get<AuthManager>().IsUploading);

        Assert.Equal(device, JsonMapper.ToJson(game.Manager.Progress));
        Assert.Equal(device, JsonMapper.ToJson(await services.CloudRecordAsync(name)));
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
        using var logout = new HttpRequestMessage(HttpMethod.Post, services!.Root + "/api/auth/logout");
        logout.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        Assert.True((await client.SendAsync(logout)).IsSuccessStatusCode);
    }

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        if (services is not null) await services.DisposeAsync();
    }
}
