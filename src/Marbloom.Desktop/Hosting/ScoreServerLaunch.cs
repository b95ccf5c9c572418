namespace Marbloom.Desktop.Hosting;

/// <summary>
/// The embedded score server starting on a worker thread, so the window opens while it binds its port and opens its
/// database. The game learns the server's address before its first scene loads, which is when it first asks.
/// </summary>
internal sealed class ScoreServerLaunch : IDisposable
{
    private readonly Task<EmbeddedScoreServer?> _starting;

    private ScoreServerLaunch(Task<EmbeddedScoreServer?> starting) => _starting = starting;

    /// <summary>Starts the server as <see cref="EmbeddedScoreServer.TryStart"/> does, on the thread pool.</summary>
    public static ScoreServerLaunch Begin(HostLog log, string dataDirectory, string contentRoot, int demoPlayers, int? seed, TimeProvider clock) =>
        new(Task.Run(() => EmbeddedScoreServer.TryStart(log, dataDirectory, contentRoot, demoPlayers, seed, clock)));

    /// <summary>The running server, or null when it could not start (and the log has been told why).</summary>
    public EmbeddedScoreServer? Wait() => _starting.GetAwaiter().GetResult();

    /// <summary>Stops the server, waiting for it first when the run ends before it was ever needed.</summary>
    public void Dispose() => Wait()?.Dispose();
}
