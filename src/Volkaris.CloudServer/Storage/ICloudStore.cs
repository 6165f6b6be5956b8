namespace Volkaris.CloudServer.Storage;

/// <summary>An account as the login needs it.</summary>
public sealed record StoredAccount(long Id, PasswordHash Password);

/// <summary>Accounts, their token hashes and one progress record per account.</summary>
public interface ICloudStore : IAsyncDisposable
{
    /// <summary>Creates the tables when they do not exist yet.</summary>
    Task EnsureSchemaAsync(CancellationToken cancellation);

    /// <summary>The new account's id, or null when the user name is taken.</summary>
    Task<long?> CreateAccountAsync(string username, PasswordHash password, CancellationToken cancellation);

    Task<StoredAccount?> FindAccountAsync(string username, CancellationToken cancellation);

    Task AddTokenAsync(long accountId, byte[] tokenHash, CancellationToken cancellation);

    /// <summary>The account a token hash belongs to, or null for an unknown token.</summary>
    Task<long?> FindTokenOwnerAsync(byte[] tokenHash, CancellationToken cancellation);

    Task<ProgressRecord?> LoadProgressAsync(long accountId, CancellationToken cancellation);

    Task SaveProgressAsync(long accountId, ProgressRecord progress, CancellationToken cancellation);
}
