/*
 * Builds HTTP handlers that can bind their sockets to a given local address before connecting.
 * Without an address the callback stays null and the handler connects in its usual way.
 */
using System.Net;
using System.Net.Sockets;

namespace Volkaris.CloudLoad;

/// <summary>HTTP handlers whose connections leave from a chosen loopback address (127.0.0.2, …), as another machine's would.</summary>
public static class LoopbackHttp
{
    public static SocketsHttpHandler Handler(IPAddress? clientAddress) => new()
    {
        MaxConnectionsPerServer = int.MaxValue,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        ConnectCallback = clientAddress is null ? null : async (connect, cancellation) =>
        {
            var socket = new Socket(clientAddress.AddressFamily, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            try
            {
                // Port 0 lets the system pick a free port, so many connections can share one
                // address.
                socket.Bind(new IPEndPoint(clientAddress, 0));
                await socket.ConnectAsync(connect.DnsEndPoint, cancellation);
                return new NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                // Until the stream takes ownership, nothing else would close the socket after a
                // failed bind or connect.
                socket.Dispose();
                throw;
            }
        },
    };
}
