using Volkaris.CloudServer.Storage;

namespace Volkaris.CloudServer;

/// <summary>Registration and login answer a fresh token and the account's stored progress; logout revokes the token it comes with.</summary>
public sealed class AccountEndpoints(ICloudStore store, PasswordHasher hasher, LoginThrottle throttle, TokenSessions sessions, JsonBodyReader bodies)
{
    /// <summary>
    /// A new account has no progress yet: the answer carries none, so the game keeps the progress
    /// it already has on the device and uploads it with its next save.
    /// </summary>
    public async Task RegisterAsync(HttpContext context)
    {
        var credentials = Credentials.ForRegistration(await bodies.ReadAsync(context.Request));
        var cancellation = context.RequestAborted;
        var accountId = await store.CreateAccountAsync(credentials.Username, UserNames.Key(credentials.Username),
                hasher.Hash(credentials.Password), cancellation)
            ?? throw new ApiException(StatusCodes.Status409Conflict, ApiMessages.UsernameTaken);
        var token = await sessions.IssueAsync(accountId, cancellation);
        await context.Response.WriteAsJsonAsync(new AuthResponse(token, null, ApiMessages.Registered));
    }

    public async Task LoginAsync(HttpContext context)
    {
        var credentials = Credentials.ForLogin(await bodies.ReadAsync(context.Request));
        var cancellation = context.RequestAborted;
        // No account has such a name, and counting attempts for arbitrarily long names would let
        // the throttle's table grow without bound.
        if (credentials.Username.Length > Credentials.MaximumUsernameLength)
            throw new ApiException(StatusCodes.Status401Unauthorized, ApiMessages.WrongCredentials);
        var nameKey = UserNames.Key(credentials.Username);
        var attempt = await throttle.BeginAsync(nameKey, context.Connection.RemoteIpAddress, cancellation);
        if (attempt.RetryAfter > TimeSpan.Zero)
        {
            context.Response.Headers.RetryAfter = ((int)Math.Ceiling(attempt.RetryAfter.TotalSeconds)).ToString();
            throw new ApiException(StatusCodes.Status429TooManyRequests, ApiMessages.TooManyLoginFailures(attempt.RetryAfter));
        }
        var account = await store.FindAccountAsync(credentials.Username, nameKey, cancellation);
        // Unknown name and wrong password look alike, so a login cannot probe which names exist.
        if (!hasher.Verify(credentials.Password, account?.Password) || account is null)
            throw new ApiException(StatusCodes.Status401Unauthorized, ApiMessages.WrongCredentials);
        await throttle.SucceededAsync(attempt, cancellation);
        var token = await sessions.IssueAsync(account.Id, cancellation);
        var progress = await store.LoadProgressAsync(account.Id, cancellation);
        await context.Response.WriteAsJsonAsync(new AuthResponse(token, progress, ApiMessages.LoggedIn));
    }

    public async Task LogoutAsync(HttpContext context)
    {
        var token = await sessions.AuthenticateAsync(context);
        await sessions.RevokeAsync(token, context.RequestAborted);
        await context.Response.WriteAsJsonAsync(new LogoutResponse(ApiMessages.LoggedOut));
    }
}
