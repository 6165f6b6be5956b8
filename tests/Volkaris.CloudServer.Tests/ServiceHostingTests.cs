/*
 * Checks the service from the outside, as a supervisor or container platform sees it: its health
 * route, log format, exit code and behaviour at a stop signal. The health and deletion tests run
 * it inside the test process through RunningCloudServer, while those on logs and signals start a
 * separate process through CloudServerProcess. Tests that damage or restrict a store start their
 * own server, because the fixture's servers are shared. SaveAsync turns a lost connection into
 * null, so the burst test can count it as an answer that is not OK.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Volkaris.CloudServer.Tests;

/// <summary>The service run as a service: health answers, JSON logs and a stop that keeps every acknowledged save.</summary>
public sealed class ServiceHostingTests(CloudServers servers) : IClassFixture<CloudServers>
{
    public static TheoryData<string> Stores => TestStores.Rows;

    [Theory, MemberData(nameof(Stores))]
    public async Task HealthSaysOkWhileTheStoreAnswersAndIsNeverCached(string store)
    {
        var server = await servers.For(store);

        var health = await server.SendAsync(HttpMethod.Get, "/api/health");

        Assert.Equal(HttpStatusCode.OK, health.Status);
        // Compares the whole text, so any added member, such as a version or a path, fails the
        // test.
        Assert.Equal("""{"status":"ok"}""", health.Text);
        Assert.True(health.Headers.CacheControl?.NoStore);
    }

    [Fact]
    public async Task HealthSaysUnavailableWithoutDetailsWhenTheStoreIsGone()
    {
        // Has a directory of its own below the shared one, so deleting it leaves the fixture's
        // other servers alone.
        var directory = Path.Combine(servers.DataDirectory, "gone");
        await using var server = await RunningCloudServer.StartAsync(TestStores.Options(TestStores.Sqlite, directory));
        // Shows that the store was healthy first, so the later 503 can come only from the
        // deletion.
        Assert.Equal(HttpStatusCode.OK, (await server.SendAsync(HttpMethod.Get, "/api/health")).Status);

        // Closes the idle pooled connections, which would otherwise keep the deleted file open.
        // The next health check then has to open the database anew. The call affects the pools of
        // the whole process.
        SqliteConnection.ClearAllPools();
        Directory.Delete(directory, recursive: true);
        var health = await server.SendAsync(HttpMethod.Get, "/api/health");

        Assert.Equal(HttpStatusCode.ServiceUnavailable, health.Status);
        Assert.Equal("""{"status":"unavailable"}""", health.Text);
    }

    [Fact]
    public async Task OnceTheSqliteFileIsDeletedUnderTheServiceNothingIsAcknowledged()
    {
        var directory = Path.Combine(servers.DataDirectory, "deleted");
        await using var server = await RunningCloudServer.StartAsync(TestStores.Options(TestStores.Sqlite, directory));
        // Created while the file still exists, so the save below carries a valid token and is
        // refused because of the store.
        var token = await server.NewAccountAsync(RunningCloudServer.UniqueName());

        // The service's open connections keep writing into the deleted file, which no restart would find.
        Directory.Delete(directory, recursive: true);
        var health = await server.SendAsync(HttpMethod.Get, "/api/health");
        var save = await server.SaveAsync(token, """{"coins":5,"weaponLevel":0,"squadBaseCount":3,"coinMultiplierLevel":0,"completedLevels":0,"difficulty":0}""");
        var registration = await server.RegisterAsync(RunningCloudServer.UniqueName());

        // The pools are not cleared here, so open connections could still read and write without
        // an error. Health, save and registration must notice the missing file all the same.
        Assert.Equal(HttpStatusCode.ServiceUnavailable, health.Status);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, save.Status);
        Assert.Equal(ApiMessages.StoreUnavailable, save.Message);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, registration.Status);
    }

    [PostgresFact]
    public async Task HealthSaysUnavailableWhileTheDatabaseAnswersReadsButTakesNoWrites()
    {
        await using var fresh = await FreshStore.CreateAsync(TestStores.Postgres, servers.DataDirectory);
        // Starts and stops once with write access, which creates the schema. The read-only start
        // below then has no migration to run.
        await using (await RunningCloudServer.StartAsync(fresh.Options))
        {
        }
        var readOnly = fresh.Options;
        // Postgres applies this option to each session it opens, so transactions can read but a
        // write fails. A health check that only ran a SELECT would still answer ok.
        readOnly.PostgresConnectionString = new Npgsql.NpgsqlConnectionStringBuilder(readOnly.PostgresConnectionString)
        {
            Options = "-c default_transaction_read_only=on",
        }.ConnectionString;
        await using var server = await RunningCloudServer.StartAsync(readOnly);

        var health = await server.SendAsync(HttpMethod.Get, "/api/health");

        Assert.Equal(HttpStatusCode.ServiceUnavailable, health.Status);
        Assert.Equal("""{"status":"unavailable"}""", health.Text);
    }

    [Fact]
    public async Task JsonLogFormatWritesEveryConsoleLineAsAJsonEntry()
    {
        using var service = CloudServerProcess.Start("--log-format", "json");
        // Waits until the service reports its address, so the output holds the lines of a complete
        // start as well as those of the stop.
        await service.ApiRootAsync();
        service.Terminate();
        Assert.Equal(0, await service.ExitCodeAsync());

        var lines = service.Output.Where(line => line.Length > 0).ToArray();
        // Makes sure the start line is among the output, since the loop below would also pass on
        // no lines at all.
        Assert.Contains(lines, line => line.Contains("Volkaris cloud save service", StringComparison.Ordinal));
        foreach (var line in lines)
        {
            // Throws on a line of plain text, so output that bypasses the JSON logger fails the
            // test.
            using var entry = JsonDocument.Parse(line);
            Assert.True(entry.RootElement.TryGetProperty("LogLevel", out _), line);
            Assert.True(entry.RootElement.TryGetProperty("Message", out _), line);
        }
    }

    [Fact]
    public async Task AnUnknownLogFormatStopsTheStartWithAMessage()
    {
        using var service = CloudServerProcess.Start("--log-format", "xml");

        // A wrong option must end the process; falling back to a default format would leave it
        // running.
        Assert.Equal(1, await service.ExitCodeAsync());
        Assert.Contains(service.Output, line => line.Contains("--log-format must be 'text' or 'json'", StringComparison.Ordinal));
    }

    [Fact]
    public async Task SigtermDuringABurstOfSavesFinishesAndKeepsEverySave()
    {
        const int Players = 40;
        using var service = CloudServerProcess.Start();
        using var client = new HttpClient { BaseAddress = await service.ApiRootAsync(), Timeout = TimeSpan.FromSeconds(30) };
        var tokens = new string[Players];
        for (int i = 0; i < Players; i++)
        {
            var registered = await client.PostAsJsonAsync("auth/register", new { username = RunningCloudServer.UniqueName(), password = RunningCloudServer.Password });
            tokens[i] = (await registered.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("token").GetString()!;
        }

        // One open connection per player first, so every save of the burst reaches the service at once.
        await Task.WhenAll(Enumerable.Range(0, Players).Select(_ => client.GetAsync("health")));

        // ToArray starts all the requests at once. Each player saves a different number of coins,
        // 1000 to 1039, so a lost save can be told from the others.
        var saves = Enumerable.Range(0, Players).Select(i => SaveAsync(client, tokens[i], coins: 1000 + i)).ToArray();
        // Waits for the first answer only, so the signal arrives when the service is already
        // saving and others can still be under way.
        await Task.WhenAny(saves);
        service.Terminate();
        var answers = await Task.WhenAll(saves);

        // A clean exit is part of the check: being killed or crashing after the answers would give
        // another code.
        Assert.Equal(0, await service.ExitCodeAsync());
        // The saves still in flight at the signal are finished and answered, not dropped.
        Assert.All(answers, status => Assert.Equal(HttpStatusCode.OK, status));

        // Opened only after the process has ended, so it reads what a restart would find.
        await using var database = await TestStores.OpenDatabaseAsync(TestStores.Sqlite, service.DataDirectory);
        await using var query = database.CreateCommand();
        query.CommandText = "SELECT coins FROM progress";
        var stored = new HashSet<int>();
        await using (var rows = await query.ExecuteReaderAsync())
            while (await rows.ReadAsync())
                stored.Add(rows.GetInt32(0));
        // Compared as sets because the row order does not matter. A missing value means that a
        // save answered with OK was not kept.
        Assert.Equal(Enumerable.Range(1000, Players).ToHashSet(), stored);
    }

    /// <summary>The status of one progress save, or null when the connection was refused or dropped.</summary>
    static async Task<HttpStatusCode?> SaveAsync(HttpClient client, string token, int coins)
    {
        using var request = new HttpRequestMessage(HttpMethod.Put, "progress")
        {
            Content = JsonContent.Create(new { coins, weaponLevel = 1, squadBaseCount = 3, coinMultiplierLevel = 0, completedLevels = 1, difficulty = 0 }),
        };
        request.Headers.Authorization = new("Bearer", token);
        try
        {
            using var response = await client.SendAsync(request);
            return response.StatusCode;
        }
        catch (HttpRequestException)
        {
            // Covers a refused or broken connection. A null never equals OK, so the caller's check
            // on the answers reports it.
            return null;
        }
    }
}
