using System.Net;
using Volkaris.CloudServer.Storage;

namespace Volkaris.CloudServer;

/// <summary>
/// How many login attempts are allowed in each window; the service's settings fill it in.
/// <see cref="PerAddress"/> attempts from one address are free; past them each further one waits
/// <see cref="FirstAddressDelay"/>, then twice as long, up to <see cref="LongestAddressDelay"/>.
/// </summary>
public sealed record LoginLimits(int PerNameAndAddress, int PerAddress, int Overall)
{
    public static readonly TimeSpan NameAndAddressWindow = TimeSpan.FromMinutes(5);
    public static readonly TimeSpan AddressWindow = TimeSpan.FromMinutes(10);
    public static readonly TimeSpan OverallWindow = TimeSpan.FromMinutes(1);
    public static readonly TimeSpan FirstAddressDelay = TimeSpan.FromSeconds(1);
    public static readonly TimeSpan LongestAddressDelay = TimeSpan.FromMinutes(1);
}

/// <summary>A login attempt the throttle let through (<see cref="RetryAfter"/> zero) or turned away.</summary>
public sealed record LoginAttempt(TimeSpan RetryAfter, IReadOnlyDictionary<string, long> Counted, string NameAndAddressBucket);

/// <summary>
/// Slows down password guessing. An attempt counts, before the password is checked, against the
/// name as typed from that client address (a hard limit), against the address over all names, and
/// against a budget of the whole service. The address's counter never shuts it out: past its free
/// attempts it spaces them out ever further, up to a minute, so a guesser crawls while the owner of
/// an account behind the same address (a shared NAT, a proxy) waits a minute at most. A stranger's
/// failures fill only their own address's counters. An attempt turned away counts nowhere; a
/// successful login takes its count back.
/// </summary>
public sealed class LoginThrottle(ILoginAttemptStore store, TimeProvider clock, LoginLimits limits)
{
    readonly AttemptCounter counter = new(store, clock);

    public async Task<LoginAttempt> BeginAsync(string nameKey, IPAddress? client, CancellationToken cancellation)
    {
        var address = AttemptCounter.AddressKey(client);
        LoginBucket[] buckets =
        [
            new($"name:{address} {nameKey}", limits.PerNameAndAddress, LoginLimits.NameAndAddressWindow),
            new($"address:{address}", int.MaxValue, LoginLimits.AddressWindow,
                new GrowingDelays(limits.PerAddress, LoginLimits.FirstAddressDelay, LoginLimits.LongestAddressDelay)),
            new("overall", limits.Overall, LoginLimits.OverallWindow),
        ];
        var attempt = await counter.CountAsync(buckets, cancellation);
        return new(attempt.RetryAfter, attempt.Counted, buckets[0].Key);
    }

    /// <summary>The right password: this name and address start afresh, and the shared counters get their place back.</summary>
    public Task SucceededAsync(LoginAttempt attempt, CancellationToken cancellation) =>
        store.ReleaseAttemptsAsync(attempt.Counted, attempt.NameAndAddressBucket, cancellation);
}
