using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Marbloom.Rules;
using Marbloom.ScoreServer;
using Marbloom.ScoreServer.Rounds;
using Marbloom.ScoreServer.Tournament;

namespace Marbloom.Bench;

/// <summary>
/// The score server under loopback load at 100,000 and 1,000,000 players, beside its peer: a trivial endpoint on the
/// same hosting that answers the same number of bytes. SubmitRound sends whole rounds a bot played, each on a ticket of
/// its own signed with the server's round key (a ticket sent twice would be refused), so each is replayed and entered. Each invocation is a burst of requests from concurrent clients,
/// each request timed alone. Figures: requests per second and the latency percentiles of single requests, over every
/// burst of the run; the ratio is each case's burst time over the peer's at the same size. Bounded: a fixed number of
/// bursts, each cut off after 60 seconds. Rate limits are off (0).
/// </summary>
[Config(typeof(ScoreServerLoadConfig))]
public class ScoreServerLoadBenchmarks
{
    private const int REQUESTS_PER_BURST = 5_000;
    private const int CLIENTS = 32;

    /// <summary>The rounds played ahead; each player's tickets take them in turn, so no ticket repeats within players x this many requests.</summary>
    private const int ROUND_SEEDS = 8;

    private string _folder = "";
    private ScoreServerHost _server = null!;
    private ScoreServerLoadPeer _peer = null!;
    private HttpClient _http = null!;
    private string _peerUrl = "";
    private string[] _ids = [];
    private int _nextScore;
    private int _nextRound = -1;
    private RoundTickets _tickets = null!;
    private (int Seed, string Moves)[] _rounds = [];
    private int _week;
    private string _rules = "";

    [Params(100_000, 1_000_000)]
    public int Players { get; set; }

    [GlobalSetup]
    public async Task SetUp()
    {
        _folder = Directory.CreateTempSubdirectory("marbloom-load-").FullName;
        var database = Path.Combine(_folder, "scores.db");
        (_ids, var roundKey) = ScoreServerLoadSeed.CopyTo(database, Players);
        _tickets = new RoundTickets(roundKey);
        var rules = RoundRulesReader.ReadFile(Path.Combine(AppContext.BaseDirectory, "content", "rules", "round.json"), "round.json");
        _rules = rules.Digest;
        _rounds = [.. Enumerable.Range(0, ROUND_SEEDS).Select(seed => (seed, RoundBots.PlayLongest(rules, seed)))];
        _week = new TournamentCalendar(WeeklyReset.Default).WeekAt(TimeProvider.System.GetUtcNow()).Number;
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

    [Benchmark(Description = "SubmitRound burst of 5,000 requests, 32 clients")]
    public Task SubmitRound() => ScoreServerLoadBurst.RunAsync(nameof(SubmitRound), Players, REQUESTS_PER_BURST, CLIENTS, (_, _, cancellation) =>
    {
        var round = Interlocked.Increment(ref _nextRound);
        var id = _ids[round % Players];
        var (seed, moves) = _rounds[round / Players % ROUND_SEEDS];
        var form = $"id={id}&ticket={_tickets.Issue(id, _week, seed, _rules)}&moves={moves}";
        return ScoreServerLoadBurst.PostFormAsync(_http, ScoreServerHost.SUBMIT_ROUND_PATH, form, cancellation);
    });

    private static string GetPlayerUrl(string id) => $"{ScoreServerHost.GET_PLAYER_PATH}?game=4&id={id}";

    private Task BurstAsync(string benchmark, Func<string, int, string> request) =>
        ScoreServerLoadBurst.RunAsync(benchmark, Players, REQUESTS_PER_BURST, CLIENTS, (player, _, cancellation) =>
            ScoreServerLoadBurst.GetAsync(_http, request(_ids[player], Interlocked.Increment(ref _nextScore) % 200_000), cancellation));
}
