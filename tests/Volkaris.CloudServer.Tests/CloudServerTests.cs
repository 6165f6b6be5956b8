/*
 * Drives registration, login and progress requests over HTTP and checks status, message and stored
 * result. The CloudServers fixture is shared by the tests of the class, and For hands each test
 * the server for its store, so accounts and failed-login counts from one test are still there in
 * the next. Each test that needs an account therefore makes up unique names. TestStores.Cross
 * combines the rows of a table with the stores, which is why each theory takes the store first and
 * the row's values after it. Failure tests send the bad request and then make a good one, to show
 * that nothing was changed.
 */
using System.Globalization;
using System.Net;

namespace Volkaris.CloudServer.Tests;

/// <summary>The service's contract over HTTP, once against each store.</summary>
public sealed class CloudServerTests(CloudServers servers) : IClassFixture<CloudServers>
{
    /// <summary>
    /// Saved and Other differ in all six members, so a mix-up of records shows whichever member is
    /// looked at. Both are compared as text, so member order and spacing count.
    /// </summary>
    const string Saved = """{"coins":250,"weaponLevel":1,"squadBaseCount":4,"coinMultiplierLevel":2,"completedLevels":7,"difficulty":3}""";
    // A base squad under 3 comes from records older than the upgrade rules and stays storable.
    const string Other = """{"coins":0,"weaponLevel":5,"squadBaseCount":1,"coinMultiplierLevel":0,"completedLevels":0,"difficulty":0}""";

    public static TheoryData<string> Stores => TestStores.Rows;

    [Theory, MemberData(nameof(Stores))]
    public async Task AccountRoundTripKeepsTheProgressOnEveryDevice(string store)
    {
        var server = await servers.For(store);
        var name = RunningCloudServer.UniqueName();

        var registered = await server.RegisterAsync(name);
        Assert.Equal(HttpStatusCode.OK, registered.Status);
        var firstDevice = registered.Member("token")!;
        // 32 bytes are 256 bits, and at 6 bits a character base64url without padding needs 43
        // characters.
        Assert.Equal(43, firstDevice.Length);
        Assert.Null(registered.ProgressJson);

        var empty = await server.LoadAsync(firstDevice);
        // An account without a save is not an error: the answer is 200 with a message and no
        // progress.
        Assert.Equal(HttpStatusCode.OK, empty.Status);
        Assert.Null(empty.ProgressJson);
        Assert.Equal(ApiMessages.NoProgressYet, empty.Message);

        var saved = await server.SaveAsync(firstDevice, Saved);
        Assert.Equal(HttpStatusCode.OK, saved.Status);
        Assert.Equal(Saved, saved.ProgressJson);
        // The save answer only echoes the record, so a separate load has to show that it was
        // stored.
        Assert.Equal(Saved, (await server.LoadAsync(firstDevice)).ProgressJson);

        var login = await server.LoginAsync(name);
        Assert.Equal(HttpStatusCode.OK, login.Status);
        Assert.Equal(Saved, login.ProgressJson);
        var secondDevice = login.Member("token")!;
        // A second login must hand out a new token and not repeat the first, or the two devices
        // could not be told apart.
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
        ["register", """{"username":"{name}2\u0000","password":"secret1"}""", 400, ApiMessages.UsernameHasControlCharacters],
        ["login", """{"username":"{name}\u0000","password":"secret1"}""", 400, ApiMessages.UsernameHasControlCharacters],
        ["register", """{"username":"{name}2","password":"secret1\t"}""", 400, ApiMessages.PasswordHasControlCharacters],
        ["register", """{"username":"{name}2\ud800","password":"secret1"}""", 400, ApiMessages.InvalidText],
        ["register", """{"username":"{name}2","password":"secret1\udc00"}""", 400, ApiMessages.InvalidText],
        ["login", """{"username":"{name}\ud800","password":"secret1"}""", 400, ApiMessages.InvalidText],
        ["login", """{"username":"{name}","password":"\ud83dsecret1"}""", 400, ApiMessages.InvalidText],
        ["register", """{"username":"{name}2\u200b","password":"secret1"}""", 400, ApiMessages.UsernameHasInvisibleCharacters],
        ["register", """{"username":"\u202e{name}2","password":"secret1"}""", 400, ApiMessages.UsernameHasInvisibleCharacters],
        ["register", """{"username":"{name}2\ufe0f","password":"secret1"}""", 400, ApiMessages.UsernameHasInvisibleCharacters],
        ["register", """{"username":"{name}2\u17b4","password":"secret1"}""", 400, ApiMessages.UsernameHasInvisibleCharacters],
        ["register", """{"username":"{name}2\u180b","password":"secret1"}""", 400, ApiMessages.UsernameHasInvisibleCharacters],
        ["register", """{"username":"{name}2\u2800","password":"secret1"}""", 400, ApiMessages.UsernameHasInvisibleCharacters],
        ["register", """{"username":"{name}\u00ad2","password":"secret1"}""", 400, ApiMessages.UsernameHasInvisibleCharacters],
        ["register", """{"username":"\u3164{name}2","password":"secret1"}""", 400, ApiMessages.UsernameHasInvisibleCharacters],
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
        // The taken-name and wrong-password rows need this account to exist before the bad request
        // is sent.
        await server.NewAccountAsync(name);

        // The replacement also reaches the {name} inside {name}2, so the rows need no second
        // placeholder.
        var answer = await server.PostAsync($"/api/auth/{route}", body.Replace("{name}", name));

        Assert.Equal((HttpStatusCode)status, answer.Status);
        Assert.Equal(message, answer.Message);
        // Would answer 409 if the refused request had created the account after all.
        Assert.Equal(HttpStatusCode.OK, (await server.RegisterAsync(name + "2")).Status);
        // Logs in with the helper's default password, so a refused registration that had replaced
        // it with "another1" would show here.
        Assert.Equal(HttpStatusCode.OK, (await server.LoginAsync(name)).Status);
    }

