using Volkaris.CloudServer.Storage;

namespace Volkaris.CloudServer;

/// <summary>Registration and login: both answer a fresh token and the account's stored progress.</summary>
public sealed class AccountEndpoints(ICloudStore store, PasswordHasher hasher, LoginThrottle throttle, JsonBodyReader bodies)
{
    /// <summary>
    /// A new account has no progress yet: the answer carries none, so the game keeps the progress
    /// it already has on the device and uploads it with its next save.
    /// </summary>
    public async Task RegisterAsync(HttpContext context)
    {
        var credentials = Credentials.ForRegistration(await bodies.ReadAsync(context.Request));
        var cancellation = context.RequestAborted;
        var accountId = await store.CreateAccountAsync(credentials.Username, hasher.Hash(credentials.Password), cancellation)
            ?? throw new ApiException(StatusCodes.Status409Conflict, ApiMessages.UsernameTaken);
        var token = await IssueTokenAsync(accountId, cancellation);
        await context.Response.WriteAsJsonAsync(new AuthResponse(token, null, ApiMessages.Registered));
    }

    public async Task LoginAsync(HttpContext context)
    {
        var credentials = Credentials.ForLogin(await bodies.ReadAsync(context.Request));
        var cancellation = context.RequestAborted;
        // No account has such a name, and remembering failures for arbitrarily long names would let
        // the throttle's memory grow without bound.
        if (credentials.Username.Length > Credentials.MaximumUsernameLength)
            throw new ApiException(StatusCodes.Status401Unauthorized, ApiMessages.WrongCredentials);
        var wait = throttle.RetryAfter(credentials.Username);
        if (wait > TimeSpan.Zero)
        {
            context.Response.Headers.RetryAfter = ((int)Math.Ceiling(wait.TotalSeconds)).ToString();
            throw new ApiException(StatusCodes.Status429TooManyRequests, ApiMessages.TooManyLoginFailures(wait));
        }
        var account = await store.FindAccountAsync(credentials.Username, cancellation);
        // Unknown name and wrong password look alike, so a login cannot probe which names exist.
        if (!hasher.Verify(credentials.Password, account?.Password) || account is null)
        {
            throttle.RecordFailure(credentials.Username);
            throw new ApiException(StatusCodes.Status401Unauthorized, ApiMessages.WrongCredentials);
        }
        throttle.RecordSuccess(credentials.Username);
        var token = await IssueTokenAsync(account.Id, cancellation);
        var progress = await store.LoadProgressAsync(account.Id, cancellation);
        await context.Response.WriteAsJsonAsync(new AuthResponse(token, progress, ApiMessages.LoggedIn));
    }

    async Task<string> IssueTokenAsync(long accountId, CancellationToken cancellation)
    {
        var (token, hash) = BearerTokens.Create();
        await store.AddTokenAsync(accountId, hash, cancellation);
        return token;
    }
}
