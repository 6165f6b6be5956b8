using Volkaris.CloudServer.Storage;

namespace Volkaris.CloudServer;

/// <summary>Loading and saving progress; a token reaches only the progress of its own account.</summary>
public sealed class ProgressEndpoints(ICloudStore store, JsonBodyReader bodies)
{
    public async Task GetAsync(HttpContext context)
    {
        var accountId = await AuthenticateAsync(context);
        var progress = await store.LoadProgressAsync(accountId, context.RequestAborted);
        await context.Response.WriteAsJsonAsync(new ProgressResponse(progress, progress is null ? ApiMessages.NoProgressYet : ApiMessages.ProgressLoaded));
    }

    public async Task PutAsync(HttpContext context)
    {
        var accountId = await AuthenticateAsync(context);
        var progress = ProgressRecord.FromJson(await bodies.ReadAsync(context.Request));
        await store.SaveProgressAsync(accountId, progress, context.RequestAborted);
        await context.Response.WriteAsJsonAsync(new ProgressResponse(progress, ApiMessages.ProgressSaved));
    }

    async Task<long> AuthenticateAsync(HttpContext context)
    {
        var hash = BearerTokens.HashFromHeader(context.Request.Headers.Authorization);
        var accountId = hash is null ? null : await store.FindTokenOwnerAsync(hash, context.RequestAborted);
        if (accountId is { } id)
            return id;
        context.Response.Headers.WWWAuthenticate = "Bearer";
        throw new ApiException(StatusCodes.Status401Unauthorized, ApiMessages.NotLoggedIn);
    }
}
