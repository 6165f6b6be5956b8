using Volkaris.Engine.Platform;
using Volkaris.Game.Tests.Level;

namespace Volkaris.Game.Tests.Online;

/// <summary>
/// Two devices of one account against the real service, on each of its databases: one saves newer
/// progress, then the other, which never saw it, saves its own. The record with more completed
/// levels ends up on the service and on both devices; the other is never written over it.
/// </summary>
public sealed class StaleDeviceServiceTests : IAsyncLifetime
{
    private const string Password = ServiceGames.Password;

    private static readonly PlayerProgress Advanced = new() { coins = 90000, completedLevels = 40, weaponLevel = 5 };

    private readonly string name = "stale" + Guid.NewGuid().ToString("N")[..12];
    private ServiceGames? services;

    public static IEnumerable<object?[]> Cases => TestStores.Cross(
    [
        // the stale device's own record, and whether the service's newer one wins over it
        [new PlayerProgress(), true],
        [new PlayerProgress { coins = 10, completedLevels = 41 }, false],
    ]);

    [Theory, MemberData(nameof(Cases))]
    public async Task TheRecordWithMoreCompletedLevelsWinsAndNoSaveIsSilentlyReplaced(string store, PlayerProgress staleRecord, bool serviceWins)
    {
        services = await ServiceGames.StartAsync(store);
        var (ahead, aheadWeb) = services.StartGame();
        ahead.Manager.Register(name, Password);
        ServiceGames.Settle(ahead, aheadWeb, () => ahead.State == GameState.Menu);
        var (stale, staleWeb) = services.StartGame();
        stale.Manager.Login(name, Password);
        ServiceGames.Settle(stale, staleWeb, () => stale.State == GameState.Menu);

        ahead.Manager.ReplaceProgress(Advanced.Clone());
        ahead.Manager.SaveProgress();
        ServiceGames.Settle(ahead, aheadWeb, () => !ahead.Game.Get<AuthManager>().IsUploading);
        Assert.Equal(JsonMapper.ToJson(Advanced), JsonMapper.ToJson(await services.CloudRecordAsync(name)));

        stale.Manager.ReplaceProgress(staleRecord.Clone());
        stale.Manager.SaveProgress();
        ServiceGames.Settle(stale, staleWeb, () => !stale.Game.Get<AuthManager>().IsUploading);

        var winner = JsonMapper.ToJson(serviceWins ? Advanced : staleRecord);
        Assert.Equal(winner, JsonMapper.ToJson(await services.CloudRecordAsync(name)));
        Assert.Equal(winner, JsonMapper.ToJson(stale.Manager.Progress));
        Assert.Equal(winner, stale.StoredProgress);
        Assert.False(stale.Preferences.HasKey(LocalSaveCache.UploadOwedKey));
    }

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        if (services is not null) await services.DisposeAsync();
    }
}
