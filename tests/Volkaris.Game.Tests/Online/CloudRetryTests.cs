/*
 * Drives loads and saves through AuthManager while a FakeCloud takes its answers from the failures
 * queue and gives a 200 with Record once the queue is empty. A test queues its failures first,
 * starts the operation, steps frames until it succeeds or reports an error, and then counts the
 * recorded requests. The limits and delays are read from game.Api, so the expected counts follow
 * its settings. One test asks RetryDelay directly, and one leaves the fake for a real socket
 * served by ResettingService.
 */
using System.Collections.Concurrent;
using System.Net.Sockets;
using System.Text;
using Volkaris.Engine.Platform;

namespace Volkaris.Game.Tests.Online;

/// <summary>
/// A progress load or save that fails for a passing reason is sent again, the same request, a few
/// times with growing waits; an answer that would not change is reported at once; nothing else retries.
/// </summary>
public sealed class CloudRetryTests
{
    /// <summary>
    /// The fields stand in the order in which JsonMapper writes them, because the body of a save is
    /// compared with this text as a string.
    /// </summary>
    private const string Record = """{"coins":77,"weaponLevel":1,"squadBaseCount":3,"coinMultiplierLevel":0,"completedLevels":2,"difficulty":0}""";

    // Requests sent side by side (a login and a registration) take their answers from it at the same time.
    private readonly ConcurrentQueue<Func<HttpResponseMessage>> failures = new();
    private readonly FakeCloud cloud;
    private readonly OnlineFixture game;
    private readonly List<string> errors = new();

    public CloudRetryTests()
    {
        // Each request takes one entry from the queue. An entry may throw instead of answering,
        // which is how a connection failure is produced.
        cloud = new FakeCloud(_ => failures.TryDequeue(out var fail) ? fail() : FakeCloud.Answer(200, $$"""{"progress":{{Record}}}"""));
        game = new OnlineFixture(cloud);
        game.Api.Token = "tok";
        // A fixed seed gives the same waits in each run.
        game.Api.RetryJitter = new Random(7);
    }

    /// <summary>
    /// Public because public test methods take it as a parameter.
    /// </summary>
    public enum Operation { Load, Save }

    /// <summary>Each way a service or the way to it fails for a moment.</summary>
    public static IEnumerable<object[]> Passing =>
        from kind in new[] { "refused", "reset", "502", "503", "504", "429 with Retry-After" }
        from operation in new[] { Operation.Load, Operation.Save }
        select new object[] { kind, operation };

    /// <summary>
    /// Returns a factory, not an answer: each try gets a fresh response, and an exception is thrown
    /// only while the request is being sent. Kinds that are plain numbers, such as "503", reach the
    /// last arm and are parsed into the status.
    /// </summary>
    private static Func<HttpResponseMessage> Failure(string kind) => kind switch
    {
        "refused" => () => throw new HttpRequestException(HttpRequestError.ConnectionError, "Connection refused"),
        "reset" => () => throw new HttpRequestException(HttpRequestError.ResponseEnded, "Connection reset by peer", new IOException("reset")),
        "429 with Retry-After" => () => WithRetryAfter(FakeCloud.Answer(429, """{"message":"请稍后再试。"}"""), 1),
        _ => () => FakeCloud.Answer(int.Parse(kind), """{"message":"服务器繁忙，请稍后再试。"}"""),
    };

    [Theory, MemberData(nameof(Passing))]
    public void AFailureThatPassesIsSentAgainUntilItSucceeds(string kind, Operation operation)
    {
        // Two failures and then the 200 from the empty queue make the three requests expected
        // below.
        failures.Enqueue(Failure(kind));
        failures.Enqueue(Failure(kind));

        var done = Run(operation);
        game.StepUntil(done, OnlineFixture.FramesForEveryRetry);

        Assert.Empty(errors);
        var tries = cloud.Requests;
        Assert.Equal(3, tries.Count);
        // The same request each time: no other body, no other token.
        Assert.All(tries, request => Assert.Equal(tries[0], request));
        if (operation == Operation.Save)
        {
            Assert.Equal(Record, tries[0].Body);
            // The mark of an owed upload must be gone once the third try has succeeded.
            Assert.False(game.Cache.IsUploadOwed);
        }
    }

    /// <summary>
    /// 500 stands here with the 4xx answers: unlike 502, 503 and 504 it is not retried.
    /// </summary>
    [Theory]
    [InlineData(400)]
    [InlineData(403)]
    [InlineData(404)]
    [InlineData(409)]
    [InlineData(413)]
    [InlineData(415)]
    [InlineData(422)]
    [InlineData(500)]
    public void AnAnswerThatWouldNotChangeIsReportedAtOnce(int status)
    {
        failures.Enqueue(() => FakeCloud.Answer(status, """{"message":"不行。"}"""));

        Run(Operation.Load);
        game.StepUntil(() => errors.Count > 0);
        // Lets ten seconds of game time pass, so that a retry still waiting would be sent and
        // spoil the count.
        game.Host.Advance(10);

        Assert.Equal(new[] { "不行。" }, errors);
        Assert.Single(cloud.Requests);
    }

