/*
 * Plays a database outage by putting a local TCP relay between the service and PostgreSQL. The
 * test reads the real address out of a fresh store's connection string, points the string at the
 * relay, starts the service, and then goes through serving, cut and recovery with the same server
 * and token. CuttableLink accepts on a loopback port and copies bytes both ways. Its port stays
 * the same across a cut, so the running service needs no new settings to find the database again.
 */
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Volkaris.CloudServer.Tests;

/// <summary>
/// The database goes away under a running service (restarted, network cut) and comes back: every
/// request meanwhile gets a 503 a client may send again, and the service serves again by itself.
/// </summary>
public sealed class StoreOutageTests : IAsyncDisposable
{
    /// <summary>
    /// Filled in with Replace, since the JSON's own braces would make string.Format throw. The coin
    /// count marks the save: 1 before the cut, 2 during it, 3 after.
    /// </summary>
    const string Progress = """{"coins":{0},"weaponLevel":1,"squadBaseCount":3,"coinMultiplierLevel":0,"completedLevels":1,"difficulty":0}""";

    readonly StartedServers servers = new("outage");

    [PostgresFact]
    public async Task WhileTheDatabaseIsAwayRequestsGetARetryable503AndTheServiceRecoversByItself()
    {
        var options = await servers.FreshAsync(TestStores.Postgres);
        var database = new NpgsqlConnectionStringBuilder(options.PostgresConnectionString);
        // Takes the real host and port before the next line overwrites them in the builder.
        using var link = new CuttableLink(database.Host!, database.Port);
        (database.Host, database.Port, database.Timeout) = ("127.0.0.1", link.Port, 3);
        // Must be set before the service starts, or it would reach the database past the link and
        // the cut would change nothing.
        options.PostgresConnectionString = database.ConnectionString;
        var server = await servers.StartAsync(options);
        var token = await server.NewAccountAsync(RunningCloudServer.UniqueName());
        // Shows that the token and the link work, so the failures after the cut come from the cut.
        Assert.Equal(HttpStatusCode.OK, (await server.SaveAsync(token, Progress.Replace("{0}", "1"))).Status);

        link.Cut();
        // The awaits run one after another. The login uses a name that was never registered and
        // still has to report the outage, not a refused login.
        var away = new[]
        {
            await server.SaveAsync(token, Progress.Replace("{0}", "2")),
            await server.LoadAsync(token),
            await server.LoginAsync(RunningCloudServer.UniqueName()),
        };
        var health = await server.SendAsync(HttpMethod.Get, "/api/health");

        Assert.All(away, answer =>
        {
            Assert.Equal(HttpStatusCode.ServiceUnavailable, answer.Status);
            Assert.Equal(ApiMessages.StoreUnavailable, answer.Message);
            Assert.Equal("1", answer.Headers.RetryAfter?.ToString());
        });
        Assert.Equal(HttpStatusCode.ServiceUnavailable, health.Status);

        link.Open();
        // Connections the pool kept from before the cut fail once each; none of them may look like a lasting fault.
        var statuses = new List<HttpStatusCode>();
        // LastOrDefault of the empty list is 0, not OK, so the first attempt always runs. The loop
        // ends at the first OK or after 20 attempts.
        for (var attempt = 0; attempt < 20 && statuses.LastOrDefault() != HttpStatusCode.OK; attempt++)
            statuses.Add((await server.SaveAsync(token, Progress.Replace("{0}", "3"))).Status);

        Assert.Equal(HttpStatusCode.OK, statuses.Last());
        // With statuses 503, 503, 200 this checks the first two; if the first attempt succeeds
        // there is nothing left to check and it passes.
        Assert.All(statuses.SkipLast(1), status => Assert.Equal(HttpStatusCode.ServiceUnavailable, status));
        // Reads back the save made after the link opened, so recovery covers stored data and not
        // just the status code.
        Assert.Contains("\"coins\":3", (await server.LoadAsync(token)).ProgressJson);
        Assert.Equal(HttpStatusCode.OK, (await server.SendAsync(HttpMethod.Get, "/api/health")).Status);
    }

    public ValueTask DisposeAsync() => servers.DisposeAsync();

    /// <summary>A TCP link to the database that the test can cut (refusing new connections and dropping the open ones) and open again.</summary>
    sealed class CuttableLink : IDisposable
    {
        readonly string host;
        readonly int port;
        /// <summary>
        /// Both ends of each relayed connection, locked because the accept loop and Cut can run on
        /// different threads. Pairs that have ended stay listed until the next Cut, where disposing
        /// them again does no harm.
        /// </summary>
        readonly List<TcpClient> open = [];
        TcpListener listener;
        /// <summary>
        /// Belongs to the current accept loop. Open makes a new one because a cancelled source
        /// stays cancelled.
        /// </summary>
        CancellationTokenSource running = new();

        public CuttableLink(string host, int port)
        {
            (this.host, this.port) = (host, port);
            // Port 0 lets the system pick a free port, which can be read only once the listener
            // has started.
            listener = new TcpListener(IPAddress.Loopback, 0);
            listener.Start();
            Port = ((IPEndPoint)listener.LocalEndpoint).Port;
            _ = AcceptAsync(listener, running.Token);
        }

        public int Port { get; }

        /// <summary>
        /// Stops new connections first, then drops the open ones. Dispose calls it too, so it has
        /// to bear a second run.
        /// </summary>
        public void Cut()
        {
            running.Cancel();
            listener.Stop();
            lock (open)
            {
                foreach (var client in open)
                    client.Dispose();
                open.Clear();
            }
        }

        /// <summary>
        /// Call only after Cut: the old listener must have let go of the port before a new one can
        /// bind to it.
        /// </summary>
        public void Open()
        {
            running = new CancellationTokenSource();
            listener = new TcpListener(IPAddress.Loopback, Port);
            listener.Start();
            _ = AcceptAsync(listener, running.Token);
        }

        async Task AcceptAsync(TcpListener accepting, CancellationToken cancellation)
        {
            while (!cancellation.IsCancellationRequested)
            {
                TcpClient client;
                try
                {
                    // Cancelling the token or stopping the listener ends this wait with one of the
                    // exceptions below, and the loop with it.
                    client = await accepting.AcceptTcpClientAsync(cancellation);
                }
                catch (Exception failure) when (failure is OperationCanceledException or SocketException or ObjectDisposedException)
                {
                    return;
                }
                var server = new TcpClient();
                try
                {
                    // A failed connect drops only this client. After a cancellation the loop
                    // condition then ends the loop.
                    await server.ConnectAsync(host, port, cancellation);
                }
                catch (Exception failure) when (failure is OperationCanceledException or SocketException)
                {
                    client.Dispose();
                    server.Dispose();
                    continue;
                }
                lock (open)
                {
                    open.Add(client);
                    open.Add(server);
                }
                // One pump for each direction, as either side may send at any time. They are not
                // awaited, so the loop can accept the next connection.
                _ = PumpAsync(client, server);
                _ = PumpAsync(server, client);
            }
        }

        static async Task PumpAsync(TcpClient from, TcpClient to)
        {
            try
            {
                // Returns when the sender closes its side and throws when Cut disposes a socket
                // under it; both are normal ends here.
                await from.GetStream().CopyToAsync(to.GetStream());
            }
            catch (Exception failure) when (failure is IOException or ObjectDisposedException or SocketException or InvalidOperationException)
            {
            }
            finally
            {
                // Closing both sockets when one direction ends also ends the pump of the other
                // direction.
                from.Dispose();
                to.Dispose();
            }
        }

        public void Dispose() => Cut();
    }
}
