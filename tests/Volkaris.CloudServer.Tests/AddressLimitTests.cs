/*
 * Checks how failed logins slow down an address, and which address a request is counted under. The
 * delay test moves the servers' shared clock by the times the server asks for, so no real time is
 * spent waiting. The proxy tests send requests from chosen loopback addresses with different
 * forwarded clients and see whether their guesses add up. The servers started by a test end with
 * it in DisposeAsync.
 */
using System.Net;

namespace Volkaris.CloudServer.Tests;

/// <summary>
/// Guesses from one address slow that address down without shutting out its other players, and
/// behind a trusted proxy the client it names is the address that counts.
/// </summary>
public sealed class AddressLimitTests : IAsyncLifetime
{
    readonly StartedServers servers = new("address");

    public static TheoryData<string> Stores => TestStores.Rows;

    [Theory, MemberData(nameof(Stores))]
    public async Task ThirtyWrongLoginsFromTheOwnersAddressKeepTheOwnerOutForAMinuteAtMost(string store)
    {
        var options = await servers.FreshAsync(store);
        // Taken from newly built options, so the delay is measured under the default limit
        // whatever the test store's options hold.
        options.LoginAttemptsPerAddress = new CloudServerOptions().LoginAttemptsPerAddress;
        var server = await servers.StartAsync(options);
        var owner = RunningCloudServer.UniqueName();
        await server.NewAccountAsync(owner);

        // A guesser who waits out every delay, as a patient one would.
        for (var guess = 0; guess < 30; guess++)
        {
            var name = RunningCloudServer.UniqueName();
            // Repeats the same guess until an answer carries no Retry-After, so all thirty get
            // past the delay. A new name for each guess leaves the address as what they have in
            // common.
            while ((await server.LoginAsync(name, "guess1")).Headers.RetryAfter?.Delta is { } wait)
                servers.Clock.Now += wait;
        }
        var login = await server.LoginAsync(owner);
        var waited = login.Headers.RetryAfter?.Delta ?? TimeSpan.Zero;
        servers.Clock.Now += waited;

        // A login that is let in at once counts as a wait of zero, which the range includes.
        Assert.InRange(waited, TimeSpan.Zero, LoginLimits.LongestAddressDelay);
        Assert.Equal(HttpStatusCode.OK, (await server.LoginAsync(owner)).Status);
    }

    public static IEnumerable<object?[]> Forwarding => TestStores.Cross(
    [
        // trusted proxies, the client the requests come from, whether guesses via different X-Forwarded-For count apart
        ["", "127.0.0.2", false],
        ["127.0.0.2", "127.0.0.2", true],
        ["127.0.0.0/30", "127.0.0.2", true],
        ["127.0.0.3", "127.0.0.2", false],
    ]);

    [Theory, MemberData(nameof(Forwarding))]
    public async Task OnlyATrustedProxyNamesTheClient(string store, string trustedProxies, string from, bool apart)
    {
        var options = await servers.FreshAsync(store);
        options.TrustedProxies = trustedProxies;
        var server = await servers.StartAsync(options);
        var name = RunningCloudServer.UniqueName();
        await server.NewAccountAsync(name);
        var proxy = servers.Keep(server.From(IPAddress.Parse(from)));

        for (var guess = 0; guess < options.LoginAttemptsPerNameAndAddress; guess++)
            await proxy.LoginAsync(name, "guess" + guess, forwardedFor: "203.0.113.5");
        // The password is right this time, so a refusal can come only from the limit the guesses
        // used up under the other forwarded address.
        var other = await proxy.LoginAsync(name, forwardedFor: "198.51.100.9");

        Assert.Equal(apart ? HttpStatusCode.OK : HttpStatusCode.TooManyRequests, other.Status);
    }

    [Fact]
    public async Task ATrustedProxyThatIsNoAddressStopsTheStartWithItsName()
    {
        var options = TestStores.Options(TestStores.Sqlite, servers.DataDirectory);
        options.TrustedProxies = "127.0.0.1, proxy.local";

        var refusal = await Assert.ThrowsAsync<InvalidOperationException>(() => servers.StartAsync(options));

        Assert.Contains("'proxy.local'", refusal.Message);
    }

    public Task InitializeAsync() => Task.CompletedTask;

    public Task DisposeAsync() => servers.DisposeAsync().AsTask();
}
