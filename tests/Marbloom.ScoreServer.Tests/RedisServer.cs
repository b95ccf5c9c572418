/*
 * Runs a private redis-server process for the tests. Program holds the path found on PATH, or
 * null; StartAsync needs it, starts the process on a port from FreePort in a new temporary folder,
 * and hands the server over once a TCP connection succeeds. The process and folder belong to the
 * instance, so DisposeAsync must run to end the one and delete the other.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Marbloom.ScoreServer.Tests;

/// <summary>A real redis-server of the test's own, on a free loopback port, keeping nothing on disk.</summary>
internal sealed class RedisServer : IAsyncDisposable
{
    public const string NOT_INSTALLED = "redis-server is not installed (tools/setup.sh installs it): the Redis store is not tested";

    private static readonly TimeSpan START_LIMIT = TimeSpan.FromSeconds(10);

    private readonly Process _process;
    private readonly string _folder;

    private RedisServer(Process process, string folder, int port)
    {
        _process = process;
        _folder = folder;
        Endpoint = $"127.0.0.1:{port}";
    }

    /// <summary>"HOST:PORT", as the server's option takes it.</summary>
    public string Endpoint { get; }

    public static string? Program { get; } = Find();

    public static async Task<RedisServer> StartAsync()
    {
        var program = Program ?? throw new InvalidOperationException(NOT_INSTALLED);
        var folder = Directory.CreateTempSubdirectory("marbloom-redis-").FullName;
        var port = FreePort();
        var start = new ProcessStartInfo(program)
        {
            ArgumentList = { "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no", "--dir", folder },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // Both output streams are redirected, so they must be read: a pipe nobody empties fills up
        // and blocks the child. The empty handlers throw the lines away.
        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var server = new RedisServer(process, folder, port);
        await server.WaitUntilListeningAsync(port);
        return server;
    }

    public async ValueTask DisposeAsync()
    {
        // The process has to be gone before its working folder is deleted, so the kill is awaited;
        // one that already ended by itself skips this.
        if (!_process.HasExited)
        {
            _process.Kill();
            await _process.WaitForExitAsync();
        }

        _process.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private async Task WaitUntilListeningAsync(int port)
    {
        var deadline = Stopwatch.StartNew();
        while (true)
        {
            // A refused connection is retried after 20 ms. Once START_LIMIT has passed or the
            // process has exited, the filter is false and the SocketException reaches the caller.
            try
            {
                using var client = new TcpClient();
                await client.ConnectAsync(IPAddress.Loopback, port);
                return;
            }
            catch (SocketException) when (deadline.Elapsed < START_LIMIT && !_process.HasExited)
            {
                await Task.Delay(20);
            }
        }
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port; disposing the listener on return releases it
        // for redis-server to bind.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private static string? Find() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, "redis-server"))
            .FirstOrDefault(File.Exists);
}