    /// <summary>
    /// The rows go from text that is no acceptable JSON, through JSON of the wrong shape, to whole
    /// numbers outside their range. 2147483648 is one more than an int holds, so it counts as the
    /// wrong shape and not as out of range. Member names are case-sensitive, and a missing, extra
    /// or repeated member is refused. The nearest refused values are 6 for weaponLevel, 60 for
    /// squadBaseCount, 46 for coinMultiplierLevel and 4 for difficulty, each one above the maximum
    /// in EdgeRecords.
    /// </summary>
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
        ["""{"coins":-1,"weaponLevel":0,"squadBaseCount":3,"coinMultiplierLevel":0,"completedLevels":0,"difficulty":0}""", ApiMessages.ProgressOutOfRange],
        ["""{"coins":0,"weaponLevel":6,"squadBaseCount":3,"coinMultiplierLevel":0,"completedLevels":0,"difficulty":0}""", ApiMessages.ProgressOutOfRange],
        ["""{"coins":0,"weaponLevel":-1,"squadBaseCount":3,"coinMultiplierLevel":0,"completedLevels":0,"difficulty":0}""", ApiMessages.ProgressOutOfRange],
        ["""{"coins":0,"weaponLevel":0,"squadBaseCount":60,"coinMultiplierLevel":0,"completedLevels":0,"difficulty":0}""", ApiMessages.ProgressOutOfRange],
        ["""{"coins":0,"weaponLevel":0,"squadBaseCount":1000000000,"coinMultiplierLevel":0,"completedLevels":0,"difficulty":0}""", ApiMessages.ProgressOutOfRange],
        ["""{"coins":0,"weaponLevel":0,"squadBaseCount":-1,"coinMultiplierLevel":0,"completedLevels":0,"difficulty":0}""", ApiMessages.ProgressOutOfRange],
        ["""{"coins":0,"weaponLevel":0,"squadBaseCount":3,"coinMultiplierLevel":46,"completedLevels":0,"difficulty":0}""", ApiMessages.ProgressOutOfRange],
        ["""{"coins":0,"weaponLevel":0,"squadBaseCount":3,"coinMultiplierLevel":-1,"completedLevels":0,"difficulty":0}""", ApiMessages.ProgressOutOfRange],
        ["""{"coins":0,"weaponLevel":0,"squadBaseCount":3,"coinMultiplierLevel":0,"completedLevels":-1,"difficulty":0}""", ApiMessages.ProgressOutOfRange],
        ["""{"coins":0,"weaponLevel":0,"squadBaseCount":3,"coinMultiplierLevel":0,"completedLevels":0,"difficulty":4}""", ApiMessages.ProgressOutOfRange],
        ["""{"coins":0,"weaponLevel":0,"squadBaseCount":3,"coinMultiplierLevel":0,"completedLevels":0,"difficulty":-1}""", ApiMessages.ProgressOutOfRange],
    ]);

    [Theory, MemberData(nameof(ProgressFailures))]
    public async Task MalformedProgressIsRefusedAndTheStoredRecordStays(string store, string body, string message)
    {
        var server = await servers.For(store);
        var token = await server.NewAccountAsync(RunningCloudServer.UniqueName());
        // Gives the refused save something to damage; with no record stored, the last check could
        // not notice an overwrite.
        await server.SaveAsync(token, Saved);

        var answer = await server.SaveAsync(token, body);

        Assert.Equal(HttpStatusCode.BadRequest, answer.Status);
        Assert.Equal(message, answer.Message);
        // Read back with the same token, so this also shows that a malformed save does not end the
        // session.
        Assert.Equal(Saved, (await server.LoadAsync(token)).ProgressJson);
    }

    /// <summary>
    /// The first record has each member at its largest accepted value, with 2147483647 the largest
    /// int. The second has each at zero, including a squadBaseCount below the usual 3. Raising or
    /// lowering a limit in the service means changing these rows together with those in
    /// ProgressFailures.
    /// </summary>
    public static IEnumerable<object?[]> EdgeRecords => TestStores.Cross(
    [
        ["""{"coins":2147483647,"weaponLevel":5,"squadBaseCount":59,"coinMultiplierLevel":45,"completedLevels":2147483647,"difficulty":3}"""],
        ["""{"coins":0,"weaponLevel":0,"squadBaseCount":0,"coinMultiplierLevel":0,"completedLevels":0,"difficulty":0}"""],
    ]);

    [Theory, MemberData(nameof(EdgeRecords))]
    public async Task RecordsAtTheEdgeOfWhatPlayReachesAreStored(string store, string record)
    {
        var server = await servers.For(store);
        var token = await server.NewAccountAsync(RunningCloudServer.UniqueName());

        Assert.Equal(HttpStatusCode.OK, (await server.SaveAsync(token, record)).Status);
        // The load is a request of its own, so large numbers must survive the store and not only
        // the validation.
        Assert.Equal(record, (await server.LoadAsync(token)).ProgressJson);
    }

    /// <summary>
    /// Media type and charset are matched without regard to case, and the charset may be left out
    /// but must otherwise be UTF-8. The null row gives no type at all and is refused like a wrong
    /// one.
    /// </summary>
    public static IEnumerable<object?[]> ContentTypes => TestStores.Cross(
    [
        ["text/plain", HttpStatusCode.UnsupportedMediaType],
        ["text/plain; charset=utf-8", HttpStatusCode.UnsupportedMediaType],
        ["application/x-www-form-urlencoded", HttpStatusCode.UnsupportedMediaType],
        ["multipart/form-data; boundary=x", HttpStatusCode.UnsupportedMediaType],
        ["application/json; charset=iso-8859-1", HttpStatusCode.UnsupportedMediaType],
        [null, HttpStatusCode.UnsupportedMediaType],
        ["application/json", HttpStatusCode.OK],
        ["application/json; charset=utf-8", HttpStatusCode.OK],
        ["Application/JSON; charset=UTF-8", HttpStatusCode.OK],
    ]);

    [Theory, MemberData(nameof(ContentTypes))]
    public async Task OnlyJsonBodiesAreRead(string store, string? contentType, HttpStatusCode status)
    {
        var server = await servers.For(store);
        var name = RunningCloudServer.UniqueName();
        var body = RunningCloudServer.Credentials(name, RunningCloudServer.Password);

        // The order matters: in the accepted rows the login succeeds only because this request has
        // just created the account.
        var register = await server.SendAsync(HttpMethod.Post, "/api/auth/register", body, contentType: contentType);
        var login = await server.SendAsync(HttpMethod.Post, "/api/auth/login", body, contentType: contentType);
        // In the refused rows the login returns no token, so one comes from a normal registration.
        // The added "b" keeps that name apart from the one just tried, whatever became of it.
        var token = login.Member("token") ?? await server.NewAccountAsync(name + "b");
        // Sent with a valid token, so a refusal here can only come from the content type and not
        // from a missing login.
        var save = await server.SendAsync(HttpMethod.Put, "/api/progress", Saved, $"Bearer {token}", contentType: contentType);

        foreach (var answer in new[] { register, login, save })
        {
            Assert.Equal(status, answer.Status);
            if (status != HttpStatusCode.OK)
                Assert.Equal(ApiMessages.NotJson, answer.Message);
        }
    }

    /// <summary>
    /// The row of 43 letters A has the length and alphabet of a real token but was never handed
    /// out, so it has to fail on lookup. The asterisks have the right length but lie outside the
    /// base64url alphabet. Rows with {token} hold a valid token in a wrong setting: one character
    /// too many, given twice, under another scheme, or without a scheme.
    /// </summary>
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
        // A null row stays null, so that request carries no authorization value.
        authorization = authorization?.Replace("{token}", token);

        var load = await server.SendAsync(HttpMethod.Get, "/api/progress", authorization: authorization);
        // Tries to write a different record, so a save that got through despite its 401 would show
        // in the final load.
        var save = await server.SendAsync(HttpMethod.Put, "/api/progress", Other, authorization);

        foreach (var answer in new[] { load, save })
        {
            Assert.Equal(HttpStatusCode.Unauthorized, answer.Status);
            Assert.Equal(ApiMessages.NotLoggedIn, answer.Message);
            // A refusal must not carry the record along with its message.
            Assert.Null(answer.ProgressJson);
        }
        // The untouched token still works, so the bad variants did not revoke it either.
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
        // Checked before the second account saves anything, when a record could only have leaked
        // from the first.
        Assert.Null((await server.LoadAsync(secondToken)).ProgressJson);
        await server.SaveAsync(secondToken, Other);

        // Read only after both saves, so a second save that landed on the first account would show
        // as Other here.
        Assert.Equal(Saved, (await server.LoadAsync(firstToken)).ProgressJson);
        Assert.Equal(Other, (await server.LoadAsync(secondToken)).ProgressJson);
        // A login finds the progress by name and not by an existing token, so that path is checked
        // separately.
        Assert.Equal(Saved, (await server.LoginAsync(first)).ProgressJson);
        Assert.Equal(Other, (await server.LoginAsync(second)).ProgressJson);
    }

    // A name and a password take a few hundred bytes, so credentials get a quarter of the 16 KB a save may send.
    public static IEnumerable<object?[]> BodySizes => TestStores.Cross(
    [
        [4 * 1024, false, HttpStatusCode.Unauthorized],
        [4 * 1024 + 1, false, HttpStatusCode.RequestEntityTooLarge],
        [4 * 1024 + 1, true, HttpStatusCode.RequestEntityTooLarge],
        [16 * 1024, false, HttpStatusCode.RequestEntityTooLarge],
        [4 * 1024 * 1024, false, HttpStatusCode.RequestEntityTooLarge],
        [4 * 1024 * 1024, true, HttpStatusCode.RequestEntityTooLarge],
    ]);

    /// <summary>
    /// A body of exactly 4096 bytes is read and fails with 401, since no such account exists; one
    /// byte more gives 413. The chunked rows announce no length in advance, so for them the limit
    /// has to hold without a Content-Length header.
    /// </summary>
    [Theory, MemberData(nameof(BodySizes))]
    public async Task BodiesOverTheLimitAreRefusedBeforeReading(string store, int size, bool chunked, HttpStatusCode status)
    {
        var server = await servers.For(store);
        var name = RunningCloudServer.UniqueName();
        var body = RunningCloudServer.Credentials(name, "");
        // The body ends in a quote and a brace, so inserting two characters before the end fills
        // the empty password and keeps the JSON valid. A body of 50 characters and a size of 4096
        // take 4046 letters x. This relies on Credentials writing the password last, and on ASCII
        // text, where characters and bytes are equal in number.
        body = body.Insert(body.Length - 2, new string('x', size - body.Length));

        var login = await server.SendAsync(HttpMethod.Post, "/api/auth/login", body, chunked: chunked);
        var register = await server.SendAsync(HttpMethod.Post, "/api/auth/register", body, chunked: chunked);

        Assert.Equal(status, login.Status);
        // At the accepted size only the login is checked, because the registration may then go
        // through and take the name.
        if (status == HttpStatusCode.RequestEntityTooLarge)
        {
            Assert.Equal(ApiMessages.BodyTooLarge, login.Message);
            Assert.Equal(status, register.Status);
            // The name is still free, so the oversized registration was not carried out.
            Assert.Equal(HttpStatusCode.OK, (await server.RegisterAsync(name)).Status);
        }
    }

    /// <summary>
    /// A known path with the wrong method answers 405, and a path that does not exist answers 404.
    /// "/progress" counts as unknown because the routes lie under "/api".
    /// </summary>
    public static IEnumerable<object?[]> UnknownRoutes => TestStores.Cross(
    [
        ["GET", "/api/nothing-here", HttpStatusCode.NotFound, ApiMessages.UnknownPath],
        ["GET", "/progress", HttpStatusCode.NotFound, ApiMessages.UnknownPath],
        ["POST", "/api/auth/signout", HttpStatusCode.NotFound, ApiMessages.UnknownPath],
        ["GET", "/api/auth/logout", HttpStatusCode.MethodNotAllowed, ApiMessages.MethodNotAllowed],
        ["GET", "/", HttpStatusCode.NotFound, ApiMessages.UnknownPath],
        ["DELETE", "/api/progress", HttpStatusCode.MethodNotAllowed, ApiMessages.MethodNotAllowed],
        ["GET", "/api/auth/login", HttpStatusCode.MethodNotAllowed, ApiMessages.MethodNotAllowed],
    ]);

    [Theory, MemberData(nameof(UnknownRoutes))]
    public async Task UnknownRoutesAnswerAJsonMessage(string store, string method, string path, HttpStatusCode status, string message)
    {
        var server = await servers.For(store);

        // The same small body goes with each method, GET included, and no token is sent. The
        // DELETE row must therefore answer 405 and not 401.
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

        // Read from the default options, so the shared servers have to run with that default for
        // the count to fit.
        var limit = new CloudServerOptions().LoginAttemptsPerNameAndAddress;
        // With a limit of 5, guess0 to guess4 would each answer 401, and the next login would be
        // the first one refused with 429.
        for (var attempt = 0; attempt < limit; attempt++)
            Assert.Equal(HttpStatusCode.Unauthorized, (await server.LoginAsync(target, "guess" + attempt)).Status);
        // Uses the right password, which shows that the lock holds against correct credentials
        // too.
        var locked = await server.LoginAsync(target);

        Assert.Equal(HttpStatusCode.TooManyRequests, locked.Status);
        // The literal pins the wording itself; the comparison with ApiMessages below would follow
        // any change made there.
        Assert.StartsWith("登录失败次数过多", locked.Message);
        Assert.Null(locked.Member("token"));
        // The header gives seconds and must equal the full window, as the lock has only just
        // begun. A window of 15 minutes would read "900".
        Assert.Equal(LoginLimits.NameAndAddressWindow.TotalSeconds.ToString(CultureInfo.InvariantCulture), locked.Headers.RetryAfter!.ToString());
        Assert.Equal(ApiMessages.TooManyLoginFailures(LoginLimits.NameAndAddressWindow), locked.Message);
        // Logs in from the same address as the failures, so the lock must not cover the address as
        // a whole.
        Assert.Equal(HttpStatusCode.OK, (await server.LoginAsync(bystander)).Status);
    }

    /// <summary>
    /// Guesses sent at once could all pass a check that counts failures only after verifying the
    /// password. The number of 401 answers shows whether each try is counted in time.
    /// </summary>
    [Theory, MemberData(nameof(Stores))]
    public async Task ParallelGuessesGetNoMoreTriesThanTheLimit(string store)
    {
        var server = await servers.For(store);
        var target = RunningCloudServer.UniqueName();
        await server.NewAccountAsync(target);

        var answers = await Task.WhenAll(Enumerable.Range(0, 50).Select(guess => server.LoginAsync(target, "guess" + guess)));

        // All statuses in one comparison, so a failure among them shows in the message.
        var limit = new CloudServerOptions().LoginAttemptsPerNameAndAddress;
        // With a limit of 5, the 50 answers must be 5 times 401 and 45 times 429. Any other status
        // adds a key and fails the comparison. The limit has to stay between 1 and 49, because
        // grouping yields no entry for a status that did not occur.
        Assert.Equal(
            new Dictionary<HttpStatusCode, int> { [HttpStatusCode.Unauthorized] = limit, [HttpStatusCode.TooManyRequests] = answers.Length - limit },
            answers.GroupBy(answer => answer.Status).ToDictionary(group => group.Key, group => group.Count()));
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task AStrangersGuessesDoNotLockTheOwnerOut(string store)
    {
        var server = await servers.For(store);
        var owner = RunningCloudServer.UniqueName();
        await server.NewAccountAsync(owner);
        // Another loopback address, so the same server sees these requests as coming from a
        // different client.
        await using var stranger = server.From(IPAddress.Parse("127.0.0.2"));

        // The answers are not checked here. Fifteen only has to exceed the limit for one name and
        // address, and to stay below any limit that would count the name across addresses.
        for (var guess = 0; guess < 15; guess++)
            await stranger.LoginAsync(owner, "guess" + guess);

        // The right password is refused from the stranger's address, which proves that its guesses
        // were counted.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await stranger.LoginAsync(owner)).Status);
        // The same name and password succeed from the owner's address, so the failures were kept
        // apart by address.
        Assert.Equal(HttpStatusCode.OK, (await server.LoginAsync(owner)).Status);
    }

    /// <summary>
    /// Eight requests may all find the name free before any of them has stored it, so the decision
    /// has to fall when the account is written.
    /// </summary>
    [Theory, MemberData(nameof(Stores))]
    public async Task RacingRegistrationsOfOneNameCreateOneAccount(string store)
    {
        var server = await servers.For(store);
        var name = RunningCloudServer.UniqueName();

        var answers = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => server.RegisterAsync(name)));

        // Fails when no registration succeeds as well as when more than one does.
        Assert.Single(answers, answer => answer.Status == HttpStatusCode.OK);
        // The losers must get the ordinary message for a taken name and not a server error from
        // the collision.
        Assert.All(answers.Where(answer => answer.Status != HttpStatusCode.OK), answer => Assert.Equal(ApiMessages.UsernameTaken, answer.Message));
    }
}
