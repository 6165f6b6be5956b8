/*
 * Runs WebClient and WebRequest against an in-memory HttpMessageHandler, so the exchanges need no
 * server. Exchange builds a request, sends it through a client over a Service and waits until it
 * is done; the tests then compare the request's result with what the Service recorded. They cover
 * redirects inside and outside the origin, the cap on the answer's size, the thread the transfer
 * runs on and error statuses. Received and Thread are written while a request is handled and read
 * only after Exchange has returned.
 */
using System.Net;
using System.Text;
using Volkaris.Engine.Platform;
using WebClient = Volkaris.Engine.Platform.WebClient;
using WebRequest = Volkaris.Engine.Platform.WebRequest;

namespace Volkaris.Engine.Tests.Platform;

public sealed class WebRequestTests
{
    private const string Origin = "http://cloud.test";

    /// <summary>Answers every request from memory and keeps what reached it.</summary>
    private sealed class Service(Func<HttpRequestMessage, HttpResponseMessage> respond) : HttpMessageHandler
    {
        /// <summary>
        /// One entry per request that reached the handler, in order of arrival: a followed redirect
        /// leaves the first request at index 0 and the repeated one at index 1. A request without
        /// content is kept with an empty body.
        /// </summary>
        public List<(string Method, string Url, string Body, string? Authorization)> Received { get; } = new();
        public int? Thread { get; private set; }

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // The method is not async, so this is the thread that called into the handler; a later
            // request overwrites it.
            Thread = Environment.CurrentManagedThreadId;
            var body = request.Content is null ? "" : request.Content.ReadAsStringAsync(cancellationToken).Result;
            lock (Received) Received.Add((request.Method.Method, request.RequestUri!.AbsoluteUri, body, request.Headers.Authorization?.ToString()));
            return Task.FromResult(respond(request));
        }
    }

    /// <summary>An answer body that never ends and counts what was taken from it.</summary>
    private sealed class EndlessStream : Stream
    {
        /// <summary>
        /// Counts the bytes handed to the reader, including what it buffers ahead of need, so it
        /// can run past the cap by some buffers.
        /// </summary>
        public long Served { get; private set; }
        public override int Read(byte[] buffer, int offset, int count)
        {
            buffer.AsSpan(offset, count).Fill((byte)'a');
            Served += count;
            // Never 0, which would mean the end of the stream: only the reader's own limit can
            // stop the transfer.
            return count;
        }

        public override bool CanRead => true;
        /// <summary>
        /// StreamContent works out a length only for a seekable stream, so this answer declares
        /// none and the cap has to act while the body is read.
        /// </summary>
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => Served; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    private static HttpResponseMessage Text(string body, HttpStatusCode status = HttpStatusCode.OK) =>
        new(status) { Content = new StringContent(body, Encoding.UTF8, "application/json") };

    private static HttpResponseMessage Redirect(int status, string location)
    {
        var answer = new HttpResponseMessage((HttpStatusCode)status);
        answer.Headers.Location = new Uri(location, UriKind.RelativeOrAbsolute);
        return answer;
    }

    /// <summary>
    /// Sends one request and returns it finished. A null cap leaves the request's own default limit
    /// in place.
    /// </summary>
    private static WebRequest Exchange(Service service, string method = "PUT", string url = Origin + "/api/progress", int? cap = null)
    {
        var request = new WebRequest(method, url);
        if (method != "GET") request.SetJsonBody("{\"coins\":5}");
        request.SetHeader("Authorization", "Bearer secret");
        if (cap is { } bytes) request.MaxResponseBytes = bytes;
        // Wait returns false on a timeout instead of throwing, so the assertion on IsDone below is
        // what fails a transfer that hangs.
        new WebClient(service).Send(request).Completion.Wait(TimeSpan.FromSeconds(10));
        Assert.True(request.IsDone);
        return request;
    }

    /// <summary>
    /// 307, 308 and 302 repeat the PUT with its body, while 303 turns it into a GET without one.
    /// The relative "v2/progress" resolves against /api/progress and so also ends at
    /// /api/v2/progress.
    /// </summary>
    public static TheoryData<int, string, string, string> FollowedRedirects => new()
    {
        // status, location, method that reaches the new place, body it carries
        { 307, "/api/v2/progress", "PUT", "{\"coins\":5}" },
        { 308, Origin + "/api/v2/progress", "PUT", "{\"coins\":5}" },
        { 302, "/api/v2/progress", "PUT", "{\"coins\":5}" },
        { 303, "v2/progress", "GET", "" },
    };

    [Theory]
    [MemberData(nameof(FollowedRedirects))]
    public void ARedirectWithinTheOriginIsFollowedWithTheToken(int status, string location, string method, string body)
    {
        var service = new Service(m => m.RequestUri!.AbsolutePath == "/api/progress" ? Redirect(status, location) : Text("{\"ok\":1}"));
        var request = Exchange(service);

        Assert.Equal((WebResult.Success, "{\"ok\":1}"), (request.Result, request.ResponseText));
        var second = service.Received[1];
        Assert.StartsWith(Origin + "/api/", second.Url);
        Assert.Equal((method, body, "Bearer secret"), (second.Method, second.Body, second.Authorization));
    }

    [Theory]
    [InlineData(302, "http://elsewhere.test/api/progress")]
    [InlineData(307, "https://cloud.test/api/progress")]
    [InlineData(308, "http://cloud.test:8080/api/progress")]
    [InlineData(301, "//elsewhere.test/api/progress")]
    public void ARedirectToAnotherOriginIsRefusedAndNothingGoesThere(int status, string location)
    {
        // Another origin would answer with success and a tempting body, so following the redirect
        // would show in the result, the text and the list of requests alike.
        var service = new Service(m => m.RequestUri!.Host == "cloud.test" && m.RequestUri.Port == 80 && m.RequestUri.Scheme == "http"
            ? Redirect(status, location)
            : Text("{\"coins\":999999}"));
        var request = Exchange(service);

        // The status stays that of the redirect itself, 302 for example, although the result is a
        // connection error.
        Assert.Equal((WebResult.ConnectionError, WebFailure.RedirectRefused, status, ""),
            (request.Result, request.Failure, request.StatusCode, request.ResponseText));
        Assert.Equal(Origin + "/api/progress", Assert.Single(service.Received).Url);
    }

    [Fact]
    public void RedirectsRoundInACircleEndAsRefused()
    {
        // The location is the address just asked for, so each answer leads to one more request
        // until the limit: the first request plus MaxRedirects followed ones.
        var service = new Service(_ => Redirect(307, "/api/progress"));
        var request = Exchange(service);
        Assert.Equal(WebFailure.RedirectRefused, request.Failure);
        Assert.Equal(WebRequest.MaxRedirects + 1, service.Received.Count);
    }

    public static TheoryData<string, Func<HttpResponseMessage>, bool> Answers => new()
    {
        { "declared length over the cap", () => Text(new string('a', 1025)), false },
        { "an error page over the cap", () => Text(new string('a', 1025), HttpStatusCode.BadGateway), false },
        { "no declared length, over the cap", () => new HttpResponseMessage { Content = new StreamContent(new MemoryStream(new byte[1025])) }, false },
        { "exactly the cap", () => Text(new string('a', 1024)), true },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void AnAnswerOverTheCapFailsAndKeepsNothing(string answer, Func<HttpResponseMessage> respond, bool kept)
    {
        var request = Exchange(new Service(_ => respond()), cap: 1024);
        // The row's label is the failure message, so a failing case names itself.
        Assert.True(kept == (request.Failure == WebFailure.None), answer);
        Assert.Equal(kept ? 1024 : 0, request.ResponseText.Length);
        if (!kept) Assert.Equal((WebResult.ConnectionError, WebFailure.TooLarge), (request.Result, request.Failure));
    }

    [Fact]
    public void AnEndlessAnswerIsCutOffSoonAfterTheCap()
    {
        var body = new EndlessStream();
        var request = Exchange(new Service(_ => new HttpResponseMessage { Content = new StreamContent(body) }), cap: 64 * 1024);
        Assert.Equal(WebFailure.TooLarge, request.Failure);
        // At least the cap of 64 KiB has to be read before the body can prove too long; the upper
        // bound of 256 KiB leaves room for buffered reads.
        Assert.InRange(body.Served, 64 * 1024, 256 * 1024);
    }

    [Fact]
    public void NothingOfTheTransferRunsOnTheSendingThread()
    {
        var service = new Service(_ => Text("{}"));
        Exchange(service);
        Assert.NotEqual(Environment.CurrentManagedThreadId, service.Thread);
    }

    [Fact]
    public void AnErrorStatusKeepsItsBodyAndSaysSo()
    {
        var request = Exchange(new Service(_ => Text("{\"message\":\"no\"}", HttpStatusCode.Unauthorized)));
        // Unlike a refused redirect or an oversized answer, an error status keeps its text, so the
        // caller can read the server's message.
        Assert.Equal((WebResult.ProtocolError, WebFailure.ErrorStatus, 401, "{\"message\":\"no\"}"),
            (request.Result, request.Failure, request.StatusCode, request.ResponseText));
    }
}
