/*
 * Starts real services, sends them a known set of requests and compares the counters in the
 * scraped text with what those requests must have caused. A scrape goes through a separate client
 * to the metrics listener, whose address the running server reports, and single values are picked
 * out of the text by name and labels. Each counting test begins with a fresh store and service, so
 * counts start at zero and can be checked exactly.
 */
using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;

namespace Volkaris.CloudServer.Tests;

/// <summary>GET /metrics: on its own listener only when asked for, in the Prometheus text format, counting what an operator watches.</summary>
public sealed class MetricsTests : IAsyncDisposable
{
    /// <summary>
    /// A complete save; the tests look only at its being counted, not at its values.
    /// </summary>
    const string Progress = """{"coins":5,"weaponLevel":0,"squadBaseCount":3,"coinMultiplierLevel":0,"completedLevels":1,"difficulty":0}""";

    readonly StartedServers servers = new("metrics");
    readonly HttpClient scraper = new() { Timeout = TimeSpan.FromSeconds(15) };

    public static TheoryData<string> Stores => TestStores.Rows;

    [Fact]
    public async Task WithoutAnAddressNothingServesMetrics()
    {
        // The options leave the metrics address unset, so no second listener is opened and the
        // game's port answers 404 on both paths.
        var server = await servers.StartAsync(TestStores.Options(TestStores.Sqlite, servers.DataDirectory));

        Assert.Null(server.MetricsRoot);
        Assert.Equal(HttpStatusCode.NotFound, (await server.SendAsync(HttpMethod.Get, "/metrics")).Status);
        Assert.Equal(HttpStatusCode.NotFound, (await server.SendAsync(HttpMethod.Get, "/api/metrics")).Status);
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task MetricsCountRequestsLoginsStoreWorkAndLiveTokens(string store)
    {
        var options = await servers.FreshAsync(store);
        // Port 0 lets the system pick a free port, so services in parallel tests do not collide.
        // The port chosen is read back through MetricsRoot.
        options.MetricsAddress = "http://127.0.0.1:0";
        var server = await servers.StartAsync(options);
        var name = RunningCloudServer.UniqueName();
        var token = await server.NewAccountAsync(name);
        // The second token, besides the one from registering, lets the live count go from 1 to 2
        // and back to 1 at the logout.
        var second = (await server.LoginAsync(name)).Member("token")!;
        await server.LoginAsync(name, "wrong-password");
        await server.SaveAsync(token, Progress);
        await server.LoadAsync(second);
        await server.LogoutAsync(second);
        await server.SendAsync(HttpMethod.Get, "/api/no-such-path");

        var (contentType, metrics) = await ScrapeAsync(server);

        Assert.StartsWith("text/plain; version=0.0.4", contentType);
        // Registering hands out a token too but is not counted as a login, so ok stands at 1.
        Assert.Equal(1, Sample(metrics, """volkaris_logins_total{outcome="ok"}"""));
        Assert.Equal(1, Sample(metrics, """volkaris_logins_total{outcome="wrong"}"""));
        Assert.Equal(0, Sample(metrics, """volkaris_logins_total{outcome="throttled"}"""));
        Assert.Equal(0, Sample(metrics, """volkaris_logins_total{outcome="busy"}"""));
        // One login was answered 200 and one 401. Each status has its own series, so the two are
        // added to cover both.
        Assert.Equal(2, Sample(metrics, """volkaris_http_request_duration_seconds_count{endpoint="POST /api/auth/login",status="200"}""")
            + Sample(metrics, """volkaris_http_request_duration_seconds_count{endpoint="POST /api/auth/login",status="401"}"""));
        Assert.Equal(1, Sample(metrics, """volkaris_http_request_duration_seconds_count{endpoint="PUT /api/progress",status="200"}"""));
        // Paths that match no endpoint share one label, which keeps made-up paths from adding
        // series of their own.
        Assert.Equal(1, Sample(metrics, """volkaris_http_request_duration_seconds_count{endpoint="unmatched",status="404"}"""));
        Assert.Equal(1, Sample(metrics, """volkaris_store_operation_duration_seconds_count{operation="save_progress"}"""));
        // The load, and the login, which answers with the record.
        Assert.Equal(2, Sample(metrics, """volkaris_store_operation_duration_seconds_count{operation="load_progress"}"""));
        // Every request has been answered by now, so nobody is left waiting to hash a password.
        Assert.Equal(0, Sample(metrics, "volkaris_password_hashing_queue_length"));
        // Registered, logged in, one of the two logged out again.
        Assert.Equal(1, Sample(metrics, "volkaris_tokens_live"));
        // The game's port knows nothing of metrics.
        Assert.Equal(HttpStatusCode.NotFound, (await server.SendAsync(HttpMethod.Get, "/metrics")).Status);
    }

    [Fact]
    public async Task ThrottledLoginsAndStoreErrorsAreCounted()
    {
        var options = await servers.FreshAsync(TestStores.Sqlite);
        options.MetricsAddress = "http://127.0.0.1:0";
        // The wrong password takes the only place, so the next login is refused with 429 although
        // its password is right.
        options.LoginAttemptsPerNameAndAddress = 1;
        var server = await servers.StartAsync(options);
        var name = RunningCloudServer.UniqueName();
        await server.NewAccountAsync(name);
        await server.LoginAsync(name, "wrong-password");
        Assert.Equal(HttpStatusCode.TooManyRequests, (await server.LoginAsync(name)).Status);

        // Pooled connections keep the database file open. They are closed first so that the
        // directory can be deleted and the next check has to open the store anew, which then
        // fails.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(options.DataDirectory, recursive: true);
        // The health check asks the store, so the lost directory shows both as a 503 and as a
        // store error under "check".
        await server.SendAsync(HttpMethod.Get, "/api/health");
        var (_, metrics) = await ScrapeAsync(server);

        Assert.Equal(1, Sample(metrics, """volkaris_logins_total{outcome="wrong"}"""));
        Assert.Equal(1, Sample(metrics, """volkaris_logins_total{outcome="throttled"}"""));
        Assert.Equal(1, Sample(metrics, """volkaris_store_errors_total{operation="check"}"""));
        Assert.Equal(1, Sample(metrics, """volkaris_http_request_duration_seconds_count{endpoint="GET /api/health",status="503"}"""));
    }

    [Fact]
    public async Task TheHashingQueueShowsWaitingRequestsAndALoginTurnedAwayCountsAsBusy()
    {
        // One place to hash and two to wait: three registrations at once fill the service, and
        // whatever comes next that needs hashing is turned away.
        var options = await servers.FreshAsync(TestStores.Sqlite);
        options.MetricsAddress = "http://127.0.0.1:0";
        (options.HashingConcurrency, options.HashingQueue) = (1, 2);
        // Slow enough that the registrations below wait behind one another for a while.
        options.PasswordIterations = 1_000_000;
        // Room for every round below, so that no answer comes from a throttle.
        (options.RegistrationsPerAddress, options.LoginAttemptsPerAddress) = (100, 1000);
        var server = await servers.StartAsync(options);

        // A place may come free between the look that finds the queue full and the login after it; the
        // login then waits its turn and the queue runs dry, so the queue is filled again and probed anew.
        var (queued, busy) = (0.0, 0);
        // Ends with the first login turned away, so busy can never pass 1; five rounds without one
        // make the test fail.
        for (var round = 0; round < 5 && busy == 0; round++)
        {
            var registrations = Enumerable.Range(0, 3).Select(_ => server.RegisterAsync(RunningCloudServer.UniqueName())).ToArray();
            queued = 0;
            // Polls until both waiting places are taken, giving up after 200 looks with 10 ms
            // between them.
            for (var look = 0; look < 200 && queued < 2; look++)
            {
                queued = Sample((await ScrapeAsync(server)).Text, "volkaris_password_hashing_queue_length");
                await Task.Delay(10);
            }
            // Stops early once the registrations are done, as the queue is empty then and no login
            // would be turned away.
            for (var login = 0; login < 20 && busy == 0 && !registrations.All(registration => registration.IsCompleted); login++)
                busy += (await server.LoginAsync(RunningCloudServer.UniqueName())).Status == HttpStatusCode.ServiceUnavailable ? 1 : 0;
            // Lets the round finish, so the next one fills an empty queue and the last scrape
            // finds a length of 0.
            await Task.WhenAll(registrations);
        }
        var (_, metrics) = await ScrapeAsync(server);

        Assert.Equal(2, queued);
        Assert.Equal(1, busy);
        Assert.Equal(1, Sample(metrics, """volkaris_logins_total{outcome="busy"}"""));
        Assert.Equal(0, Sample(metrics, "volkaris_password_hashing_queue_length"));
    }

    /// <summary>
    /// Works only for a server started with a metrics address; otherwise MetricsRoot is null.
    /// </summary>
    async Task<(string ContentType, string Text)> ScrapeAsync(RunningCloudServer server)
    {
        using var response = await scraper.GetAsync(new Uri(server.MetricsRoot!, "/metrics"));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return (response.Content.Headers.ContentType!.ToString(), await response.Content.ReadAsStringAsync());
    }

    /// <summary>The value of one sample, written exactly as its name and labels; 0 when the text has no such line.</summary>
    static double Sample(string metrics, string series)
    {
        // The series is escaped because its braces would otherwise be read as regex syntax. The
        // anchors make it a whole line, so a longer name that ends the same way does not match:
        // "volkaris_tokens_live 1" gives 1.
        var line = Regex.Match(metrics, "^" + Regex.Escape(series) + " (\\S+)$", RegexOptions.Multiline);
        return line.Success ? double.Parse(line.Groups[1].Value, CultureInfo.InvariantCulture) : 0;
    }

    /// <summary>
    /// Closes the scraping client before the servers it was connected to.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        scraper.Dispose();
        await servers.DisposeAsync();
    }
}
