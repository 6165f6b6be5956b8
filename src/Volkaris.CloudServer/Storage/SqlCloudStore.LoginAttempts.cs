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

    // Each attempt's time and the bucket's delays, for buckets that space attempts out; counters
    // from before have none.
    static async Task AddLoginAttemptDelaysAsync(SchemaChange change)
    {
        await change.AddColumnAsync("login_attempts", "last_at", "BIGINT NOT NULL DEFAULT 0");
        await change.AddColumnAsync("login_attempts", "free_attempts", "INTEGER NOT NULL DEFAULT 2147483647");
        await change.AddColumnAsync("login_attempts", "first_delay_ms", "BIGINT NOT NULL DEFAULT 0");
        await change.AddColumnAsync("login_attempts", "longest_delay_ms", "BIGINT NOT NULL DEFAULT 0");
    }

    // The wait a bucket asks after its <attempts>-th attempt before the next: none while attempts
    // are free, then the first delay doubled once per attempt past them, up to the longest.
    static string DelayAfter(string attempts, string row) => $"""
        (CASE WHEN {attempts} < {row}.free_attempts THEN 0
            WHEN {attempts} - {row}.free_attempts >= 30 OR ({row}.first_delay_ms << ({attempts} - {row}.free_attempts)) > {row}.longest_delay_ms
                THEN {row}.longest_delay_ms
            ELSE {row}.first_delay_ms << ({attempts} - {row}.free_attempts) END)
        """;

    // A bucket whose window has ended starts a new one; otherwise it counts while it has room and,
    // past its free attempts, its delay since the last attempt is over (free ones are not compared
    // by time, as attempts racing each other may take their turns out of the order of their clocks). A bucket without room is locked all the same (an
    // update on conflict locks the row even when its condition fails), so the times read next are
    // the ones that held the attempt back.
    static readonly string CountTail = $"""
        ON CONFLICT (bucket) DO UPDATE SET
            window_start = CASE WHEN login_attempts.window_start + excluded.window_ms <= excluded.window_start
                THEN excluded.window_start ELSE login_attempts.window_start END,
            attempts = CASE WHEN login_attempts.window_start + excluded.window_ms <= excluded.window_start
                THEN 1 ELSE login_attempts.attempts + 1 END,
            last_at = excluded.last_at,
            window_ms = excluded.window_ms,
            attempt_limit = excluded.attempt_limit,
            free_attempts = excluded.free_attempts,
            first_delay_ms = excluded.first_delay_ms,
            longest_delay_ms = excluded.longest_delay_ms
        WHERE login_attempts.window_start + excluded.window_ms <= excluded.window_start
            OR (login_attempts.attempts < excluded.attempt_limit
                AND (login_attempts.attempts < excluded.free_attempts
                    OR login_attempts.last_at + {DelayAfter("login_attempts.attempts", "excluded")} <= excluded.last_at))
        RETURNING bucket, window_start
        """;

    // When a bucket that held an attempt back has room again: at the end of its window when it is
    // full, otherwise when its delay is over, if the window does not end first.
    static readonly string RoomAgain = $"""
        CASE WHEN attempts >= attempt_limit OR last_at + {DelayAfter("attempts", "login_attempts")} > window_start + window_ms
            THEN window_start + window_ms
            ELSE last_at + {DelayAfter("attempts", "login_attempts")} END
        """;

    // Counts in every bucket with room and keeps the counts only when that was all of them; the rows
    // stay locked until the commit or the rollback, so no other attempt sees a count that is taken
    // back. Every writer takes the rows in the order of their keys, so two attempts never wait for
    // each other in a circle.
    public async Task<LoginReservation> ReserveAttemptAsync(IReadOnlyList<LoginBucket> buckets, long now, CancellationToken cancellation)
    {
        buckets = [.. buckets.OrderBy(bucket => bucket.Key, StringComparer.Ordinal)];
        var rows = buckets.Select((_, i) => $"(@bucket{i}, @now, @window{i}, @limit{i}, 1, @now, @free{i}, @first{i}, @longest{i})");
        var keys = buckets.Select((_, i) => $"@bucket{i}");
        var parameters = buckets.SelectMany((bucket, i) => new (string, object)[]
            {
                ($"@bucket{i}", bucket.Key), ($"@window{i}", (long)bucket.Window.TotalMilliseconds), ($"@limit{i}", bucket.Limit),
                ($"@free{i}", bucket.Delays?.FreeAttempts ?? bucket.Limit),
                ($"@first{i}", (long)(bucket.Delays?.FirstDelay.TotalMilliseconds ?? 0)),
                ($"@longest{i}", (long)(bucket.Delays?.LongestDelay.TotalMilliseconds ?? 0)),
            })
            .Append(("@now", now)).ToArray();
        await using var connection = await OpenConnectionAsync(cancellation);
        await using var transaction = await connection.BeginTransactionAsync(cancellation);
        var counted = new Dictionary<string, long>();
        var roomAgain = new Dictionary<string, long>();
        await using (var command = Prepare(connection, transaction, $"""
            INSERT INTO login_attempts (bucket, window_start, window_ms, attempt_limit, attempts, last_at, free_attempts, first_delay_ms, longest_delay_ms)
            VALUES {string.Join(", ", rows)} {CountTail};
            SELECT bucket, {RoomAgain} FROM login_attempts WHERE bucket IN ({string.Join(", ", keys)})
            """, parameters))
        await using (var reader = await command.ExecuteReaderAsync(cancellation))
        {
            while (await reader.ReadAsync(cancellation))
                counted[reader.GetString(0)] = reader.GetInt64(1);
            await reader.NextResultAsync(cancellation);
            while (await reader.ReadAsync(cancellation))
                roomAgain[reader.GetString(0)] = reader.GetInt64(1);
        }
        if (counted.Count == buckets.Count)
        {
            await transaction.CommitAsync(cancellation);
            return new(counted, null);
        }
        await transaction.RollbackAsync(cancellation);
        return new(new Dictionary<string, long>(), buckets.Where(bucket => !counted.ContainsKey(bucket.Key)).Max(bucket => roomAgain[bucket.Key]));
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
