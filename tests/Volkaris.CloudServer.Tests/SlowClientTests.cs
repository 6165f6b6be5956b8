using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Volkaris.CloudServer.Tests;

/// <summary>Clients that send their login bodies a few bytes at a time hold no hashing place and get cut off.</summary>
public sealed class SlowClientTests : IAsyncLifetime
{
    readonly StartedServers servers = new("slow");

    public static TheoryData<string> Stores => TestStores.Rows;

    /// <summary>A login whose headers promise a body that then trickles in, one byte at a time.</summary>
    sealed class TricklingLogin : IAsyncDisposable
    {
        readonly TcpClient connection = new();
        readonly CancellationTokenSource stop = new();
        Task? trickle;

        public static async Task<TricklingLogin> StartAsync(Uri root, int bodyBytes)
        {
            var login = new TricklingLogin();
            await login.connection.ConnectAsync(root.Host, root.Port);
            var stream = login.connection.GetStream();
            await stream.WriteAsync(Encoding.ASCII.GetBytes(
                $"POST /api/auth/login HTTP/1.1\r\nHost: {root.Authority}\r\nContent-Type: application/json\r\nContent-Length: {bodyBytes}\r\n\r\n{{"));
            login.trickle = Task.Run(async () =>
            {
                try
                {
                    for (var sent = 1; sent < bodyBytes - 1; sent++)
                    {
                        await stream.WriteAsync("x"u8.ToArray(), login.stop.Token);
                        await Task.Delay(100, login.stop.Token);
                    }
                }
                catch (Exception stopped) when (stopped is OperationCanceledException or IOException)
                {
                }
            });
            return login;
        }

        /// <summary>The status line the service answered with, or empty when it closed without one.</summary>
        public async Task<string> StatusLineAsync()
        {
            var reader = new StreamReader(connection.GetStream(), Encoding.ASCII);
            return await reader.ReadLineAsync() ?? "";
        }

        public async ValueTask DisposeAsync()
        {
            await stop.CancelAsync();
            if (trickle is not null)
                await trickle;
            connection.Dispose();
            stop.Dispose();
        }
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task LoginsGetThroughWhileSlowSendersHoldEveryHashingPlace(string store)
    {
        var options = await servers.FreshAsync(store);
        (options.HashingConcurrency, options.HashingQueue) = (2, 0);
        options.BodyReadDeadline = TimeSpan.FromSeconds(30);
        var server = await servers.StartAsync(options);
        var name = RunningCloudServer.UniqueName();
        await server.NewAccountAsync(name);
        var slow = new List<TricklingLogin>();
        try
        {
            for (var sender = 0; sender < 4; sender++)
                slow.Add(await TricklingLogin.StartAsync(server.Root, 3000));
            // Long enough for the slow requests to be under way inside the service.
            await Task.Delay(500);
            await using var elsewhere = server.From(IPAddress.Parse("127.0.0.2"));

            Assert.Equal(HttpStatusCode.OK, (await elsewhere.LoginAsync(name)).Status);
        }
        finally
        {
            foreach (var sender in slow)
                await sender.DisposeAsync();
        }
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task ABodyStillArrivingAtItsDeadlineIsRefused(string store)
    {
        var options = await servers.FreshAsync(store);
        options.BodyReadDeadline = TimeSpan.FromSeconds(1);
        var server = await servers.StartAsync(options);

        await using var slow = await TricklingLogin.StartAsync(server.Root, 3000);

        Assert.Equal("HTTP/1.1 408 Request Timeout", await slow.StatusLineAsync());
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task ACredentialsBodyOverItsLimitIsRefusedBeforeItArrives(string store)
    {
        var server = await servers.StartAsync(await servers.FreshAsync(store));

        // 16 KB promised and never sent: the answer comes from the headers alone.
        await using var large = await TricklingLogin.StartAsync(server.Root, 16 * 1024);

        Assert.Equal("HTTP/1.1 413 Payload Too Large", await large.StatusLineAsync());
    }

    public Task InitializeAsync() => Task.CompletedTask;

    public Task DisposeAsync() => servers.DisposeAsync().AsTask();
}
