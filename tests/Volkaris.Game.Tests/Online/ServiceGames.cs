using Microsoft.AspNetCore.Builder;
using Volkaris.CloudServer;
using Volkaris.Engine.Platform;
using Volkaris.Game.Tests.Level;

namespace Volkaris.Game.Tests.Online;

/// <summary>
/// The real cloud service on one of its databases, started for one test in a directory of its own,
/// and runs of the whole game (cloud builds) pointed at it.
/// </summary>
public sealed class ServiceGames : IAsyncDisposable
{
    public const string Password = "secret1";

    private readonly string dataDirectory;
    private readonly WebApplication service;

    private ServiceGames(string dataDirectory, WebApplication service)
    {
        this.dataDirectory = dataDirectory;
        this.service = service;
        Root = CloudServerApp.ListeningAddresses(service).Single();
    }

    /// <summary>The service's address, without its route prefix.</summary>
    public string Root { get; }

    public static async Task<ServiceGames> StartAsync(string store, TimeProvider? clock = null)
    {
        var dataDirectory = Directory.CreateTempSubdirectory("volkaris-service-games-").FullName;
        var service = await CloudServerApp.CreateAsync(TestStores.Options(store, dataDirectory), clock);
        await service.StartAsync();
        return new ServiceGames(dataDirectory, service);
    }

    /// <summary>One run of a cloud build on these preferences (a device of its own when none are given), stepped through its first frame.</summary>
    public (GameStage Game, AwaitableWeb Web) StartGame(string? storedToken = null, CountingPreferences? preferences = null)
    {
        var web = new AwaitableWeb();
        var game = new GameStage(g =>
        {
            g.Game.localOnlyMode = false;
            g.Get<ApiClient>().baseUrl = Root + "/api";
        }, storedToken: storedToken, preferences: preferences, web: web);
        game.Step();
        return (game, web);
    }

    /// <summary>Steps the game, each frame after the answers in flight have arrived, until the condition holds.</summary>
    public static void Settle(GameStage game, AwaitableWeb web, Func<bool> until)
    {
        for (var frame = 0; frame < 50 && !until(); frame++)
        {
            web.WaitForAnswers();
            game.Step();
        }
        Assert.True(until(), $"not reached; the game is in {game.State} showing \"{game.Ui.LoginScreen.Status}\"");
    }

    /// <summary>The account's record as the cloud keeps it, read by a login of its own.</summary>
    public async Task<PlayerProgress> CloudRecordAsync(string name)
    {
        using var client = new HttpClient();
        using var login = new StringContent(JsonMapper.ToJson(new CredentialsDto { username = name, password = Password }),
            System.Text.Encoding.UTF8, "application/json");
        var answer = await client.PostAsync(Root + "/api/auth/login", login);
        var text = await answer.Content.ReadAsStringAsync();
        Assert.True(answer.IsSuccessStatusCode, text);
        return JsonMapper.FromJson<AuthResponseDto>(text)!.progress!;
    }

    public async ValueTask DisposeAsync()
    {
        await service.StopAsync();
        await service.DisposeAsync();
        Directory.Delete(dataDirectory, recursive: true);
    }
}
