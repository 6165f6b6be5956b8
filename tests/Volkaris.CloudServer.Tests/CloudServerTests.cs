using System.Net;

namespace Volkaris.CloudServer.Tests;

/// <summary>The service's contract over HTTP, once against each store.</summary>
public sealed class CloudServerTests(CloudServers servers) : IClassFixture<CloudServers>
{
    const string Saved = """{"coins":250,"weaponLevel":1,"squadBaseCount":4,"coinMultiplierLevel":2,"completedLevels":7,"difficulty":3}""";
    const string Other = """{"coins":-5,"weaponLevel":9,"squadBaseCount":1,"coinMultiplierLevel":0,"completedLevels":0,"difficulty":7}""";

    public static TheoryData<string> Stores => TestStores.Rows;

    [Theory, MemberData(nameof(Stores))]
    public async Task AccountRoundTripKeepsTheProgressOnEveryDevice(string store)
    {
        var server = await servers.For(store);
        var name = RunningCloudServer.UniqueName();

        var registered = await server.RegisterAsync(name);
        Assert.Equal(HttpStatusCode.OK, registered.Status);
        var firstDevice = registered.Member("token")!;
        Assert.Equal(43, firstDevice.Length);
        Assert.Null(registered.ProgressJson);

        var empty = await server.LoadAsync(firstDevice);
        Assert.Equal(HttpStatusCode.OK, empty.Status);
        Assert.Null(empty.ProgressJson);
        Assert.Equal(ApiMessages.NoProgressYet, empty.Message);

        var saved = await server.SaveAsync(firstDevice, Saved);
        Assert.Equal(HttpStatusCode.OK, saved.Status);
        Assert.Equal(Saved, saved.ProgressJson);
        Assert.Equal(Saved, (await server.LoadAsync(firstDevice)).ProgressJson);

        var login = await server.LoginAsync(name);
        Assert.Equal(HttpStatusCode.OK, login.Status);
        Assert.Equal(Saved, login.ProgressJson);
        var secondDevice = login.Member("token")!;
        Assert.NotEqual(firstDevice, secondDevice);

        // Both devices stay signed in and see each other's saves.
        Assert.Equal(HttpStatusCode.OK, (await server.SaveAsync(secondDevice, Other)).Status);
        Assert.Equal(Other, (await server.LoadAsync(firstDevice)).ProgressJson);
    }

    public static IEnumerable<object?[]> AccountFailures => TestStores.Cross(
    [
        // path, body ({name} is an account that exists, {name}2 one that must not come into being), status, message
        ["register", """{"username":"{name}","password":"another1"}""", 409, ApiMessages.UsernameTaken],
        ["login", """{"username":"{name}","password":"wrong12"}""", 401, ApiMessages.WrongCredentials],
        ["login", """{"username":"{name}2","password":"secret1"}""", 401, ApiMessages.WrongCredentials],
        ["login", """{"username":"{name}2{name}2","password":"secret1"}""", 401, ApiMessages.WrongCredentials],
        ["login", """{"username":"{name}"}""", 400, ApiMessages.MissingCredentials],
        ["login", """{"username":"{name}","password":null}""", 400, ApiMessages.MissingCredentials],
        ["login", """{"username":"{name}","password":123456}""", 400, ApiMessages.CredentialsNotText],
        ["register", """{"username":"{name}2","password":"12345"}""", 400, ApiMessages.PasswordTooShort],
        ["register", """{"username":"{name}2","password":"      "}""", 400, ApiMessages.MissingCredentials],
        ["register", """{"username":"   ","password":"secret1"}""", 400, ApiMessages.MissingCredentials],
        ["register", """{"username":["{name}2"],"password":"secret1"}""", 400, ApiMessages.CredentialsNotText],
        ["register", """{"username":"{name}2{name}2","password":"secret1"}""", 400, ApiMessages.UsernameTooLong],
        ["register", """{"username":"{name}2\u0007","password":"secret1"}""", 400, ApiMessages.UsernameHasControlCharacters],
        ["register", "{\"username\":\"{name}2\",\"password\":\"secret1\"", 400, ApiMessages.InvalidJson],
        ["register", """{"username":"x","username":"{name}2","password":"secret1"}""", 400, ApiMessages.InvalidJson],
        ["register", "<html>{name}2</html>", 400, ApiMessages.InvalidJson],
        ["register", "", 400, ApiMessages.InvalidJson],
        ["register", """["{name}2","secret1"]""", 400, ApiMessages.MissingCredentials],
    ]);

