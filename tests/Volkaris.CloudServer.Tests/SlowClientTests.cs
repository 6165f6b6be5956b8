/*
 * Opens logins whose bodies trickle in and checks that they neither block other logins nor stay
 * open past the limits. TrickleAsync starts such a sender against a service with lowered limits,
 * and the tests read its status or log in beside it. Each test starts its own server from fresh
 * options, which DisposeAsync releases at the end.
 */
using System.Net;
using Volkaris.CloudLoad;

namespace Volkaris.CloudServer.Tests;

/// <summary>Clients that send their login bodies a few bytes at a time hold no hashing place and get cut off.</summary>
public sealed class SlowClientTests : IAsyncLifetime
{
    readonly StartedServers servers = new("slow");

    public static TheoryData<string> Stores => TestStores.Rows;

    /// <summary>
    /// At 10 bytes per second a body of 3000 bytes needs 300 seconds, far beyond the 60 allowed
    /// here, so none of these bodies arrives whole during a test.
    /// </summary>
    static Task<SlowSender> TrickleAsync(RunningCloudServer server, int bodyBytes) =>
        SlowSender.StartAsync(new Uri(server.Root, "/api/"), bodyBytes, bytesPerSecond: 10, longest: TimeSpan.FromSeconds(60));

    [Theory, MemberData(nameof(Stores))]
    public async Task LoginsGetThroughWhileSlowSendersHoldEveryHashingPlace(string store)
    {
        // Two places and no queue: if the four slow senders took places before their bodies were
        // complete, the login would find none free.
        var options = await servers.FreshAsync(store);
        (options.HashingConcurrency, options.HashingQueue) = (2, 0);
        // Much longer than the half-second wait below, so the slow senders are not cut off before
        // the login is tried.
        options.BodyReadDeadline = TimeSpan.FromSeconds(30);
        var server = await servers.StartAsync(options);
        var name = RunningCloudServer.UniqueName();
        await server.NewAccountAsync(name);
        var slow = new List<SlowSender>();
        try
        {
            for (var sender = 0; sender < 4; sender++)
                slow.Add(await TrickleAsync(server, 3000));
            // Long enough for the slow requests to be under way inside the service.
            await Task.Delay(500);
            // Logs in from another address, so the slow senders' connections do not count against
            // this client.
            await using var elsewhere = server.From(IPAddress.Parse("127.0.0.2"));

            Assert.Equal(HttpStatusCode.OK, (await elsewhere.LoginAsync(name)).Status);
        }
        finally
        {
            // Closes the slow connections even if the login failed, before the server itself is
            // disposed.
            foreach (var sender in slow)
                await sender.DisposeAsync();
        }
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task ABodyStillArrivingAtItsDeadlineIsRefused(string store)
    {
        var options = await servers.FreshAsync(store);
        // One second against the 300 the body would take, so the deadline must end the request.
        options.BodyReadDeadline = TimeSpan.FromSeconds(1);
        var server = await servers.StartAsync(options);

        await using var slow = await TrickleAsync(server, 3000);

        Assert.Equal("408", await slow.StatusAsync());
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task ACredentialsBodyOverItsLimitIsRefusedBeforeItArrives(string store)
    {
        var server = await servers.StartAsync(await servers.FreshAsync(store));

        // 16 KB promised and never sent: the answer comes from the headers alone.
        await using var large = await TrickleAsync(server, 16 * 1024);

        // A 408 here would mean that the service had waited for the body instead of judging its
        // announced length.
        Assert.Equal("413", await large.StatusAsync());
    }

    public Task InitializeAsync() => Task.CompletedTask;

    public Task DisposeAsync() => servers.DisposeAsync().AsTask();
}
