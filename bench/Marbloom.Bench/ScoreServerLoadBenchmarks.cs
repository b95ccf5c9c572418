using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Marbloom.ScoreServer;

namespace Marbloom.Bench;

/// <summary>
/// The score server under loopback load at 100,000 and 1,000,000 players, beside its peer: a trivial endpoint on the
/// same hosting that answers the same number of bytes. Each invocation is a burst of requests from concurrent clients,
/// each request timed alone. Figures: requests per second and the latency percentiles of single requests, over every
/// burst of the run; the ratio is each case's burst time over the peer's at the same size. Bounded: a fixed number of
/// bursts, each cut off after 60 seconds. Rate limits are off (0).
/// </summary>
[Config(typeof(ScoreServerLoadConfig))]
public class ScoreServerLoadBenchmarks
{
    private const int REQUESTS_PER_BURST = 5_000;
    private const int CLIENTS = 32;

    private string _folder = "";
    private ScoreServerHost _server = null!;
    private ScoreServerLoadPeer _peer = null!;
    private HttpClient _http = null!;
    private string _peerUrl = "";
    private string[] _ids = [];
    private int _nextScore;

    [Params(100_000, 1_000_000)]
    public int Players { get; set; }

    [GlobalSetup]
    public async Task SetUp()
    {
        _folder = Directory.CreateTempSubdirectory("marbloom-load-").FullName;
        var database = Path.Combine(_folder, "scores.db");
        _ids = ScoreServerLoadSeed.CopyTo(database, Players);
        _server = await ScoreServerHost.StartAsync(new ScoreServerOptions
        {
            Urls = ["http://127.0.0.1:0"],
            DatabasePath = database,
            GetPerMinute = 0,
            SubmissionsPerMinute = 0,
            NewIdsPerMinute = 0,
        }, CancellationToken.None);
        _http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = CLIENTS }) { BaseAddress = _server.BaseAddress };
        var answer = await _http.GetByteArrayAsync(GetPlayerUrl(_ids[0]));
        _peer = await ScoreServerLoadPeer.StartAsync(answer.Length);
        _peerUrl = new Uri(_peer.BaseAddress, ScoreServerLoadPeer.PATH).ToString();
    }

    [GlobalCleanup]
    public async Task CleanUp()
    {
        _http.Dispose();
        await _peer.DisposeAsync();
        await _server.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Baseline = true, Description = "Peer: trivial endpoint, same answer size")]
    public Task Peer() => BurstAsync(nameof(Peer), (_, _) => _peerUrl);

    [Benchmark(Description = "GetPlayer burst of 5,000 requests, 32 clients")]
    public Task GetPlayer() => BurstAsync(nameof(GetPlayer), (id, _) => GetPlayerUrl(id));

    [Benchmark(Description = "SetPlayer burst of 5,000 requests, 32 clients")]
    public Task SetPlayer() => BurstAsync(nameof(SetPlayer), (id, score) =>
    {
        var weekly = score.ToString(CultureInfo.InvariantCulture);
        var hash = Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(id + weekly + weekly + "4True" + ScoreServerOptions.DEFAULT_SECRET)));
        return $"{ScoreServerHost.SET_PLAYER_PATH}?id={id}&game=4&weeklyscore={weekly}&premium=True&score1={weekly}" +
            $"&score2=0&score3=0&score4=0&name=Load%20{weekly}&hash={hash}";
    });

    private static string GetPlayerUrl(string id) => $"{ScoreServerHost.GET_PLAYER_PATH}?game=4&id={id}";

    private Task BurstAsync(string benchmark, Func<string, int, string> request) =>
        ScoreServerLoadBurst.RunAsync(benchmark, Players, REQUESTS_PER_BURST, CLIENTS, (player, _, cancellation) =>
            ScoreServerLoadBurst.GetAsync(_http, request(_ids[player], Interlocked.Increment(ref _nextScore) % 200_000), cancellation));
}
