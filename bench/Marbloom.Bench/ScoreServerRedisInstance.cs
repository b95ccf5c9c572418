/*
 * Launches a program through taskset on a free loopback port and hands back an instance once that
 * port accepts a TCP connection. Both public start methods pick the port, build the arguments and
 * pass them to StartAsync, which starts the process, drains its output and polls the port. A score
 * server takes the Redis endpoint as an argument, so Redis is started first to learn its port. The
 * caller owns the returned instance and ends the process by disposing it.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Marbloom.Bench;

/// <summary>
/// A process of its own pinned to some cores: redis-server, or a score server instance on Redis, the way instances
/// run behind a load balancer. Pinning gives each instance the same share of the machine, so two instances have
/// twice the cores of one and the load clients never take theirs.
/// </summary>
internal sealed class ScoreServerRedisInstance : IAsyncDisposable
{
    private static readonly TimeSpan START_LIMIT = TimeSpan.FromSeconds(30);

    private readonly Process _process;

    private ScoreServerRedisInstance(Process process, int port)
    {
        _process = process;
        Port = port;
    }

    public int Port { get; }

    /// <summary>
    /// Looked up once, when the type is initialised: the first PATH folder that holds the file
    /// wins, and null means none does.
    /// </summary>
    public static string? RedisProgram { get; } =
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, "redis-server"))
            .FirstOrDefault(File.Exists);

    public static Task<ScoreServerRedisInstance> StartRedisAsync(string cores, string folder)
    {
        var program = RedisProgram ?? throw new InvalidOperationException("redis-server is not installed (tools/setup.sh installs it)");
        var port = FreePort();
        return StartAsync(cores, port, program, "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--bind", "127.0.0.1", "--save", "", "--appendonly", "no", "--dir", folder);
    }

    /// <summary>A score server from the build beside this program, on <paramref name="redis"/>, with its rate limits off.</summary>
    public static Task<ScoreServerRedisInstance> StartServerAsync(string cores, string redis)
    {
        var port = FreePort();
        var server = Path.Combine(AppContext.BaseDirectory, "Marbloom.ScoreServer.dll");
        return StartAsync(cores, port, "dotnet", server, "--urls", $"http://127.0.0.1:{port}", "--redis", redis,
            "--get-per-minute", "0", "--submissions-per-minute", "0", "--new-ids-per-minute", "0");
    }

    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            // Kill does not wait for the end, so this keeps a caller from deleting the Redis
            // folder while the process still runs.
            await _process.WaitForExitAsync();
        }

        _process.Dispose();
    }

    private static async Task<ScoreServerRedisInstance> StartAsync(string cores, int port, string program, params string[] arguments)
    {
        var start = new ProcessStartInfo("taskset") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add(cores);
        start.ArgumentList.Add(program);
        // Each entry reaches the program as one argument with no shell parsing, so an empty value
        // or a path with spaces stays whole.
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        var process = Process.Start(start)!;
        // Redirected output has to be read, or a full pipe would block the child; the handlers
        // drop the text.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var instance = new ScoreServerRedisInstance(process, port);
        var waited = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                using var client = new TcpClient();
                await client.ConnectAsync(IPAddress.Loopback, port);
                return instance;
            }
            catch (SocketException) when (waited.Elapsed < START_LIMIT && !process.HasExited)
            {
                // The port refused while the process still runs and the limit has not passed, so
                // try again shortly.
                await Task.Delay(50);
            }
            catch (SocketException)
            {
                // Reached once the process has exited or the limit has passed; disposing first
                // leaves no process behind a failed start.
                await instance.DisposeAsync();
                throw new InvalidOperationException($"{program} did not start listening on port {port}");
            }
        }
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose; the number is known only after Start, and disposal
        // releases it for the child.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
