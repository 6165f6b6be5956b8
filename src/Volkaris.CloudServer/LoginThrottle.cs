using System.Net;
using System.Net.Sockets;
using Volkaris.CloudServer.Storage;

namespace Volkaris.CloudServer;

/// <summary>How many login attempts are allowed in each window; the service's settings fill it in.</summary>
public sealed record LoginLimits(int PerNameAndAddress, int PerAddress, int Overall)
{
    public static readonly TimeSpan NameAndAddressWindow = TimeSpan.FromMinutes(5);
    public static readonly TimeSpan AddressWindow = TimeSpan.FromMinutes(10);
    public static readonly TimeSpan OverallWindow = TimeSpan.FromMinutes(1);
}

/// <summary>A login attempt the throttle let through (<see cref="RetryAfter"/> zero) or turned away.</summary>
public sealed record LoginAttempt(TimeSpan RetryAfter, IReadOnlyDictionary<string, long> Counted, string NameAndAddressBucket);

/// <summary>
/// Slows down password guessing. An attempt counts, before the password is checked, against the
/// name as typed from that client address, against the address over all names, and against a
/// budget of the whole service. A stranger's failures fill only their own address's counters, so
/// the owner of a name can still log in from theirs. An attempt turned away counts nowhere; a
/// successful login takes its count back.
/// The counters live in the database, so several services on one database share them.
/// </summary>
public sealed class LoginThrottle(ILoginAttemptStore store, TimeProvider clock, LoginLimits limits)
{
    const int AttemptsBetweenPrunes = 1000;
    int attemptsSincePrune;

    public async Task<LoginAttempt> BeginAsync(string nameKey, IPAddress? client, CancellationToken cancellation)
    {
        var address = AddressKey(client);
        LoginBucket[] buckets =
        [
            new($"name:{address} {nameKey}", limits.PerNameAndAddress, LoginLimits.NameAndAddressWindow),
            new($"address:{address}", limits.PerAddress, LoginLimits.AddressWindow),
            new("overall", limits.Overall, LoginLimits.OverallWindow),
        ];
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        await PruneNowAndThenAsync(now, cancellation);
        var reservation = await store.ReserveAttemptAsync(buckets, now, cancellation);
        var retryAfter = reservation.FullUntil is { } end ? TimeSpan.FromMilliseconds(end - now) : TimeSpan.Zero;
        return new(retryAfter, reservation.Counted, buckets[0].Key);
    }

    /// <summary>The right password: this name and address start afresh, and the shared counters get their place back.</summary>
    public Task SucceededAsync(LoginAttempt attempt, CancellationToken cancellation) =>
        store.ReleaseAttemptsAsync(attempt.Counted, attempt.NameAndAddressBucket, cancellation);

    async Task PruneNowAndThenAsync(long now, CancellationToken cancellation)
    {
        if (Interlocked.Increment(ref attemptsSincePrune) % AttemptsBetweenPrunes == 0)
            await store.PruneAttemptsAsync(now, cancellation);
    }

    /// <summary>An IPv6 client is counted by its /64 network, which one machine usually gets whole.</summary>
    static string AddressKey(IPAddress? client)
    {
        if (client is null)
            return "unknown";
        if (client.IsIPv4MappedToIPv6)
            client = client.MapToIPv4();
        if (client.AddressFamily != AddressFamily.InterNetworkV6)
            return client.ToString();
        var bytes = client.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes) + "/64";
    }
}
