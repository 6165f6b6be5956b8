/*
 * Registers accounts on one service with lowered limits, first from one loopback address until its
 * own limit refuses, then from a second address until the overall limit does. Each call uses up
 * part of the counts, so the order of the steps matters. The StartedServers field holds the
 * servers and the clock that the last step moves forward.
 */
using System.Globalization;
using System.Net;

namespace Volkaris.CloudServer.Tests;

/// <summary>Registrations count per client address and over the whole service, taken names included.</summary>
public sealed class RegistrationLimitTests : IAsyncLifetime
{
    readonly StartedServers servers = new("registration");

    public static TheoryData<string> Stores => TestStores.Rows;

    [Theory, MemberData(nameof(Stores))]
    public async Task RegistrationsFromOneAddressAndOverAllStopAtTheirLimits(string store)
    {
        var options = await servers.FreshAsync(store);
        (options.RegistrationsPerAddress, options.RegistrationsOverall) = (3, 5);
        var here = await servers.StartAsync(options);
        // Calls the same service from a second address, so it has its own address count but shares
        // the overall one.
        var there = servers.Keep(here.From(IPAddress.Parse("127.0.0.2")));
        var taken = RunningCloudServer.UniqueName();

        Assert.Equal(HttpStatusCode.OK, (await here.RegisterAsync(taken)).Status);
        // Probing a taken name uses up a registration like any other.
        Assert.Equal(HttpStatusCode.Conflict, (await here.RegisterAsync(taken)).Status);
        Assert.Equal(HttpStatusCode.OK, (await here.RegisterAsync(RunningCloudServer.UniqueName())).Status);
        // The fourth attempt from here: two accounts and the conflict have used up the three.
        var fromHere = await here.RegisterAsync(RunningCloudServer.UniqueName());
        // Expected as 429 and not 409, so a client over its limit no longer learns whether a name
        // is taken.
        var probe = await here.RegisterAsync(taken);
        Assert.Equal(HttpStatusCode.OK, (await there.RegisterAsync(RunningCloudServer.UniqueName())).Status);
        Assert.Equal(HttpStatusCode.OK, (await there.RegisterAsync(RunningCloudServer.UniqueName())).Status);
        // The sixth counted attempt: three from here and two from there make five. This address
        // has used only two of its three, so the refusal comes from the overall limit, and the two
        // attempts refused above did not count towards it.
        var overall = await there.RegisterAsync(RunningCloudServer.UniqueName());

        Assert.Equal(HttpStatusCode.TooManyRequests, fromHere.Status);
        Assert.Equal(ApiMessages.TooManyRegistrations(RegistrationLimits.AddressWindow), fromHere.Message);
        Assert.Equal(RegistrationLimits.AddressWindow.TotalSeconds.ToString(CultureInfo.InvariantCulture), fromHere.Headers.RetryAfter!.ToString());
        Assert.Equal(HttpStatusCode.TooManyRequests, probe.Status);
        Assert.Equal(HttpStatusCode.TooManyRequests, overall.Status);
        Assert.Equal(RegistrationLimits.OverallWindow.TotalSeconds.ToString(CultureInfo.InvariantCulture), overall.Headers.RetryAfter!.ToString());
        // Logins are not registrations: the accounts made still sign in.
        Assert.Equal(HttpStatusCode.OK, (await here.LoginAsync(taken)).Status);

        // Moves the service's clock instead of waiting for the window to pass.
        servers.Clock.Now += RegistrationLimits.AddressWindow;
        Assert.Equal(HttpStatusCode.OK, (await here.RegisterAsync(RunningCloudServer.UniqueName())).Status);
    }

    public Task InitializeAsync() => Task.CompletedTask;

    public Task DisposeAsync() => servers.DisposeAsync().AsTask();
}
