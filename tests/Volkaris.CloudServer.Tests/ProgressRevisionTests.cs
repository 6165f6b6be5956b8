/*
 * Runs a real service for each store and checks the revision counter that guards progress saves. A
 * save may name the revision it was based on, in an If-Match header or as a body member, and the
 * tests follow that number through registration, login, load, save and refusal. The private
 * SaveAsync builds both forms, and Revision reads the counter out of an answer. Servers come from
 * the shared fixture, so each test registers its own account and the counts start from zero.
 */
using System.Net;
using System.Text.Json;

namespace Volkaris.CloudServer.Tests;

/// <summary>Every record carries a revision; a save based on an older one is refused with the record that won.</summary>
public sealed class ProgressRevisionTests(CloudServers servers) : IClassFixture<CloudServers>
{
    /// <summary>
    /// Compared as raw text with what the service returns, so the member order and the absence of
    /// spaces are part of the expected value. Advanced and Fresh differ in several members, which
    /// shows which of the two was stored.
    /// </summary>
    const string Advanced = """{"coins":90000,"weaponLevel":5,"squadBaseCount":3,"coinMultiplierLevel":0,"completedLevels":40,"difficulty":0}""";
    const string Fresh = """{"coins":0,"weaponLevel":0,"squadBaseCount":3,"coinMultiplierLevel":0,"completedLevels":0,"difficulty":0}""";

    /// <summary>
    /// Throws when the answer has no numeric revision, so a missing member fails the test instead
    /// of passing as zero.
    /// </summary>
    static long Revision(ApiAnswer answer) => answer.Json.GetProperty("revision").GetInt64();

    static Task<ApiAnswer> SaveAsync(RunningCloudServer server, string token, string record, string? ifMatch = null, long? inBody = null)
    {
        // Length - 1 is the position of the closing brace, so the member lands last inside the
        // object: with revision 1, `"difficulty":0}` becomes `"difficulty":0,"revision":1}`. The
        // record must be a non-empty object, because a comma is put in front.
        var body = inBody is { } revision ? record.Insert(record.Length - 1, $",\"revision\":{revision}") : record;
        return server.SendAsync(HttpMethod.Put, "/api/progress", body, $"Bearer {token}", ifMatch: ifMatch);
    }

    [Theory, MemberData(nameof(TestStores.Rows), MemberType = typeof(TestStores))]
    public async Task EveryAnswerCarriesTheRevisionAndSavesWithoutOneStoreAsBefore(string store)
    {
        var server = await servers.For(store);
        var name = RunningCloudServer.UniqueName();
        var registered = await server.RegisterAsync(name);
        var token = registered.Member("token")!;

        // Loaded before any save, so it shows the revision of an account without a record, which
        // is 0.
        var empty = await server.LoadAsync(token);
        var first = await server.SaveAsync(token, Fresh);
        var second = await server.SaveAsync(token, Advanced);
        var login = await server.LoginAsync(name);
        var load = await server.LoadAsync(token);

        // In call order: registration and the empty load give 0, the two saves give 1 and 2, and
        // the login and the load afterwards repeat 2 because reading does not raise the counter.
        Assert.Equal([0, 0, 1, 2, 2, 2], new[] { registered, empty, first, second, login, load }.Select(Revision));
        Assert.Equal("\"2\"", load.Headers.ETag?.ToString());
        Assert.Equal("\"2\"", second.Headers.ETag?.ToString());
        Assert.Equal(Advanced, load.ProgressJson);
    }

    public static IEnumerable<object?[]> StaleSaves => TestStores.Cross(
    [
        // how the second device names the revision it was based on
        ["If-Match"],
        ["body member"],
    ]);

