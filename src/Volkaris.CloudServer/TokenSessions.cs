using Volkaris.CloudServer.Storage;

namespace Volkaris.CloudServer;

/// <summary>
/// Hands out bearer tokens and checks them. A token lives for <see cref="Lifetime"/> after its last
/// use; an account keeps at most <see cref="LiveTokensPerAccount"/>, a new login revoking the oldest.
/// </summary>
public sealed class TokenSessions(ICloudStore store, TimeProvider clock)
{
    public static readonly TimeSpan Lifetime = TimeSpan.FromDays(90);
    public const int LiveTokensPerAccount = 10;

    // The last use is written at most this often, so a save costs no extra write most of the time.
    static readonly TimeSpan RenewalStep = TimeSpan.FromHours(1);

    public async Task<string> IssueAsync(long accountId, CancellationToken cancellation)
    {
        var (token, hash) = BearerTokens.Create();
        await store.AddTokenAsync(accountId, hash, Now, LiveTokensPerAccount, cancellation);
        return token;
    }

    /// <summary>The live token of the request's Authorization header, renewed; a 401 without one.</summary>
    public async Task<StoredToken> AuthenticateAsync(HttpContext context)
    {
        var cancellation = context.RequestAborted;
        var hash = BearerTokens.HashFromHeader(context.Request.Headers.Authorization);
        var token = hash is null ? null : await store.FindTokenAsync(hash, cancellation);
        var now = Now;
        if (token is not null && now - token.LastUsedAt < (long)Lifetime.TotalMilliseconds)
        {
            if (now - token.LastUsedAt >= (long)RenewalStep.TotalMilliseconds)
                await store.TouchTokenAsync(token.Hash, now, cancellation);
            return token;
        }
        if (token is not null)
            await store.RevokeTokenAsync(token.Hash, cancellation);
        context.Response.Headers.WWWAuthenticate = "Bearer";
        throw new ApiException(StatusCodes.Status401Unauthorized, ApiMessages.NotLoggedIn);
    }

    /// <summary>Tokens that still let someone in: not revoked, and used within their lifetime.</summary>
    public Task<long> CountLiveAsync(CancellationToken cancellation) =>
        store.CountLiveTokensAsync(Now - (long)Lifetime.TotalMilliseconds + 1, cancellation);

    public Task RevokeAsync(StoredToken token, CancellationToken cancellation) => store.RevokeTokenAsync(token.Hash, cancellation);

    long Now => clock.GetUtcNow().ToUnixTimeMilliseconds();
}
