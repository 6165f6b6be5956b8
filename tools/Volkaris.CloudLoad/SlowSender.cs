using System.Net.Sockets;
using System.Text;

namespace Volkaris.CloudLoad;

/// <summary>A client that promises a login body in its headers and then sends it at a few hundred bytes a second.</summary>
public sealed class SlowSender : IAsyncDisposable
{
    readonly TcpClient connection = new();
    readonly CancellationTokenSource stop = new();
    Task<string> answer = Task.FromResult("");

    /// <summary>Opens the connection and starts trickling; <paramref name="bodyBytes"/> is the Content-Length sent.</summary>
    public static async Task<SlowSender> StartAsync(Uri api, int bodyBytes, int bytesPerSecond, TimeSpan longest)
    {
        var sender = new SlowSender();
        await sender.connection.ConnectAsync(api.Host, api.Port);
        sender.stop.CancelAfter(longest);
        sender.answer = sender.TrickleAsync(api, bodyBytes, bytesPerSecond);
        return sender;
    }

    /// <summary>The status the service answered with ("none" when it closed without one or the time ran out first).</summary>
    public Task<string> StatusAsync() => answer;

    async Task<string> TrickleAsync(Uri api, int bodyBytes, int bytesPerSecond)
    {
        var stream = connection.GetStream();
        var reading = new StreamReader(stream, Encoding.ASCII).ReadLineAsync(stop.Token).AsTask();
        try
        {
            await stream.WriteAsync(Encoding.ASCII.GetBytes(
                $"POST {api.AbsolutePath}auth/login HTTP/1.1\r\nHost: {api.Authority}\r\nContent-Type: application/json\r\nContent-Length: {bodyBytes}\r\n\r\n"), stop.Token);
            var chunk = new byte[Math.Max(1, bytesPerSecond / 10)];
            Array.Fill(chunk, (byte)' ');
            for (var sent = 0; sent < bodyBytes && !reading.IsCompleted; sent += chunk.Length)
            {
                await stream.WriteAsync(chunk.AsMemory(0, Math.Min(chunk.Length, bodyBytes - sent)), stop.Token);
                await Task.Delay(100, stop.Token);
            }
            var line = await reading;
            return line?.Split(' ') is [_, var status, ..] ? status : "none";
        }
        catch (Exception ended) when (ended is OperationCanceledException or IOException or SocketException)
        {
            return reading.IsCompletedSuccessfully && reading.Result?.Split(' ') is [_, var status, ..] ? status : "none";
        }
    }

    public async ValueTask DisposeAsync()
    {
        await stop.CancelAsync();
        await answer;
        connection.Dispose();
        stop.Dispose();
    }
}
