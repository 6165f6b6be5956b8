using System.Globalization;
using Volkaris.CloudServer.Storage;

namespace Volkaris.CloudServer;

/// <summary>The parts of the service a registration or login goes through.</summary>
public sealed record AccountServices(
    ICloudStore Store,
    PasswordHasher Hasher,
    PasswordWorkLimiter Hashing,
    LoginThrottle Logins,
    RegistrationThrottle Registrations,
    TokenSessions Sessions,
    JsonBodyReader Bodies,
    ServiceMetrics Metrics);

/// <summary>
/// Registration and login answer a fresh token and the account's stored progress; logout revokes the token it comes with.
/// Each reads and checks its whole body before it is admitted, and passes its throttle before it asks for a hashing place.
/// </summary>
public sealed class AccountEndpoints(AccountServices services)
{
    /// <summary>
    /// A new account has no progress yet: the answer carries none, so the game keeps the progress
    /// it already has on the device and uploads it with its next save.
    /// </summary>
    public async Task RegisterAsync(HttpContext context)
    {
        var credentials = Credentials.ForRegistration(await services.Bodies.ReadAsync(context.Request));
        var cancellation = context.RequestAborted;
        using var admitted = services.Hashing.Admit(context);
        var wait = await services.Registrations.BeginAsync(context.Connection.RemoteIpAddress, cancellation);
        if (wait > TimeSpan.Zero)
            throw TooMany(context, wait, ApiMessages.TooManyRegistrations(wait));
        var password = await services.Hashing.RunAsync(context, () => services.Hasher.Hash(credentials.Password));
        var accountId = await services.Store.CreateAccountAsync(credentials.Username, UserNames.Key(credentials.Username), password, cancellation)
            ?? throw new ApiException(StatusCodes.Status409Conflict, ApiMessages.UsernameTaken);
        var token = await services.Sessions.IssueAsync(accountId, cancellation);
        await context.Response.WriteAsJsonAsync(new AuthResponse(token, null, 0, ApiMessages.Registered));
    }

    public async Task LoginAsync(HttpContext context)
    {
        var credentials = Credentials.ForLogin(await services.Bodies.ReadAsync(context.Request));
        var cancellation = context.RequestAborted;
        // No account has such a name, and counting attempts for arbitrarily long names would let
        // the throttle's table grow without bound.
        if (credentials.Username.Length > Credentials.MaximumUsernameLength)
            throw new ApiException(StatusCodes.Status401Unauthorized, ApiMessages.WrongCredentials);
        var nameKey = UserNames.Key(credentials.Username);
        using var admitted = services.Hashing.Admit(context, () => services.Metrics.CountLogin(LoginOutcome.Busy));
        var attempt = await services.Logins.BeginAsync(nameKey, context.Connection.RemoteIpAddress, cancellation);
        if (attempt.RetryAfter > TimeSpan.Zero)
        {
            services.Metrics.CountLogin(LoginOutcome.Throttled);
            throw TooMany(context, attempt.RetryAfter, ApiMessages.TooManyLoginFailures(attempt.RetryAfter));
        }
        var account = await services.Store.FindAccountAsync(credentials.Username, nameKey, cancellation);
        // Unknown name and wrong password look alike, so a login cannot probe which names exist.
        var verified = await services.Hashing.RunAsync(context, () => services.Hasher.Verify(credentials.Password, account?.Password));
        if (!verified || account is null)
        {
            services.Metrics.CountLogin(LoginOutcome.Wrong);
            throw new ApiException(StatusCodes.Status401Unauthorized, ApiMessages.WrongCredentials);
        }
        await services.Logins.SucceededAsync(attempt, cancellation);
        var token = await services.Sessions.IssueAsync(account.Id, cancellation);
        var stored = await services.Store.LoadProgressAsync(account.Id, cancellation);
        services.Metrics.CountLogin(LoginOutcome.Ok);
        await context.Response.WriteAsJsonAsync(new AuthResponse(token, stored?.Record, stored?.Revision ?? 0, ApiMessages.LoggedIn));
    }

    public async Task LogoutAsync(HttpContext context)
    {
        var token = await services.Sessions.AuthenticateAsync(context);
        await services.Sessions.RevokeAsync(token, context.RequestAborted);
        await context.Response.WriteAsJsonAsync(new LogoutResponse(ApiMessages.LoggedOut));
    }

    static ApiException TooMany(HttpContext context, TimeSpan wait, string message)
    {
        context.Response.Headers.RetryAfter = ApiMessages.Seconds(wait).ToString(CultureInfo.InvariantCulture);
        return new(StatusCodes.Status429TooManyRequests, message);
    }
}
