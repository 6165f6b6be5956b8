using System.Net;
using System.Net.Sockets;
using Volkaris.CloudServer.Storage;

namespace Volkaris.CloudServer;

/// <summary>What counting an attempt gave: let through (<see cref="RetryAfter"/> zero) with where it counted, or turned away.</summary>
public sealed record CountedAttempt(TimeSpan RetryAfter, IReadOnlyDictionary<string, long> Counted);

/// <summary>
/// Counts an attempt in every one of its buckets or, when one is full, in none, and drops the
/// buckets whose windows have ended now and then. The counters live in the database, so several
/// services on one database share them.
/// </summary>
public sealed class AttemptCounter(ILoginAttemptStore store, TimeProvider clock)
{
    const int AttemptsBetweenPrunes = 1000;
    int attemptsSincePrune;

    public async Task<CountedAttempt> CountAsync(IReadOnlyList<LoginBucket> buckets, CancellationToken cancellation)
    {
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        if (Interlocked.Increment(ref attemptsSincePrune) % AttemptsBetweenPrunes == 0)
            await store.PruneAttemptsAsync(now, cancellation);
        var reservation = await store.ReserveAttemptAsync(buckets, now, cancellation);
        var retryAfter = reservation.FullUntil is { } end ? TimeSpan.FromMilliseconds(end - now) : TimeSpan.Zero;
        return new(retryAfter, reservation.Counted);
    }

    /// <summary>The client's address as the counters name it: an IPv6 client by its /64 network, which one machine usually gets whole.</summary>
    public static string AddressKey(IPAddress? client)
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
