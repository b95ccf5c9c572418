using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Marbloom.TestSupport;

/// <summary>A loopback server that answers each connection with the bytes it is given, or holds it open to hang.</summary>
public sealed class RawHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Func<string, byte[]?> _answer;

    public RawHttpServer(Func<string, byte[]?> answer)
    {
        _answer = answer;
        _listener.Start();
        _ = AcceptAsync();
    }

    public string BaseAddress => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

    /// <summary>An answer; without a declared length the body runs until the connection closes.</summary>
    public static byte[] Response(int status, string reason, string body, bool declareLength = true)
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        var length = declareLength ? $"Content-Length: {bytes.Length}\r\n" : string.Empty;
        var head = $"HTTP/1.1 {status} {reason}\r\nContent-Type: text/plain\r\n{length}Connection: close\r\n\r\n";
        return [.. Encoding.ASCII.GetBytes(head), .. bytes];
    }

    /// <summary>An answer carrying bytes, such as an image.</summary>
    public static byte[] Response(int status, string reason, byte[] body, string contentType)
    {
        ArgumentNullException.ThrowIfNull(body);
        var head = $"HTTP/1.1 {status} {reason}\r\nContent-Type: {contentType}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
        return [.. Encoding.ASCII.GetBytes(head), .. body];
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (OperationCanceledException)
            {
                return;
            }

            // Each connection on its own task, so an answer that takes its time holds up no other connection.
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            var stream = client.GetStream();
            var buffer = new byte[4096];
            var read = await stream.ReadAsync(buffer, _stop.Token);
            var requestLine = Encoding.ASCII.GetString(buffer, 0, read).Split("\r\n")[0];
            var answer = _answer(requestLine);
            if (answer is null)
            {
                await Task.Delay(Timeout.Infinite, _stop.Token).ContinueWith(_ => { }, TaskScheduler.Default);
                return;
            }

            await stream.WriteAsync(answer, _stop.Token);
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        _stop.Dispose();
    }
}
