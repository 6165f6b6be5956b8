using Microsoft.AspNetCore.Builder;
using Volkaris.CloudServer;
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
    private const string Password = "secret1";

    private static readonly PlayerProgress Advanced = new() { coins = 90000, completedLevels = 40, weaponLevel = 5 };

    private readonly string dataDirectory = Directory.CreateTempSubdirectory("volkaris-stale-device-").FullName;
    private readonly string name = "stale" + Guid.NewGuid().ToString("N")[..12];
    private WebApplication? service;
    private string root = "";

    public static IEnumerable<object?[]> Cases => TestStores.Cross(
    [
        // the stale device's own record, and whether the service's newer one wins over it
        [new PlayerProgress(), true],
        [new PlayerProgress { coins = 10, completedLevels = 41 }, false],
    ]);

    [Theory, MemberData(nameof(Cases))]
    public async Task TheRecordWithMoreCompletedLevelsWinsAndNoSaveIsSilentlyReplaced(string store, PlayerProgress staleRecord, bool serviceWins)
    {
        await StartServiceAsync(store);
        var (ahead, aheadWeb) = Start();
        ahead.Manager.Register(name, Password);
        Settle(ahead, aheadWeb, () => ahead.State == GameState.Menu);
        var (stale, staleWeb) = Start();
        stale.Manager.Login(name, Password);
        Settle(stale, staleWeb, () => stale.State == GameState.Menu);

        ahead.Manager.ReplaceProgress(Advanced.Clone());
        ahead.Manager.SaveProgress();
        Settle(ahead, aheadWeb, () => !ahead.Game.Get<AuthManager>().IsUploading);
        Assert.Equal(JsonMapper.ToJson(Advanced), JsonMapper.ToJson(await CloudRecordAsync()));

        stale.Manager.ReplaceProgress(staleRecord.Clone());
        stale.Manager.SaveProgress();
        Settle(stale, staleWeb, () => !stale.Game.Get<AuthManager>().IsUploading);

        var winner = JsonMapper.ToJson(serviceWins ? Advanced : staleRecord);
        Assert.Equal(winner, JsonMapper.ToJson(await CloudRecordAsync()));
        Assert.Equal(winner, JsonMapper.ToJson(stale.Manager.Progress));
        Assert.Equal(winner, stale.StoredProgress);
        Assert.False(stale.Preferences.HasKey(LocalSaveCache.UploadOwedKey));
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

    /// <summary>One device: a cloud build on preferences of its own, stepped through its first frame.</summary>
    private (GameStage Game, AwaitableWeb Web) Start()
    {
        var web = new AwaitableWeb();
        var game = new GameStage(g =>
        {
            g.Game.localOnlyMode = false;
            g.Get<ApiClient>().baseUrl = root + "/api";
        }, web: web);
        game.Step();
        return (game, web);
    }

    private static void Settle(GameStage game, AwaitableWeb web, Func<bool> until)
    {
        for (var frame = 0; frame < 50; frame++)
        {
            web.WaitForAnswers();
            game.Step();
        }
        Assert.True(until(), $"not reached; the game is in {game.State} showing \"{game.Ui.LoginStatus}\"");
    }

    private async Task StartServiceAsync(string store)
    {
        service = await CloudServerApp.CreateAsync(TestStores.Options(store, dataDirectory));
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
