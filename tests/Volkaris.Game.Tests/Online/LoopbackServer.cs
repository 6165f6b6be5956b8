/*
 * Gives tests real sockets to talk to: one server that answers and one that stays silent. The
 * first binds a port in its constructor and starts a background loop that takes one request at a
 * time, records it, asks the test's delegate for the answer and sends it. The test thread reads
 * the record through `Received`, under the same lock. Disposing either server closes its listener,
 * which makes the pending accept throw and so ends the loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Volkaris.Game.Tests.Online;

/// <summary>A real HTTP listener on a free loopback port that answers with whatever the test says.</summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener listener;
    private readonly List<ReceivedRequest> received = new();
    private readonly Task loop;

    public sealed record ReceivedRequest(string Method, string Path, string Body, string? ContentType, string? Authorization);

    /// <summary>
    /// `respond` runs on the loop's thread, so state it shares with the test needs a lock. While it
    /// blocks, later requests wait, which tests use to keep an upload out.
    /// </summary>
    public LoopbackServer(Func<ReceivedRequest, (int Status, string Body)> respond)
    {
        (listener, Port) = Listen();
        loop = Task.Run(async () =>
        {
            while (listener.IsListening)
            {
                HttpListenerContext context;
                try
                {
                    context = await listener.GetContextAsync();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException)
                {
                    // The normal way out: closing the listener ends the pending wait with one of
                    // these exceptions.
                    return;
                }
                using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
                var request = new ReceivedRequest(
                    context.Request.HttpMethod,
                    context.Request.Url!.AbsolutePath,
                    await reader.ReadToEndAsync(),
                    context.Request.ContentType,
                    context.Request.Headers["Authorization"]);
                // Recorded before the answer is made, so a client that has its answer will find
                // its request in the list.
                lock (received) received.Add(request);
                var (status, body) = respond(request);
                var bytes = Encoding.UTF8.GetBytes(body);
                context.Response.StatusCode = status;
                // Counted in bytes, not characters: "密码错误" has 4 characters but takes 12 bytes in
                // UTF-8.
                context.Response.ContentLength64 = bytes.Length;
                await context.Response.OutputStream.WriteAsync(bytes);
                context.Response.Close();
            }
        });
    }

    public int Port { get; }
    public string BaseUrl => $"http://127.0.0.1:{Port}/api";

    public IReadOnlyList<ReceivedRequest> Received
    {
        get
        {
            // A copy, so a test can go through it while the loop adds more.
            lock (received) return received.ToArray();
        }
    }

    /// <summary>
    /// A started listener on a free port. Tests running side by side may take the port between the
    /// probe and the start, so a taken port is simply tried again with another.
    /// </summary>
    private static (HttpListener Listener, int Port) Listen()
    {
        // Failures 1 to 19 lead to another try; the filter lets the twentieth through to the
        // caller, so the loop does end.
        for (var attempt = 1; ; attempt++)
        {
            var port = FreePort();
            var candidate = new HttpListener();
            candidate.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                candidate.Start();
                return (candidate, port);
            }
            catch (HttpListenerException) when (attempt < 20)
            {
                candidate.Abort();
            }
        }
    }

    /// <summary>
    /// Port 0 makes the system pick a free one. The probe is closed on return, so the number is
    /// free at that moment but not reserved.
    /// </summary>
    public static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    public void Dispose()
    {
        listener.Close();
        // Waits for the loop to finish, but two seconds at most, in case `respond` is still
        // blocking.
        loop.Wait(TimeSpan.FromSeconds(2));
    }
}

/// <summary>Accepts connections and never answers, so clients run into their time-out.</summary>
public sealed class SilentServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    /// <summary>
    /// Keeps the accepted connections open; a closed one would give the client a broken connection
    /// instead of a time-out.
    /// </summary>
    private readonly List<TcpClient> held = new();

    public SilentServer()
    {
        listener.Start();
        _ = Task.Run(async () =>
        {
            try
            {
                while (true) held.Add(await listener.AcceptTcpClientAsync());
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
            }
        });
    }

    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/api";

    public void Dispose()
    {
        // Stopping comes first, to end the accepting before the held connections are closed.
        listener.Stop();
        foreach (var client in held.ToArray()) client.Dispose();
    }
}
