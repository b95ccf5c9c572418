/*
 * Starts a game on a temporary data folder with a hand-driven clock and a tournament client, and
 * records what the client logs and announces. Construction order matters: data files are prepared
 * and the server address is overridden before the runtime exists, and the log is subscribed to
 * before the startup and tournament components are added. Tests call the client, step frames with
 * StepUntil, then read Lines, Loaded and Loading.
 */
using Marbloom.Engine;
using Marbloom.Engine.Diagnostics;
using Marbloom.Engine.Storage;
using Marbloom.Game.Frame;
using Marbloom.Game.Tournament;
using Microsoft.Extensions.Time.Testing;

namespace Marbloom.Game.Tests.Tournament;

/// <summary>A running game with real settings files and a tournament client pointed at a given server address.</summary>
public sealed class ClientFixture : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("marbloom-client-").FullName;

    /// <param name="prepareData">Runs on the empty data folder before the game starts, to leave files there as an earlier run would.</param>
    public ClientFixture(string serverAddress, TimeSpan? webTimeout = null, Action<string>? prepareData = null)
    {
        prepareData?.Invoke(_data);
        BuildSettings.OverrideScoreServer(serverAddress);
        // This clock moves only when a test advances it; stepping frames does not move it.
        Clock = new FakeTimeProvider(new DateTimeOffset(2026, 12, 23, 10, 0, 0, TimeSpan.Zero));
        Runtime = new Runtime(new RuntimeOptions
        {
            Storage = new FileKeyValueStore(_data),
            DeviceClock = Clock,
            WebTimeout = webTimeout ?? TimeSpan.FromSeconds(10),
            RandomSeed = 11,
        });
        // Plain messages are kept as they are and other kinds get a prefix, so a test can look for
        // a line starting with "[Warning] ".
        Runtime.Log.MessageLogged += (text, _, kind) => Lines.Add(kind == LogKind.Message ? text : $"[{kind}] {text}");
        Runtime.CreateObject("Startup").AddComponent<StartupManager>();
        Client = Runtime.CreateObject("Tournament").AddComponent<TournamentManager>();
        Client.PlayerLoaded += () => Loaded++;
        Client.PlayerLoading += () => Loading++;
    }

    public FakeTimeProvider Clock { get; }

    public string DataDirectory => _data;

    public Runtime Runtime { get; }

    public TournamentManager Client { get; }

    public List<string> Lines { get; } = [];

    public int Loaded { get; private set; }

    public int Loading { get; private set; }

    public void StepUntil(Func<bool> done, int maxFrames = 3000) => WebFrames.StepUntil(Runtime, done, "answer", Lines, maxFrames);

    public bool Logged(string start) => Lines.Exists(l => l.StartsWith(start, StringComparison.Ordinal));

    public void Dispose()
    {
        // The override is static and would outlive this fixture, so it is cleared here. The web
        // side is shut down before the folder is deleted.
        BuildSettings.OverrideScoreServer(null);
        Runtime.Web.Dispose();
        Directory.Delete(_data, recursive: true);
    }
}
