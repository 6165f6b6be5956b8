/*
 * Keeps bearer tokens as hashes in two tables, tokens for ownership and token_lifetimes for issue
 * and last use. A token counts only while it has a row in both, so the reads join the tables and
 * the multi-statement writes go through ExecuteTogetherAsync as one transaction. Callers supply
 * the clock and judge expiry themselves.
 */
using System.Security.Cryptography;

namespace Volkaris.CloudServer.Storage;

/// <summary>Token hashes and their lifetimes.</summary>
public abstract partial class SqlCloudStore
{
    // When each token was issued and last used (Unix milliseconds). A token row without a
    // lifetime row counts as revoked.
    const string TokenSchema = """
        CREATE TABLE IF NOT EXISTS token_lifetimes (
            token_hash {binary} PRIMARY KEY,
            account_id BIGINT NOT NULL,
            issued_at BIGINT NOT NULL,
            last_used_at BIGINT NOT NULL
        );
        """;

    const string RevokeBeyondNewest = """
        DELETE FROM tokens WHERE account_id = @account AND token_hash NOT IN (
            SELECT token_hash FROM token_lifetimes WHERE account_id = @account ORDER BY issued_at DESC, token_hash LIMIT @keep);
        DELETE FROM token_lifetimes WHERE account_id = @account AND token_hash NOT IN (
            SELECT token_hash FROM tokens WHERE account_id = @account);
        """;

    /// <summary>Tokens handed out before they had lifetimes start one now, as the oldest of their account.</summary>
    const string AdoptOlderTokens = """
        INSERT INTO token_lifetimes (token_hash, account_id, issued_at, last_used_at)
        SELECT token_hash, account_id, 0, @now FROM tokens t
        WHERE NOT EXISTS (SELECT 1 FROM token_lifetimes l WHERE l.token_hash = t.token_hash)
        ON CONFLICT DO NOTHING
        """;

    /// <summary>
    /// The new rows go in before the trim, so the new token counts towards keep: ten present and
    /// keep 10 leaves ten, not eleven. A duplicate hash breaks the primary key and rolls everything
    /// back.
    /// </summary>
    public Task AddTokenAsync(long accountId, byte[] tokenHash, long now, int keep, CancellationToken cancellation) =>
        ExecuteTogetherAsync(
            """
            INSERT INTO token_lifetimes (token_hash, account_id, issued_at, last_used_at) VALUES (@hash, @account, @now, @now);
            INSERT INTO tokens (token_hash, account_id) VALUES (@hash, @account);
            """ + RevokeBeyondNewest,
            cancellation, ("@hash", tokenHash), ("@account", accountId), ("@now", now), ("@keep", keep));

    /// <summary>
    /// Null means unknown or revoked. An expired token is still returned, so the caller must check
    /// its last use.
    /// </summary>
    public async Task<StoredToken?> FindTokenAsync(byte[] tokenHash, CancellationToken cancellation)
    {
        var token = await ReadSingleAsync<StoredToken?>(
            """
            SELECT t.account_id, t.token_hash, l.last_used_at
            FROM tokens t JOIN token_lifetimes l ON l.token_hash = t.token_hash
            WHERE t.token_hash = @hash
            """,
            row => new StoredToken(row.GetInt64(0), Bytes(row, 1), row.GetInt64(2)), cancellation, ("@hash", tokenHash));
        // The lookup finds the row; the bytes are then confirmed in constant time.
        return token is not null && CryptographicOperations.FixedTimeEquals(token.Hash, tokenHash) ? token : null;
    }

    /// <summary>
    /// The time only moves forward, so a late request with an older now changes nothing, and a
    /// revoked token is not brought back.
    /// </summary>
    public Task TouchTokenAsync(byte[] tokenHash, long now, CancellationToken cancellation) =>
        ExecuteAsync("UPDATE token_lifetimes SET last_used_at = @now WHERE token_hash = @hash AND last_used_at < @now",
            cancellation, ("@hash", tokenHash), ("@now", now));

    /// <summary>
    /// The bound is inclusive. TokenSessions passes now minus the lifetime plus 1 ms, so a token
    /// unused for exactly the lifetime is left out, as it is at login checks.
    /// </summary>
    public Task<long> CountLiveTokensAsync(long usedSince, CancellationToken cancellation) =>
        ReadSingleAsync(
            "SELECT count(*) FROM tokens t JOIN token_lifetimes l ON l.token_hash = t.token_hash WHERE l.last_used_at >= @since",
            row => row.GetInt64(0), cancellation, ("@since", usedSince));

    /// <summary>
    /// An unknown hash deletes nothing and still succeeds, so revoking twice does no harm.
    /// </summary>
    public Task RevokeTokenAsync(byte[] tokenHash, CancellationToken cancellation) =>
        ExecuteTogetherAsync(
            """
            DELETE FROM tokens WHERE token_hash = @hash;
            DELETE FROM token_lifetimes WHERE token_hash = @hash;
            """,
            cancellation, ("@hash", tokenHash));
}
