/*
 * Both handlers take the account id from the authenticated session, never from the request body,
 * and pass it to the store.
 */
using Volkaris.CloudServer.Storage;

namespace Volkaris.CloudServer;

/// <summary>Loading and saving progress; a token reaches only the progress of its own account.</summary>
public sealed class ProgressEndpoints(ICloudStore store, TokenSessions sessions, JsonBodyReader bodies)
{
    public async Task GetAsync(HttpContext context)
    {
        var accountId = (await sessions.AuthenticateAsync(context)).AccountId;
        // Null means nothing was saved yet, which is answered with its own message and not as an
        // error.
        var progress = await store.LoadProgressAsync(accountId, context.RequestAborted);
        await context.Response.WriteAsJsonAsync(new ProgressResponse(progress, progress is null ? ApiMessages.NoProgressYet : ApiMessages.ProgressLoaded));
    }

    public async Task PutAsync(HttpContext context)
    {
        var accountId = (await sessions.AuthenticateAsync(context)).AccountId;
        // FromJson throws on an invalid record, so a refused body leaves the stored progress
        // untouched.
        var progress = ProgressRecord.FromJson(await bodies.ReadAsync(context.Request));
        await store.SaveProgressAsync(accountId, progress, context.RequestAborted);
        await context.Response.WriteAsJsonAsync(new ProgressResponse(progress, ApiMessages.ProgressSaved));
    }
}