    [Theory, MemberData(nameof(StaleSaves))]
    public async Task AStaleDeviceCannotReplaceNewerProgress(string store, string how)
    {
        var server = await servers.For(store);
        var name = RunningCloudServer.UniqueName();
        var stale = (await server.RegisterAsync(name)).Member("token")!;
        var ahead = (await server.LoginAsync(name)).Member("token")!;
        // Names the same revision in either form: as a quoted entity tag in the header, or as a
        // bare number in the body.
        Task<ApiAnswer> Save(string token, string record, long basedOn) => how == "If-Match"
            ? SaveAsync(server, token, record, ifMatch: $"\"{basedOn}\"")
            : SaveAsync(server, token, record, inBody: basedOn);

        // Both devices start from no record (revision 0); the one ahead saves first.
        var won = await Save(ahead, Advanced, 0);
        // Still names 0 although the first save moved the record to 1, so it must be refused.
        var refused = await Save(stale, Fresh, 0);
        // Takes its base, 1, from the refusal itself, without a load in between.
        var again = await Save(stale, Fresh, Revision(refused));

        Assert.Equal(HttpStatusCode.OK, won.Status);
        Assert.Equal(HttpStatusCode.Conflict, refused.Status);
        Assert.Equal(ApiMessages.ProgressChangedElsewhere, refused.Message);
        Assert.Equal(Advanced, refused.ProgressJson);
        Assert.Equal(1, Revision(refused));
        Assert.Equal("\"1\"", refused.Headers.ETag?.ToString());
        // Based on the revision the refusal gave, the same save goes through.
        Assert.Equal(HttpStatusCode.OK, again.Status);
        Assert.Equal(2, Revision(again));
        // Read with the other device's token, which shows that both tokens reach one record.
        Assert.Equal(Fresh, (await server.LoadAsync(ahead)).ProgressJson);
    }

    [Theory, MemberData(nameof(TestStores.Rows), MemberType = typeof(TestStores))]
    public async Task OfSavesBasedOnTheSameRevisionExactlyOneIsStored(string store)
    {
        var server = await servers.For(store);
        var token = await server.NewAccountAsync(RunningCloudServer.UniqueName());
        // Brings the record to revision 1, the base that the eight competing saves name.
        await server.SaveAsync(token, Fresh);

        // The coins run from 0 to 7, so each body is distinct and the stored record identifies its
        // save.
        var saves = await Task.WhenAll(Enumerable.Range(0, 8).Select(coins =>
            SaveAsync(server, token, Fresh.Replace("\"coins\":0", $"\"coins\":{coins}"), ifMatch: "\"1\"")));

        var stored = Assert.Single(saves, save => save.Status == HttpStatusCode.OK);
        // ApiAnswer is a record and compares by value. A refusal differs from the winner in its
        // status, so the filter leaves out the winner alone.
        Assert.All(saves.Where(save => save != stored), save => Assert.Equal(HttpStatusCode.Conflict, save.Status));
        Assert.Equal(stored.ProgressJson, (await server.LoadAsync(token)).ProgressJson);
        // Two, not nine: the setup save and one of the eight raised the counter.
        Assert.Equal(2, Revision(await server.LoadAsync(token)));
    }

    public static IEnumerable<object?[]> BadRevisions => TestStores.Cross(
    [
        // If-Match, body member
        ["W/\"0\"", null],
        ["0", null],
        ["\"-1\"", null],
        ["\"one\"", null],
        [null, "-1"],
        [null, "\"0\""],
        [null, "1.5"],
        ["\"0\"", "1"],
    ]);

    /// <summary>
    /// Covers weak, unquoted, negative and non-numeric tags, body values that are no whole number
    /// from zero up, and a header and body that disagree.
    /// </summary>
    [Theory, MemberData(nameof(BadRevisions))]
    public async Task ARevisionThatIsNoneOfTheServicesIsRefusedAndNothingIsStored(string store, string? ifMatch, string? member)
    {
        var server = await servers.For(store);
        var token = await server.NewAccountAsync(RunningCloudServer.UniqueName());
        // The member text goes in unquoted, so a row can send a JSON string or a fraction as it
        // stands.
        var body = member is null ? Advanced : Advanced.Insert(Advanced.Length - 1, $",\"revision\":{member}");

        var answer = await server.SendAsync(HttpMethod.Put, "/api/progress", body, $"Bearer {token}", ifMatch: ifMatch);

        Assert.Equal(HttpStatusCode.BadRequest, answer.Status);
        // The account is new, so any progress in the answer could come only from the refused save.
        Assert.Null((await server.LoadAsync(token)).ProgressJson);
        Assert.Equal(ApiMessages.InvalidRevision, answer.Message);
    }
}