    [Theory]
    [InlineData(Operation.Load)]
    [InlineData(Operation.Save)]
    public void AFailureThatLastsIsTriedABoundedNumberOfTimesThenReported(Operation operation)
    {
        // There must be more failures than tries, or the queue would run empty and the last try
        // would succeed.
        for (var i = 0; i < 10; i++) failures.Enqueue(Failure("503"));

        Run(operation);
        // A load reports its failure through the callback. A save takes no callback, so its end
        // shows only in IsUploading.
        if (operation == Operation.Load) game.StepUntil(() => errors.Count > 0, OnlineFixture.FramesForEveryRetry);
        else game.StepUntil(() => !game.Auth.IsUploading, OnlineFixture.FramesForEveryRetry);
        game.Host.Advance(10);

        // The first try does not count as a retry: a limit of 2, for instance, would give 3
        // requests.
        Assert.Equal(1 + game.Api.retryLimit, cloud.Requests.Count);
        if (operation == Operation.Load) Assert.Equal(new[] { "服务器繁忙，请稍后再试。" }, errors);
        // The save stays owed: the next change or start sends it.
        else Assert.True(game.Cache.IsUploadOwed);
    }

    [Fact]
    public void A429WaitsForItsRetryAfterAndOneAskingTooLongIsReported()
    {
        failures.Enqueue(Failure("429 with Retry-After"));
        var loaded = false;
        game.Auth.TryLoadCloudProgress(_ => loaded = true, errors.Add);
        // The frames let the 429 arrive and its one-second wait begin. After a further 0.9 seconds
        // that wait must still be running, so there is one request.
        game.Settle(5);
        game.Host.Advance(0.9f);
        Assert.Single(cloud.Requests);
        game.StepUntil(() => loaded, OnlineFixture.FramesForEveryRetry);
        Assert.Equal(2, cloud.Requests.Count);

        // An hour is longer than the client is willing to wait, so the message is reported without
        // another try. The total of 3 is the two requests of the first load plus this one.
        failures.Enqueue(() => WithRetryAfter(FakeCloud.Answer(429, """{"message":"请一小时后再试。"}"""), 3600));
        game.Auth.TryLoadCloudProgress(null, errors.Add);
        game.StepUntil(() => errors.Count > 0);
        Assert.Equal(new[] { "请一小时后再试。" }, errors);
        Assert.Equal(3, cloud.Requests.Count);
    }

    [Fact]
    public void SigningOutBetweenTwoTriesSendsNoFurtherOne()
    {
        failures.Enqueue(Failure("503"));
        game.Auth.SaveCloudProgress(JsonMapper.FromJson<PlayerProgress>(Record)!);
        // By now the 503 has come in and the upload is waiting for its next try; the token is
        // taken away in that gap.
        game.Settle(5);

        game.Api.Token = "";
        game.Host.Advance(10);
        game.Settle(5);

        Assert.Single(cloud.Requests);
        // The abandoned upload must also clear this flag, since saves are held back while it is
        // set.
        Assert.False(game.Auth.IsUploading);
    }

    [Fact]
    public void LoginAndRegistrationAreNeverSentTwice()
    {
        // Twice as many failures as calls, so that a second try of either one would also meet a
        // 503 and still be counted.
        for (var i = 0; i < 4; i++) failures.Enqueue(Failure("503"));
        game.Auth.Login("ann", "secret1", null, errors.Add);
        game.Auth.Register("bob", "secret1", null, errors.Add);
        game.StepUntil(() => errors.Count == 2);
        game.Host.Advance(10);

        Assert.Equal(2, cloud.Requests.Count);
    }

    /// <summary>
    /// The step doubles with each retry, giving 1, 2, 4 times the first delay and so on up to the
    /// longest delay, and the actual wait lies between half the step and the whole step.
    /// </summary>
    [Fact]
    public async Task WaitsGrowFromTheFirstDelayWithJitterAndStopAtTheLongest()
    {
        var refused = new WebRequest("GET", FakeCloud.BaseUrl + "/progress");
        // RetryDelay judges a finished request, so one is really sent and refused first; awaiting
        // Completion makes sure its outcome is set.
        await new WebClient(new FakeCloud(_ => throw new HttpRequestException(HttpRequestError.ConnectionError, "refused"))).Send(refused).Completion;
        game.Api.retryLimit = 6;

        for (var retry = 0; retry < 6; retry++)
        {
            var step = Math.Min(game.Api.retryLongestDelaySeconds, game.Api.retryFirstDelaySeconds * MathF.Pow(2, retry));
            var waits = Enumerable.Range(0, 50).Select(_ => game.Api.RetryDelay(refused, retry)!.Value).ToArray();
            Assert.All(waits, wait => Assert.InRange(wait, step / 2, step));
            // Fifty equal waits would mean that the jitter is not applied, although each of them
            // would pass the range check.
            Assert.True(waits.Distinct().Count() > 1, "the waits are all alike");
        }
        // With a limit of 6, retries 0 to 5 get a wait; null for the next means that no further
        // try follows.
        Assert.Null(game.Api.RetryDelay(refused, 6));
    }

