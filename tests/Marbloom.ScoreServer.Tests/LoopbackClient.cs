using System.Net;
using System.Net.Sockets;

namespace Marbloom.ScoreServer.Tests;

/// <summary>An HTTP client whose connections leave from a chosen loopback address (any of 127.0.0.0/8), so one machine can be several clients.</summary>
internal static class LoopbackClient
{
    public static HttpClient From(string localAddress, Uri baseAddress)
    {
        var handler = new SocketsHttpHandler
        {
            ConnectCallback = async (context, ct) =>
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                try
                {
                    socket.Bind(new IPEndPoint(IPAddress.Parse(localAddress), 0));
                    await socket.ConnectAsync(context.DnsEndPoint, ct);
                    return new NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            },
        };
        return new HttpClient(handler) { BaseAddress = baseAddress };
    }
}