    [Theory, MemberData(nameof(AccountFailures))]
    public async Task AccountFailuresAnswerTheirMessageAndStoreNothing(string store, string route, string body, int status, string message)
    {
        var server = await servers.For(store);
        var name = RunningCloudServer.UniqueName();
        await server.NewAccountAsync(name);

        var answer = await server.PostAsync($"/api/auth/{route}", body.Replace("{name}", name));

        Assert.Equal((HttpStatusCode)status, answer.Status);
        Assert.Equal(message, answer.Message);
        Assert.Equal(HttpStatusCode.OK, (await server.RegisterAsync(name + "2")).Status);
        Assert.Equal(HttpStatusCode.OK, (await server.LoginAsync(name)).Status);
    }

    public static IEnumerable<object?[]> ProgressFailures => TestStores.Cross(
    [
        ["not json", ApiMessages.InvalidJson],
        ["", ApiMessages.InvalidJson],
        [new string('[', 100) + new string(']', 100), ApiMessages.InvalidJson],
        ["""{"coins":1,"coins":2,"weaponLevel":0,"squadBaseCount":3,"coinMultiplierLevel":0,"completedLevels":0,"difficulty":0}""", ApiMessages.InvalidJson],
        ["""{"coins":"250","weaponLevel":0,"squadBaseCount":3,"coinMultiplierLevel":0,"completedLevels":0,"difficulty":0}""", ApiMessages.InvalidProgress],
        ["""{"coins":2.5,"weaponLevel":0,"squadBaseCount":3,"coinMultiplierLevel":0,"completedLevels":0,"difficulty":0}""", ApiMessages.InvalidProgress],
        ["""{"coins":2147483648,"weaponLevel":0,"squadBaseCount":3,"coinMultiplierLevel":0,"completedLevels":0,"difficulty":0}""", ApiMessages.InvalidProgress],
        ["""{"coins":null,"weaponLevel":0,"squadBaseCount":3,"coinMultiplierLevel":0,"completedLevels":0,"difficulty":0}""", ApiMessages.InvalidProgress],
        ["""{"weaponLevel":0,"squadBaseCount":3,"coinMultiplierLevel":0,"completedLevels":0,"difficulty":0}""", ApiMessages.InvalidProgress],
        ["""{"coins":1,"weaponLevel":0,"squadBaseCount":3,"coinMultiplierLevel":0,"completedLevels":0,"difficulty":0,"gems":1}""", ApiMessages.InvalidProgress],
        ["""{"Coins":1,"weaponLevel":0,"squadBaseCount":3,"coinMultiplierLevel":0,"completedLevels":0,"difficulty":0}""", ApiMessages.InvalidProgress],
        ["""{"progress":{"coins":1,"weaponLevel":0,"squadBaseCount":3,"coinMultiplierLevel":0,"completedLevels":0,"difficulty":0}}""", ApiMessages.InvalidProgress],
        ["[1,0,3,0,0,0]", ApiMessages.InvalidProgress],
    ]);

    [Theory, MemberData(nameof(ProgressFailures))]
    public async Task MalformedProgressIsRefusedAndTheStoredRecordStays(string store, string body, string message)
    {
        var server = await servers.For(store);
        var token = await server.NewAccountAsync(RunningCloudServer.UniqueName());
        await server.SaveAsync(token, Saved);

        var answer = await server.SaveAsync(token, body);

        Assert.Equal(HttpStatusCode.BadRequest, answer.Status);
        Assert.Equal(message, answer.Message);
        Assert.Equal(Saved, (await server.LoadAsync(token)).ProgressJson);
    }

    public static IEnumerable<object?[]> BadAuthorizations => TestStores.Cross(
    [
        [null],
        ["Bearer"],
        ["Bearer "],
        ["Bearer not-a-token"],
        ["Bearer AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA"],
        ["Bearer {token}A"],
        ["Bearer " + new string('*', 43)],
        ["Bearer {token} {token}"],
        ["Basic {token}"],
        ["{token}"],
    ]);

