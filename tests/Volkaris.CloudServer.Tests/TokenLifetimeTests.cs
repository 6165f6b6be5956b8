/*
 * Exercises running cloud servers through their HTTP calls to check when a token stops being
 * accepted. Each theory runs once per row of TestStores.Rows, and xunit makes a new instance of
 * the class for each run, so no test sees another's StartedServers. Time is moved by adding to
 * servers.Clock.Now, which lets months pass at once. Loading with a token serves as the probe for
 * whether it is live, but a successful load also counts as a use and renews the token, so the
 * order of loads and clock steps matters.
 */
using System.Net;

namespace Volkaris.CloudServer.Tests;

/// <summary>Tokens expire when unused, are capped per account and can be revoked; two services on one database agree on all of it.</summary>
public sealed class TokenLifetimeTests : IAsyncLifetime
{
    readonly StartedServers servers = new("token");

    /// <summary>
    /// MemberData looks the name up on this class, so the shared rows are passed on from here.
    /// </summary>
    public static TheoryData<string> Stores => TestStores.Rows;

    /// <summary>
    /// Without options, the server gets the defaults for the store and this test's data directory.
    /// A test that needs two servers on one database passes the same options to both calls.
    /// </summary>
    Task<RunningCloudServer> StartAsync(string store, CloudServerOptions? options = null) =>
        servers.StartAsync(options ?? TestStores.Options(store, servers.DataDirectory));

    [Theory, MemberData(nameof(Stores))]
    public async Task ATokenLivesNinetyDaysFromItsLastUse(string store)
    {
        var server = await StartAsync(store);
        var kept = await server.NewAccountAsync(RunningCloudServer.UniqueName());
        var idle = await server.NewAccountAsync(RunningCloudServer.UniqueName());

        // With a lifetime of 90 days this is day 89. Only the first token is used here, which
        // starts its 90 days again; the idle one keeps counting from its creation.
        servers.Clock.Now += TokenSessions.Lifetime - TimeSpan.FromDays(1);
        Assert.Equal(HttpStatusCode.OK, (await server.LoadAsync(kept)).Status);
        // Now day 91: the kept token was last used 2 days ago, the idle one was never used and is
        // one day over.
        servers.Clock.Now += TimeSpan.FromDays(2);

        Assert.Equal(HttpStatusCode.OK, (await server.LoadAsync(kept)).Status);
        var expired = await server.LoadAsync(idle);
        Assert.Equal(HttpStatusCode.Unauthorized, expired.Status);
        Assert.Equal(ApiMessages.NotLoggedIn, expired.Message);
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task ANewLoginRevokesTheOldestTokenBeyondTheCap(string store)
    {
        var server = await StartAsync(store);
        var name = RunningCloudServer.UniqueName();
        var tokens = new List<string> { await server.NewAccountAsync(name) };
        // Creating the account already gave one token, so this many logins make one more than the
        // cap.
        for (var login = 0; login < TokenSessions.LiveTokensPerAccount; login++)
        {
            // A second between logins gives each token a different time, so there is no tie over
            // which is the oldest.
            servers.Clock.Now += TimeSpan.FromSeconds(1);
            tokens.Add((await server.LoginAsync(name)).Member("token")!);
        }

        Assert.Equal(HttpStatusCode.Unauthorized, (await server.LoadAsync(tokens[0])).Status);
        // The other tokens must all still work, which shows that just one was given up for the
        // newest login.
        foreach (var live in tokens.Skip(1))
            Assert.Equal(HttpStatusCode.OK, (await server.LoadAsync(live)).Status);
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task LogoutRevokesOnlyThePresentedToken(string store)
    {
        var server = await StartAsync(store);
        var name = RunningCloudServer.UniqueName();
        var first = await server.NewAccountAsync(name);
        var second = (await server.LoginAsync(name)).Member("token")!;

        var logout = await server.LogoutAsync(first);

        Assert.Equal(HttpStatusCode.OK, logout.Status);
        Assert.Equal(ApiMessages.LoggedOut, logout.Message);
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.LoadAsync(first)).Status);
        // A revoked token cannot log out a second time, and a logout that presents no token is
        // refused as well.
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.LogoutAsync(first)).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.SendAsync(HttpMethod.Post, "/api/auth/logout")).Status);
        Assert.Equal(HttpStatusCode.OK, (await server.LoadAsync(second)).Status);
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task TwoServicesOnOneDatabaseActAsOne(string store)
    {
        var options = await servers.FreshAsync(store);
        // Lowered so that the few guesses under other names further down are enough to reach the
        // limit for the address.
        options.LoginAttemptsPerAddress = 8;
        var (first, second) = (await StartAsync(store, options), await StartAsync(store, options));
        var name = RunningCloudServer.UniqueName();
        var token = await first.NewAccountAsync(name);

        // Guesses spread over both services count together.
        for (var guess = 0; guess < options.LoginAttemptsPerNameAndAddress; guess++)
            await (guess % 2 == 0 ? first : second).LoginAsync(name, "guess" + guess);
        // This login gives no wrong password, yet it is refused: once the limit is reached, even
        // the right password does not get through on either service.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await second.LoginAsync(name)).Status);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await first.LoginAsync(name)).Status);
        for (var guess = 0; guess < 3; guess++)
            await first.LoginAsync(RunningCloudServer.UniqueName(), "guess" + guess);
        // The name is new and has no guesses against it, so only the count for the address can
        // explain the refusal, and that count was last raised on the other service.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await second.LoginAsync(RunningCloudServer.UniqueName())).Status);

        // A token from one works on the other; revoked on one, it is gone on both; expiry is shared too.
        Assert.Equal(HttpStatusCode.OK, (await second.LoadAsync(token)).Status);
        var other = await second.NewAccountAsync(RunningCloudServer.UniqueName());
        Assert.Equal(HttpStatusCode.OK, (await second.LogoutAsync(token)).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await first.LoadAsync(token)).Status);
        // The load on day 60 goes to the first service and renews the token. On day 120 it is past
        // 90 days from its creation but only 60 from its last use, so the second service accepts
        // it only if it sees that renewal.
        servers.Clock.Now += TimeSpan.FromDays(60);
        Assert.Equal(HttpStatusCode.OK, (await first.LoadAsync(other)).Status);
        servers.Clock.Now += TimeSpan.FromDays(60);
        Assert.Equal(HttpStatusCode.OK, (await second.LoadAsync(other)).Status);
    }

    public Task InitializeAsync() => Task.CompletedTask;

    /// <summary>
    /// StartedServers returns a ValueTask, while xunit's IAsyncLifetime asks for a Task.
    /// </summary>
    public Task DisposeAsync() => servers.DisposeAsync().AsTask();
}
