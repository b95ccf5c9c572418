using Microsoft.Extensions.Hosting;

namespace Marbloom.ScoreServer;

/// <summary>
/// The lifetime of a server inside another process, such as the desktop host or a test: it takes none of the
/// process's signals, as the console lifetime would, so Ctrl+C or SIGTERM reaches the process that embeds it, and
/// that process stops the server.
/// </summary>
internal sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
