namespace Volkaris.CloudServer.Storage;

/// <summary>The counters of login attempts.</summary>
public abstract partial class SqlCloudStore
{
    // Times in Unix milliseconds. Each row carries its own limit and window, so one statement can
    // count in buckets of different kinds.
    const string LoginAttemptSchema = """
        CREATE TABLE IF NOT EXISTS login_attempts (
            bucket TEXT PRIMARY KEY,
            window_start BIGINT NOT NULL,
            window_ms BIGINT NOT NULL,
            attempt_limit INTEGER NOT NULL,
            attempts INTEGER NOT NULL
        );
        """;

    // Takes every bucket's row, making the missing ones empty, and locks it until the commit: an
    // update on conflict locks the row even when it changes nothing. Every writer takes the rows
    // in the order of their keys, so two attempts never wait for each other in a circle.
    const string TakeTail = """
        ON CONFLICT (bucket) DO UPDATE SET window_ms = excluded.window_ms, attempt_limit = excluded.attempt_limit
        RETURNING bucket, window_start, attempts
        """;

    // A bucket whose window has ended starts a new one.
    const string CountTail = """
        SET window_start = CASE WHEN window_start + window_ms <= @now THEN @now ELSE window_start END,
            attempts = CASE WHEN window_start + window_ms <= @now THEN 1 ELSE attempts + 1 END
        """;

    public async Task<LoginReservation> ReserveAttemptAsync(IReadOnlyList<LoginBucket> buckets, long now, CancellationToken cancellation)
    {
        buckets = [.. buckets.OrderBy(bucket => bucket.Key, StringComparer.Ordinal)];
        var rows = buckets.Select((_, i) => $"(@bucket{i}, @now, @window{i}, @limit{i}, 0)");
        var parameters = buckets.SelectMany((bucket, i) => new (string, object)[]
            {
                ($"@bucket{i}", bucket.Key), ($"@window{i}", (long)bucket.Window.TotalMilliseconds), ($"@limit{i}", bucket.Limit),
            })
            .Append(("@now", now)).ToArray();
        await using var connection = await OpenConnectionAsync(cancellation);
        await using var transaction = await connection.BeginTransactionAsync(cancellation);
        var taken = (await ReadAllAsync(connection, transaction,
                $"INSERT INTO login_attempts (bucket, window_start, window_ms, attempt_limit, attempts) VALUES {string.Join(", ", rows)} {TakeTail}",
                row => (Bucket: row.GetString(0), WindowStart: row.GetInt64(1), Attempts: row.GetInt32(2)), cancellation, parameters))
            .ToDictionary(row => row.Bucket);
        var windows = buckets.Select(bucket =>
        {
            var row = taken[bucket.Key];
            var end = row.WindowStart + (long)bucket.Window.TotalMilliseconds;
            return (bucket.Key, Start: end <= now ? now : row.WindowStart, End: end, Full: end > now && row.Attempts >= bucket.Limit);
        }).ToArray();
        if (windows.Any(window => window.Full))
        {
            await transaction.CommitAsync(cancellation);
            return new(new Dictionary<string, long>(), windows.Where(window => window.Full).Max(window => window.End));
        }
        await using (var count = Prepare(connection, transaction,
            $"UPDATE login_attempts {CountTail} WHERE bucket IN ({string.Join(", ", buckets.Select((_, i) => $"@bucket{i}"))})", parameters))
            await count.ExecuteNonQueryAsync(cancellation);
        await transaction.CommitAsync(cancellation);
        return new(windows.ToDictionary(window => window.Key, window => window.Start), null);
    }

    public Task ReleaseAttemptsAsync(IReadOnlyDictionary<string, long> counted, string? forget, CancellationToken cancellation)
    {
        var statements = new List<string>();
        var parameters = new List<(string, object)>();
        foreach (var (bucket, windowStart) in counted.OrderBy(pair => pair.Key, StringComparer.Ordinal))
        {
            var i = parameters.Count;
            statements.Add(bucket == forget
                ? $"DELETE FROM login_attempts WHERE bucket = @p{i}"
                : $"UPDATE login_attempts SET attempts = attempts - 1 WHERE bucket = @p{i} AND window_start = @p{i + 1} AND attempts > 0");
            parameters.Add(($"@p{i}", bucket));
            parameters.Add(($"@p{i + 1}", windowStart));
        }
        return statements.Count == 0
            ? Task.CompletedTask
            : ExecuteTogetherAsync(string.Join(";\n", statements), cancellation, [.. parameters]);
    }

    // Rows an attempt holds at the moment are left for the next prune: a prune that waited for them
    // while holding others could close a circle with that attempt.
    public Task PruneAttemptsAsync(long now, CancellationToken cancellation) =>
        ExecuteAsync($"""
            DELETE FROM login_attempts WHERE bucket IN (
                SELECT bucket FROM login_attempts WHERE window_start + window_ms < @now{SkipLockedRows})
            """, cancellation, ("@now", now));
}
