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

    // A bucket whose window has ended starts a new one; otherwise it counts while it has room. A
    // bucket without room is locked all the same (an update on conflict locks the row even when its
    // condition fails), so the window ends read next are the ones that held the attempt back.
    const string CountTail = """
        ON CONFLICT (bucket) DO UPDATE SET
            window_start = CASE WHEN login_attempts.window_start + excluded.window_ms <= excluded.window_start
                THEN excluded.window_start ELSE login_attempts.window_start END,
            attempts = CASE WHEN login_attempts.window_start + excluded.window_ms <= excluded.window_start
                THEN 1 ELSE login_attempts.attempts + 1 END,
            window_ms = excluded.window_ms,
            attempt_limit = excluded.attempt_limit
        WHERE login_attempts.window_start + excluded.window_ms <= excluded.window_start
            OR login_attempts.attempts < excluded.attempt_limit
        RETURNING bucket, window_start
        """;

    // Counts in every bucket with room and keeps the counts only when that was all of them; the rows
    // stay locked until the commit or the rollback, so no other attempt sees a count that is taken
    // back. Every writer takes the rows in the order of their keys, so two attempts never wait for
    // each other in a circle.
    public async Task<LoginReservation> ReserveAttemptAsync(IReadOnlyList<LoginBucket> buckets, long now, CancellationToken cancellation)
    {
        buckets = [.. buckets.OrderBy(bucket => bucket.Key, StringComparer.Ordinal)];
        var rows = buckets.Select((_, i) => $"(@bucket{i}, @now, @window{i}, @limit{i}, 1)");
        var keys = buckets.Select((_, i) => $"@bucket{i}");
        var parameters = buckets.SelectMany((bucket, i) => new (string, object)[]
            {
                ($"@bucket{i}", bucket.Key), ($"@window{i}", (long)bucket.Window.TotalMilliseconds), ($"@limit{i}", bucket.Limit),
            })
            .Append(("@now", now)).ToArray();
        await using var connection = await OpenConnectionAsync(cancellation);
        await using var transaction = await connection.BeginTransactionAsync(cancellation);
        var counted = new Dictionary<string, long>();
        var windowEnds = new Dictionary<string, long>();
        await using (var command = Prepare(connection, transaction, $"""
            INSERT INTO login_attempts (bucket, window_start, window_ms, attempt_limit, attempts) VALUES {string.Join(", ", rows)} {CountTail};
            SELECT bucket, window_start + window_ms FROM login_attempts WHERE bucket IN ({string.Join(", ", keys)})
            """, parameters))
        await using (var reader = await command.ExecuteReaderAsync(cancellation))
        {
            while (await reader.ReadAsync(cancellation))
                counted[reader.GetString(0)] = reader.GetInt64(1);
            await reader.NextResultAsync(cancellation);
            while (await reader.ReadAsync(cancellation))
                windowEnds[reader.GetString(0)] = reader.GetInt64(1);
        }
        if (counted.Count == buckets.Count)
        {
            await transaction.CommitAsync(cancellation);
            return new(counted, null);
        }
        await transaction.RollbackAsync(cancellation);
        return new(new Dictionary<string, long>(), buckets.Where(bucket => !counted.ContainsKey(bucket.Key)).Max(bucket => windowEnds[bucket.Key]));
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
