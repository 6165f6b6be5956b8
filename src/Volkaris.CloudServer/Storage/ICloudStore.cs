namespace Volkaris.CloudServer.Storage;

/// <summary>The store took a write that cannot last, or cannot be reached: the request fails instead of being acknowledged.</summary>
public sealed class StoreUnavailableException(string message) : Exception(message);

/// <summary>An account's record and its revision, which every save of it raises by one (the first save makes 1).</summary>
public sealed record StoredProgress(ProgressRecord Record, long Revision);

/// <summary>An account as the login needs it.</summary>
public sealed record StoredAccount(long Id, PasswordHash Password);

/// <summary>A live token's owner and when it was last used (Unix milliseconds).</summary>
public sealed record StoredToken(long AccountId, byte[] Hash, long LastUsedAt);

/// <summary>Accounts, their token hashes and one progress record per account.</summary>
public interface ICloudStore : ILoginAttemptStore, IAsyncDisposable
{
    /// <summary>Creates the tables when they do not exist yet and fills in what rows from older versions lack.</summary>
    Task EnsureSchemaAsync(long now, CancellationToken cancellation);

    /// <summary>The new account's id, or null when the user name or its key is taken.</summary>
    Task<long?> CreateAccountAsync(string username, string nameKey, PasswordHash password, CancellationToken cancellation);

    /// <summary>The account of exactly this name, or else the one whose name has this key.</summary>
    Task<StoredAccount?> FindAccountAsync(string username, string nameKey, CancellationToken cancellation);

    /// <summary>Adds a token and revokes the account's oldest ones beyond <paramref name="keep"/>.</summary>
    Task AddTokenAsync(long accountId, byte[] tokenHash, long now, int keep, CancellationToken cancellation);

    /// <summary>The token with this hash, or null for an unknown or revoked one.</summary>
    Task<StoredToken?> FindTokenAsync(byte[] tokenHash, CancellationToken cancellation);

    Task TouchTokenAsync(byte[] tokenHash, long now, CancellationToken cancellation);

    Task RevokeTokenAsync(byte[] tokenHash, CancellationToken cancellation);

    /// <summary>Tokens not revoked and last used at or after <paramref name="usedSince"/> (Unix milliseconds).</summary>
    Task<long> CountLiveTokensAsync(long usedSince, CancellationToken cancellation);

    Task<StoredProgress?> LoadProgressAsync(long accountId, CancellationToken cancellation);

    /// <summary>
    /// Stores the record when the stored one is still at revision <paramref name="basedOn"/> (or
    /// always, without one) and gives its new revision; null when another save came first.
    /// </summary>
    Task<long?> SaveProgressAsync(long accountId, ProgressRecord progress, long? basedOn, CancellationToken cancellation);

    /// <summary>Completes when the database takes a write as a save does (to a probe row); throws when it does not.</summary>
    Task CheckAsync(CancellationToken cancellation);
}
