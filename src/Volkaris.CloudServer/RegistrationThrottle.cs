using System.Net;
using Volkaris.CloudServer.Storage;

namespace Volkaris.CloudServer;

/// <summary>How many registrations are allowed in each window; the service's settings fill it in.</summary>
public sealed record RegistrationLimits(int PerAddress, int Overall)
{
    public static readonly TimeSpan AddressWindow = TimeSpan.FromMinutes(10);
    public static readonly TimeSpan OverallWindow = TimeSpan.FromMinutes(1);
}

/// <summary>
/// Keeps one client from creating accounts in bulk or listing taken names by registering them:
/// every registration counts, taken or refused as a duplicate, against its address and against
/// a budget of the whole service.
/// </summary>
public sealed class RegistrationThrottle(ILoginAttemptStore store, TimeProvider clock, RegistrationLimits limits)
{
    readonly AttemptCounter counter = new(store, clock);

    /// <summary>How long the client has to wait; zero when this registration may go ahead.</summary>
    public async Task<TimeSpan> BeginAsync(IPAddress? client, CancellationToken cancellation) =>
        (await counter.CountAsync(
        [
            new($"register:{AttemptCounter.AddressKey(client)}", limits.PerAddress, RegistrationLimits.AddressWindow),
            new("register", limits.Overall, RegistrationLimits.OverallWindow),
        ], cancellation)).RetryAfter;
}
