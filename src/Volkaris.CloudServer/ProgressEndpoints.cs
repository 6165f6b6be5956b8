using System.Text.Json;
using Volkaris.CloudServer.Storage;

namespace Volkaris.CloudServer;

/// <summary>
/// Loading and saving progress; a token reaches only the progress of its own account. Every answer
/// carries the record's revision (also as its ETag). A save may say which revision it was based on,
/// in If-Match or as a "revision" member beside the record; when another save came first it is
/// refused with 409 and the record stored now. A save that names none is stored as before.
/// </summary>
public sealed class ProgressEndpoints(ICloudStore store, TokenSessions sessions, JsonBodyReader bodies)
{
    const string RevisionMember = "revision";

    public async Task GetAsync(HttpContext context)
    {
        var accountId = (await sessions.AuthenticateAsync(context)).AccountId;
        var stored = await store.LoadProgressAsync(accountId, context.RequestAborted);
        var revision = stored?.Revision ?? 0;
        SetRevision(context, revision);
        await context.Response.WriteAsJsonAsync(new ProgressResponse(stored?.Record, revision,
            stored is null ? ApiMessages.NoProgressYet : ApiMessages.ProgressLoaded));
    }

    public async Task PutAsync(HttpContext context)
    {
        var accountId = (await sessions.AuthenticateAsync(context)).AccountId;
        var body = await bodies.ReadAsync(context.Request);
        var progress = ProgressRecord.FromJson(body, RevisionMember);
        var basedOn = BasedOn(context.Request.Headers.IfMatch.ToString(), body);
        if (await store.SaveProgressAsync(accountId, progress, basedOn, context.RequestAborted) is { } revision)
        {
            SetRevision(context, revision);
            await context.Response.WriteAsJsonAsync(new ProgressResponse(progress, revision, ApiMessages.ProgressSaved));
            return;
        }
        var current = await store.LoadProgressAsync(accountId, context.RequestAborted);
        SetRevision(context, current?.Revision ?? 0);
        context.Response.StatusCode = StatusCodes.Status409Conflict;
        await context.Response.WriteAsJsonAsync(new ProgressConflictResponse(ApiMessages.ProgressChangedElsewhere, current?.Record, current?.Revision ?? 0));
    }

    /// <summary>The revision a save was based on: If-Match as this service writes its ETags ("7"), or the body's member; both must agree.</summary>
    static long? BasedOn(string ifMatch, JsonElement body)
    {
        long? fromHeader = ifMatch.Length == 0 ? null
            : ifMatch.Length > 2 && ifMatch[0] == '"' && ifMatch[^1] == '"' && long.TryParse(ifMatch.AsSpan(1, ifMatch.Length - 2),
                System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var quoted)
                ? quoted
                : throw InvalidRevision();
        long? fromBody = !body.TryGetProperty(RevisionMember, out var member) ? null
            : member.ValueKind == JsonValueKind.Number && member.TryGetInt64(out var value) && value >= 0 ? value : throw InvalidRevision();
        return fromHeader is not null && fromBody is not null && fromHeader != fromBody ? throw InvalidRevision() : fromHeader ?? fromBody;
    }

    static void SetRevision(HttpContext context, long revision) => context.Response.Headers.ETag = $"\"{revision}\"";

    static ApiException InvalidRevision() => new(StatusCodes.Status400BadRequest, ApiMessages.InvalidRevision);
}