    [Fact]
    public void OverRealSocketsARefusedThenAResetConnectionAreTriedAgain()
    {
        // Only the number is taken here. The port stays without a listener until ResettingService
        // opens it further down, which is what makes the first try fail.
        var port = LoopbackServer.FreePort();
        var device = new OnlineFixture();
        device.Api.baseUrl = $"http://127.0.0.1:{port}/api";
        device.Api.Token = "tok";
        var loaded = false;
        device.Auth.TryLoadCloudProgress(_ => loaded = true, errors.Add);
        // Nothing listens yet: the first try is refused.
        device.Settle(2);
        Assert.False(loaded);

        using var service = new ResettingService(port, resets: 1, $$"""{"progress":{{Record}}}""");
        device.StepUntil(() => loaded || errors.Count > 0, OnlineFixture.FramesForEveryRetry);

        Assert.Empty(errors);
        Assert.True(loaded);
        // The refused try never reached the service, so it counted two connections: the one it
        // reset and the one it answered.
        Assert.Equal(2, service.Connections);
        Assert.Equal(77, device.Cache.LoadProgress().coins);
    }

    /// <summary>Starts the operation; the result says when it has succeeded.</summary>
    private Func<bool> Run(Operation operation)
    {
        // A failed save also ends with IsUploading false, so success needs the owed mark to be
        // gone as well.
        if (operation == Operation.Save)
        {
            game.Auth.SaveCloudProgress(JsonMapper.FromJson<PlayerProgress>(Record)!);
            return () => !game.Auth.IsUploading && !game.Cache.IsUploadOwed;
        }
        var loaded = false;
        game.Auth.TryLoadCloudProgress(_ => loaded = true, errors.Add);
        return () => loaded;
    }

    /// <summary>A service on a real socket that resets the first connections after reading their request, then answers 200.</summary>
    private sealed class ResettingService : IDisposable
    {
        private readonly TcpListener listener;
        /// <summary>
        /// Raised by the background loop and read by the test's thread, hence Interlocked there and
        /// Volatile in Connections.
        /// </summary>
        private int connections;

        /// <summary>
        /// The listener is open before the constructor returns, so a try made afterwards is not
        /// refused. One background task then serves the connections one after another; with resets
        /// at 1, connection 1 is reset and connection 2 gets the body.
        /// </summary>
        public ResettingService(int port, int resets, string body)
        {
            listener = new TcpListener(System.Net.IPAddress.Loopback, port);
            listener.Start();
            _ = Task.Run(async () =>
            {
                while (true)
                {
                    Socket socket;
                    // Stopping the listener makes the pending accept throw; that is the way this
                    // endless loop ends.
                    try
                    {
                        socket = await listener.AcceptSocketAsync();
                    }
                    catch (Exception e) when (e is SocketException or ObjectDisposedException)
                    {
                        return;
                    }
                    using (socket)
                    {
                        await ReadRequestAsync(socket);
                        if (Interlocked.Increment(ref connections) <= resets)
                        {
                            // Closing with a zero linger time sends a reset instead of a goodbye.
                            socket.LingerState = new LingerOption(true, 0);
                            // Leaves the using block, and closing the socket there is what sends
                            // the reset.
                            continue;
                        }
                        var bytes = Encoding.UTF8.GetBytes(body);
                        // The length counts UTF-8 bytes, not characters. Connection: close keeps
                        // the client from reusing the socket, which this loop would not read a
                        // second time.
                        var head = $"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n";
                        await socket.SendAsync(Encoding.ASCII.GetBytes(head).Concat(bytes).ToArray());
                        socket.Shutdown(SocketShutdown.Both);
                    }
                }
            });
        }

        public int Connections => Volatile.Read(ref connections);

        /// <summary>Reads up to the end of the request's head; the load carries no body.</summary>
        private static async Task ReadRequestAsync(Socket socket)
        {
            var seen = new List<byte>();
            var buffer = new byte[1024];
            // The head may arrive in several pieces, and the blank line that ends it may be split
            // between two of them, so the search covers everything read so far.
            while (!Encoding.ASCII.GetString(seen.ToArray()).Contains("\r\n\r\n"))
            {
                var read = await socket.ReceiveAsync(buffer);
                // Zero bytes mean that the client has closed its side; without this return the
                // loop would spin forever.
                if (read == 0) return;
                seen.AddRange(buffer.Take(read));
            }
        }

        public void Dispose() => listener.Stop();
    }

    private static HttpResponseMessage WithRetryAfter(HttpResponseMessage answer, int seconds)
    {
        answer.Headers.RetryAfter = new System.Net.Http.Headers.RetryConditionHeaderValue(TimeSpan.FromSeconds(seconds));
        return answer;
    }
}
