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

    // A bucket whose window has ended starts a new one; otherwise it counts while it has room.
    // The database applies this row by row under its lock, so parallel attempts cannot both take
    // the last place. Every writer takes the rows in the order of their keys, so two attempts never
    // wait for each other in a circle.
    const string ReserveTail = """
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

    public async Task<IReadOnlyDictionary<string, long>> ReserveAttemptAsync(IReadOnlyList<LoginBucket> buckets, long now, CancellationToken cancellation)
    {
        buckets = [.. buckets.OrderBy(bucket => bucket.Key, StringComparer.Ordinal)];
        var rows = buckets.Select((_, i) => $"(@bucket{i}, @now, @window{i}, @limit{i}, 1)");
        var parameters = buckets.SelectMany((bucket, i) => new (string, object)[]
            {
                ($"@bucket{i}", bucket.Key), ($"@window{i}", (long)bucket.Window.TotalMilliseconds), ($"@limit{i}", bucket.Limit),
            })
            .Append(("@now", now)).ToArray();
        var counted = await ReadAllAsync(
            $"INSERT INTO login_attempts (bucket, window_start, window_ms, attempt_limit, attempts) VALUES {string.Join(", ", rows)} {ReserveTail}",
            row => (Bucket: row.GetString(0), WindowStart: row.GetInt64(1)), cancellation, parameters);
        return counted.ToDictionary(row => row.Bucket, row => row.WindowStart);
    }

    public Task<long?> WindowEndAsync(string bucket, CancellationToken cancellation) =>
        ReadSingleAsync<long?>("SELECT window_start + window_ms FROM login_attempts WHERE bucket = @bucket",
            row => row.GetInt64(0), cancellation, ("@bucket", bucket));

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