    [Theory, MemberData(nameof(BadAuthorizations))]
    public async Task MissingOrBadTokensReachNoProgress(string store, string? authorization)
    {
        var server = await servers.For(store);
        var token = await server.NewAccountAsync(RunningCloudServer.UniqueName());
        await server.SaveAsync(token, Saved);
        authorization = authorization?.Replace("{token}", token);

        var load = await server.SendAsync(HttpMethod.Get, "/api/progress", authorization: authorization);
        var save = await server.SendAsync(HttpMethod.Put, "/api/progress", Other, authorization);

        foreach (var answer in new[] { load, save })
        {
            Assert.Equal(HttpStatusCode.Unauthorized, answer.Status);
            Assert.Equal(ApiMessages.NotLoggedIn, answer.Message);
            Assert.Null(answer.ProgressJson);
        }
        Assert.Equal(Saved, (await server.LoadAsync(token)).ProgressJson);
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task EachTokenReachesOnlyItsOwnAccount(string store)
    {
        var server = await servers.For(store);
        var (first, second) = (RunningCloudServer.UniqueName(), RunningCloudServer.UniqueName());
        var firstToken = await server.NewAccountAsync(first);
        var secondToken = await server.NewAccountAsync(second);

        await server.SaveAsync(firstToken, Saved);
        Assert.Null((await server.LoadAsync(secondToken)).ProgressJson);
        await server.SaveAsync(secondToken, Other);

        Assert.Equal(Saved, (await server.LoadAsync(firstToken)).ProgressJson);
        Assert.Equal(Other, (await server.LoadAsync(secondToken)).ProgressJson);
        Assert.Equal(Saved, (await server.LoginAsync(first)).ProgressJson);
        Assert.Equal(Other, (await server.LoginAsync(second)).ProgressJson);
    }

    public static IEnumerable<object?[]> BodySizes => TestStores.Cross(
    [
        [16 * 1024, false, HttpStatusCode.Unauthorized],
        [16 * 1024 + 1, false, HttpStatusCode.RequestEntityTooLarge],
        [16 * 1024 + 1, true, HttpStatusCode.RequestEntityTooLarge],
        [4 * 1024 * 1024, false, HttpStatusCode.RequestEntityTooLarge],
        [4 * 1024 * 1024, true, HttpStatusCode.RequestEntityTooLarge],
    ]);

    [Theory, MemberData(nameof(BodySizes))]
    public async Task BodiesOverTheLimitAreRefusedBeforeReading(string store, int size, bool chunked, HttpStatusCode status)
    {
        var server = await servers.For(store);
        var name = RunningCloudServer.UniqueName();
        var body = RunningCloudServer.Credentials(name, "");
        body = body.Insert(body.Length - 2, new string('x', size - body.Length));

        var login = await server.SendAsync(HttpMethod.Post, "/api/auth/login", body, chunked: chunked);
        var register = await server.SendAsync(HttpMethod.Post, "/api/auth/register", body, chunked: chunked);

        Assert.Equal(status, login.Status);
        if (status == HttpStatusCode.RequestEntityTooLarge)
        {
            Assert.Equal(ApiMessages.BodyTooLarge, login.Message);
            Assert.Equal(status, register.Status);
            Assert.Equal(HttpStatusCode.OK, (await server.RegisterAsync(name)).Status);
        }
    }

    public static IEnumerable<object?[]> UnknownRoutes => TestStores.Cross(
    [
        ["GET", "/api/nothing-here", HttpStatusCode.NotFound, ApiMessages.UnknownPath],
        ["GET", "/progress", HttpStatusCode.NotFound, ApiMessages.UnknownPath],
        ["POST", "/api/auth/logout", HttpStatusCode.NotFound, ApiMessages.UnknownPath],
        ["GET", "/", HttpStatusCode.NotFound, ApiMessages.UnknownPath],
        ["DELETE", "/api/progress", HttpStatusCode.MethodNotAllowed, ApiMessages.MethodNotAllowed],
        ["GET", "/api/auth/login", HttpStatusCode.MethodNotAllowed, ApiMessages.MethodNotAllowed],
    ]);

    [Theory, MemberData(nameof(UnknownRoutes))]
    public async Task UnknownRoutesAnswerAJsonMessage(string store, string method, string path, HttpStatusCode status, string message)
    {
        var server = await servers.For(store);

        var answer = await server.SendAsync(new HttpMethod(method), path, "{}");

        Assert.Equal(status, answer.Status);
        Assert.Equal(message, answer.Message);
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task RepeatedFailedLoginsLockOnlyThatAccount(string store)
    {
        var server = await servers.For(store);
        var (target, bystander) = (RunningCloudServer.UniqueName(), RunningCloudServer.UniqueName());
        await server.NewAccountAsync(target);
        await server.NewAccountAsync(bystander);

        for (var attempt = 0; attempt < LoginThrottle.FailuresBeforeLockout; attempt++)
            Assert.Equal(HttpStatusCode.Unauthorized, (await server.LoginAsync(target, "guess" + attempt)).Status);
        var locked = await server.LoginAsync(target);

        Assert.Equal(HttpStatusCode.TooManyRequests, locked.Status);
        Assert.Equal(ApiMessages.TooManyLoginFailures(LoginThrottle.FirstLockout), locked.Message);
        Assert.Null(locked.Member("token"));
        Assert.Equal(((int)LoginThrottle.FirstLockout.TotalSeconds).ToString(), locked.Headers.RetryAfter?.ToString());
        Assert.Equal(HttpStatusCode.OK, (await server.LoginAsync(bystander)).Status);
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task RacingRegistrationsOfOneNameCreateOneAccount(string store)
    {
        var server = await servers.For(store);
        var name = RunningCloudServer.UniqueName();

        var answers = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => server.RegisterAsync(name)));

        Assert.Single(answers, answer => answer.Status == HttpStatusCode.OK);
        Assert.All(answers.Where(answer => answer.Status != HttpStatusCode.OK), answer => Assert.Equal(ApiMessages.UsernameTaken, answer.Message));
    }
}
